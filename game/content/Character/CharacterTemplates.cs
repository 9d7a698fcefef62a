using System.Numerics;
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.Core;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;

namespace Corvale.Quenchway.Content.Character;

/// <summary>The character's authored templates: the figure every level places at its spawn point.</summary>
public static class CharacterTemplates
{
    public const string CharacterName = "Character";

    /// <summary>Height of the figure and of its capsule, in world units; its feet stand at the object's origin.</summary>
    public const float Height = 1.8f;

    public const float CapsuleRadius = 0.35f;

    /// <summary>The character; instantiate it under the level root at the spawn point.</summary>
    public static ObjectTemplate Character { get; } = new(CharacterName, BuildCharacter, typeof(Player));

    private static void BuildCharacter(SceneObject root)
    {
        root.Tag = AppConsts.Player;
        var controller = root.AddComponent<CharacterController>();
        controller.Height = Height;
        controller.Radius = CapsuleRadius;
        controller.Center = new Vector3(0f, Height / 2f, 0f);
        root.AddComponent<Player>();
    }
}
