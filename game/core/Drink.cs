using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>A pickup that raises the character's need by its percentage when run through, then disappears.</summary>
public sealed class Drink : MBWithLog
{
    public const float HitNumberLift = 1.5f;
    public const string HitNumberSign = "+";
    private const float MinSpinSeconds = 1f;
    private const float MaxSpinSeconds = 2f;

    /// <summary>The child that holds the drink's looks and spins; the root, with the pickup volume, stays still.</summary>
    public const string SpinPartName = "Spin";

    /// <summary>Need added when taken, in percent.</summary>
    internal float _percent;

    private MWorld? _world;
    private TweenHandle _rotTween;
    private Transform? _spin;

    public float Percent => _percent;

    /// <summary>What spins: the spin part, or the whole drink when it has none.</summary>
    public Transform SpinPart => _spin ??= Transform.Find(SpinPartName) ?? Transform;

    protected override void OnEnabled() => EnableSequence().Forget();

    protected override void OnDisabled()
    {
        _rotTween.Kill();
        _rotTween = default;
        SpinPart.LocalRotation = Quaternion.Identity;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (_world is null || !_world.IsCurrentCharacter(other) || _world.Player is not { } player)
        {
            return;
        }

        player.DrinkTriggered.Fire(_percent);
        _world.SpawnHitNumberFx((int)_percent, HitNumberSign, _world.HitNumberAnchor(Transform.Position + (Vector3.UnitY * HitNumberLift)));
        Stoneleaf.Platform.Core.SceneObject.Destroy(SceneObject);
    }

    private async Task EnableSequence()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        foreach (var meshCollider in GetComponentsInChildren<MeshCollider>(includeInactive: true))
        {
            meshCollider.Enabled = false;
        }

        // A full turn about the upright axis each pass.
        var seconds = SceneObject.Engine.Random.Range(MinSpinSeconds, MaxSpinSeconds);
        _rotTween = SpinPart.TweenSpinY(360f, seconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
