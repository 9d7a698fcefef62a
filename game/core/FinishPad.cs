/*
 * Reports a finish pad's multiplier to the player when the character's collider enters its
 * trigger. Enabling waits for the world manager, then writes the label and subscribes to the
 * trigger; disabling drops that subscription, and the next enable makes a new one. The value
 * travels through the player's FinishZoneTriggered signal, which PlayerControl copies into
 * FinishZoneMultiplier.
 */
using System.Globalization;
using Corvale.Quenchway.AppManagers;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>One pad of the finish run-out: reports its multiplier once, when the character first enters it.</summary>
public sealed class FinishPad : MBWithLog
{
    public const string TextFormat = "x{0}";

    internal TextMesh? _multiplierText;
    internal int _multiplier;
    internal BoxCollider? _triggerCol;
    private readonly SubscriptionBag _lifetimeDisposables = new();
    private MWorld? _world;
    /// <summary>
    /// Stays set when the pad is disabled and enabled again, so a spent pad does not report twice.
    /// </summary>
    private bool _triggered;

    public int Multiplier => _multiplier;

    public TextMesh? MultiplierText => _multiplierText;

    /// <summary>Keeps the label in step with the multiplier while a level is being authored.</summary>
    public void OnEdited() => UpdateText();

    protected override void OnEnabled() => EnableSequence().Forget();

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    private async Task EnableSequence()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        // The pad may have been disabled during the await; subscribing now would add a handler
        // after OnDisabled has already cleared the bag.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        UpdateText();
        _triggerCol?.TriggerEntered
            .Subscribe(this, static (other, pad) => pad.OnEntered(other))
            .AddTo(_lifetimeDisposables);
    }

    private void OnEntered(Collider other)
    {
        // Other colliders leave the pad unspent.
        if (_world is null || _triggered || !_world.IsCurrentCharacter(other))
        {
            return;
        }

        _triggered = true;
        _world.Player?.FinishZoneTriggered.Fire(_multiplier);
    }

    private void UpdateText()
    {
        if (_multiplierText is not null)
        {
            _multiplierText.Text = string.Format(CultureInfo.InvariantCulture, TextFormat, _multiplier);
        }
    }
}
