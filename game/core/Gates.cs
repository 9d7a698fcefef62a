/*
 * Turns the character's choice between two gates into one toilet further on. On the first frame
 * each side is dressed and its trigger's exit subscribed, then the toilet templates are warmed in
 * the pool. When the character leaves a gate, both subscriptions are dropped and that side's
 * toilet is spawned at the shared spawn point with that side's percentage.
 */
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>A pair of gates across the road; leaving one of them places a toilet ahead carrying that gate's percentage.</summary>
public sealed class Gates : MBWithLog
{
    internal Transform? _toiletSpawnPoint;
    internal Gate? _leftGate;
    internal Gate? _rightGate;
    internal Material? _leftColorMat;
    internal Material? _rightColorMat;
    internal ObjectTemplate? _leftFx;
    internal ObjectTemplate? _rightFx;
    internal int _leftPercent;
    internal int _rightPercent;
    internal ObjectTemplate? _leftToiletPrefab;
    internal ObjectTemplate? _rightToiletPrefab;
    private readonly SubscriptionBag _triggerDisposables = new();

    public Gate? LeftGate => _leftGate;

    public Gate? RightGate => _rightGate;

    protected override void OnFirstFrame()
    {
        Bind(_leftGate, _leftPercent, _leftColorMat, _leftFx, _leftToiletPrefab, "left");
        Bind(_rightGate, _rightPercent, _rightColorMat, _rightFx, _rightToiletPrefab, "right");

        // Built now, while the level loads, so that passing a gate in the round builds nothing.
        WarmToilet(_leftToiletPrefab);
        // With one template on both sides, the first call has already counted this pair, so the
        // second gets null and returns.
        WarmToilet(_rightToiletPrefab == _leftToiletPrefab ? null : _rightToiletPrefab);
    }

    // Every pair of the level that may place this toilet can have one standing at once.
    private void WarmToilet(ObjectTemplate? prefab)
    {
        if (prefab is null)
        {
            return;
        }

        var pairs = 0;
        // Searching from the parent finds the sibling pairs too; a pair without a parent searches
        // only its own hierarchy.
        var level = Transform.Parent is { } parent ? parent.SceneObject : SceneObject;
        foreach (var pair in level.GetComponentsInChildren<Gates>(includeInactive: true))
        {
            // A pair adds one even if both sides use the template, since only one of its gates can
            // fire: three pairs, two of them using it, give 2.
            pairs += pair._leftToiletPrefab == prefab || pair._rightToiletPrefab == prefab ? 1 : 0;
        }

        Pool.Warm(prefab, Math.Max(1, pairs));
    }

    protected override void OnDisabled() => _triggerDisposables.Clear();

    protected override void OnDestroyed() => _triggerDisposables.Dispose();

    private void Bind(Gate? gate, int percent, Material? colorMat, ObjectTemplate? fx, ObjectTemplate? toilet, string side)
    {
        // Only this side is skipped; the other is still bound.
        if (gate is null || colorMat is null || gate.TriggerCol is null)
        {
            LogError($"the {side} gate, its material or its trigger is not set");
            return;
        }

        gate.Init(string.Empty, percent, colorMat, fx);
        gate.TriggerCol.TriggerExited
            .Subscribe(other =>
            {
                // Resolved at each exit; without a world, or for another collider, the gates stay
                // armed.
                if (Managers.Resolve<MWorld>() is not { } world || !world.IsCurrentCharacter(other))
                {
                    return;
                }

                // The bag holds both gates' subscriptions, so this also disarms the other gate and
                // the pair spawns at most once.
                _triggerDisposables.Clear();
                SpawnToilet(toilet, percent);
            })
            .AddTo(_triggerDisposables);
    }

    private void SpawnToilet(ObjectTemplate? prefab, int percent)
    {
        // Bind and WarmToilet accept a missing template silently, so it is first reported here,
        // when the gate is left.
        if (prefab is null || _toiletSpawnPoint is null)
        {
            LogError("the toilet template or its spawn point is not set");
            return;
        }

        // Pooled: the level's clearing returns it, so passing a gate builds nothing once a toilet of its kind was used.
        if (Pool.Spawn(prefab, _toiletSpawnPoint.Position, Quaternion.Identity, Transform.Parent) is not { } toilet)
        {
            LogError($"the pool could not spawn the toilet template {prefab.Name}");
            return;
        }

        toilet.Rotation = Rotations.LookRotation(-Transform.Forward);
        if (toilet.SceneObject.GetComponent<Toilet>() is { } t)
        {
            // Written on every spawn because a reused toilet may come from a gate with another
            // percentage.
            t.percent = percent;
        }
        else
        {
            LogError($"the toilet template {prefab.Name} has no Toilet on its root");
        }
    }
}
