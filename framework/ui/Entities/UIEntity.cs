using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.UI;
using Stoneleaf.Utilities;

namespace Stoneleaf.Core.UI;

/// <summary>A screen or overlay of the interface, created once by the UI manager and then shown and hidden many times.</summary>
/// <remarks>
/// The UI manager drives the seven virtual operations; a subclass fills them in and puts each subscription in the
/// bag whose lifetime fits. A subclass that overrides <see cref="OnCreate"/>, <see cref="OnDisabled"/> or
/// <see cref="OnDestroyed"/> calls the base, which binds the buttons and ends the bags.
/// </remarks>
public abstract class UIEntity : MBWithLog
{
    private readonly List<Button> _buttons = [];

    // Tied to the scene object's life, not to showing: hiding or disabling the entity keeps the buttons reporting.
    private readonly SubscriptionBag _buttonClicks = new();

    /// <summary>The UI manager, once resolved after creation; none when it never registered in time.</summary>
    protected UIManager? _uiManager;

    /// <summary>Subscriptions that live while the entity is shown; ended when a hide begins and on disable.</summary>
    public SubscriptionBag ShowtimeDisposables { get; } = new();

    /// <summary>Button and input bindings made while shown; ended when a hide begins and on disable.</summary>
    public SubscriptionBag ButtonsBindingsDisposables { get; } = new();

    /// <summary>Tweens and subscriptions of the show animation; ended once it has completed and on disable.</summary>
    public SubscriptionBag ShowAnimationDisposables { get; } = new();

    /// <summary>Tweens and subscriptions of the hide animation; ended once it has completed (or was skipped) and on disable.</summary>
    public SubscriptionBag HideAnimationDisposables { get; } = new();

    /// <summary>Runs once while the UI manager registers the entity; its scene object is inactive then.</summary>
    protected internal virtual Task OnCreation() => Task.CompletedTask;

    /// <summary>At the start of every show, after the scene object was activated.</summary>
    protected internal virtual void OnShowBegin()
    {
    }

    /// <summary>The show animation; the show waits for it.</summary>
    protected internal virtual Task ShowAnimation() => Task.CompletedTask;

    /// <summary>After the show animation, once <see cref="ShowAnimationDisposables"/> was ended.</summary>
    protected internal virtual void OnShowEnd()
    {
    }

    /// <summary>At the start of every hide, after the showtime and button bindings were ended.</summary>
    protected internal virtual void OnHideBegin()
    {
    }

    /// <summary>The hide animation, played only by a hide with animation; the hide waits for it.</summary>
    protected internal virtual Task HideAnimation() => Task.CompletedTask;

    /// <summary>After the hide animation (or at once without one); the scene object is deactivated right after.</summary>
    protected internal virtual void OnHideEnd()
    {
    }

    protected override void OnCreate() => BindButtons().Forget();

    protected override void OnDisabled()
    {
        ShowtimeDisposables.Clear();
        ButtonsBindingsDisposables.Clear();
        ShowAnimationDisposables.Clear();
        HideAnimationDisposables.Clear();
    }

    protected override void OnDestroyed() => _buttonClicks.Dispose();

    /// <summary>The UI manager, or a clear failure for the window and panel operations when it never registered.</summary>
    private protected UIManager RequireManager() =>
        _uiManager ?? throw new InvalidOperationException(
            $"{GetType().FullName} has no UI manager: it did not register in time, so the entity cannot be shown or hidden");

    private async Task BindButtons()
    {
        _uiManager = await Managers.ResolveAsync<UIManager>();
        if (_uiManager is null || !IsAlive)
        {
            return;
        }

        CollectButtons();
        var manager = _uiManager;
        foreach (var button in _buttons)
        {
            button.OnClick.Subscribe(_ => manager.UiButtonClicked.Fire()).AddTo(_buttonClicks);
        }
    }

    /// <summary>
    /// Collects the buttons of the entity's tree whose objects the author left active. The entity's own object does not
    /// count: the UI manager deactivates it for registration, usually before this runs.
    /// </summary>
    private void CollectButtons()
    {
        var root = SceneObject;
        root.GetComponentsInChildren(_buttons, includeInactive: true);
        _buttons.RemoveAll(button => !IsAuthoredActive(button.SceneObject, root));
    }

    private static bool IsAuthoredActive(SceneObject sceneObject, SceneObject root)
    {
        for (var t = sceneObject.Transform; t is not null && t.SceneObject != root; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
