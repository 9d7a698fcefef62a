using System.Numerics;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Modules.Pool;

/// <summary>Spawns and despawns pooled instances from anywhere, through the registered <see cref="MPool"/>.</summary>
/// <remarks>Before <see cref="MPool"/> has registered (or when it never does), a spawn returns none and a despawn does nothing, each with one error line.</remarks>
public static class Pool
{
    public const string NotInitializedMessage = "[Pool]: Action failed. MPool is not initialized.";

    public static Transform? Spawn(ObjectTemplate target) => GetManager()?.Spawn(target);

    /// <summary>Builds instances of <paramref name="target"/> ahead of need until <paramref name="count"/> are free.</summary>
    public static void Warm(ObjectTemplate target, int count) => GetManager()?.Warm(target, count);

    public static Transform? Spawn(ObjectTemplate target, Transform? parent) => GetManager()?.Spawn(target, parent);

    public static Transform? Spawn(ObjectTemplate target, Vector3 position, Quaternion rotation) =>
        GetManager()?.Spawn(target, position, rotation);

    public static Transform? Spawn(ObjectTemplate target, Vector3 position, Quaternion rotation, Transform? parent) =>
        GetManager()?.Spawn(target, position, rotation, parent);

    public static Transform? Spawn(ObjectTemplate target, Transform? parent, Vector3 localPosition, Quaternion localRotation) =>
        GetManager()?.Spawn(target, parent, localPosition, localRotation);

    public static void Despawn(SceneObject target) => GetManager()?.Despawn(target);

    public static void Despawn(Component target) => GetManager()?.Despawn(target);

    public static void Despawn(Transform target) => GetManager()?.Despawn(target);

    public static void DespawnAll() => GetManager()?.DespawnAll();

    private static MPool? GetManager()
    {
        var manager = Managers.Resolve<MPool>();
        if (manager is null)
        {
            EngineLog.Error(NotInitializedMessage);
        }

        return manager;
    }
}
