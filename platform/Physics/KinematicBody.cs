using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// Marks an object whose colliders are moved by script (not a character controller) so that they take part in trigger
/// contacts as movers, swept from their previous position like the character.
/// </summary>
public sealed class KinematicBody : Behaviour
{
    protected internal override void OnEnabled() => PhysicsWorld.For(SceneObject.Engine).RefreshMovers(SceneObject);

    protected internal override void OnDisabled() => SceneObject.Engine.GetService<PhysicsWorld>()?.RefreshMovers(SceneObject);
}
