using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>
/// The base of the view transitions: animates a view in and out through one tween sequence each way and reports the
/// end of each completed sequence. The base itself animates nothing and reports at once.
/// </summary>
/// <remarks>
/// At most one showing and one hiding sequence are active; starting one kills the other, and only completion reports,
/// so an interrupted show or hide never reports its end.
/// </remarks>
public class UIViewTransition : Behaviour
{
    public const float DefaultDuration = 0.6f;

    /// <summary>Seconds the content fades of the popups take, whatever <see cref="Duration"/> says.</summary>
    protected const float ContentFadeDuration = 0.2f;

    /// <summary>Seconds into hiding at which the popups' content starts fading out.</summary>
    protected const float ContentFadeOutStart = 0.3f;

    private UIBaseView? _view;
    private Action? _endShowingCallback;
    private Action? _endHidingCallback;
    private Sequence _animShowingInstance;
    private Sequence _animHidingInstance;

    /// <summary>The view this transition animates, set by <see cref="Initialize"/>.</summary>
    public UIBaseView? View => _view;

    /// <summary>Seconds of the main tweens.</summary>
    public float Duration { get; set; } = DefaultDuration;

    protected Action? EndShowingCallback => _endShowingCallback;

    protected Action? EndHidingCallback => _endHidingCallback;

    protected Sequence AnimShowingInstance => _animShowingInstance;

    protected Sequence AnimHidingInstance => _animHidingInstance;

    protected bool IsActiveShowingAnim => _animShowingInstance.IsActive;

    protected bool IsActiveHidingAnim => _animHidingInstance.IsActive;

    public virtual void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        _view = view;
        _endShowingCallback = endShowingCallback;
        _endHidingCallback = endHidingCallback;
    }

    public virtual void Show() => _endShowingCallback?.Invoke();

    public virtual void Hide() => _endHidingCallback?.Invoke();

    protected virtual void InitialShowState()
    {
    }

    protected virtual void EndShowState()
    {
    }

    protected virtual void InitialHideState()
    {
    }

    protected virtual void EndHideState()
    {
    }

    protected void KillShowingAnim()
    {
        if (IsActiveShowingAnim)
        {
            _animShowingInstance.Kill();
        }
    }

    protected void KillHidingAnim()
    {
        if (IsActiveHidingAnim)
        {
            _animHidingInstance.Kill();
        }
    }

    /// <summary>
    /// The opening steps of an animated show: kills the hide, leaves a running show alone (false), otherwise jumps to
    /// the hidden state and starts a new showing sequence for the caller to fill and then hand to <see cref="PlayShowing"/>.
    /// </summary>
    protected bool BeginShowing(out Sequence sequence)
    {
        KillHidingAnim();
        if (IsActiveShowingAnim)
        {
            sequence = default;
            return false;
        }

        InitialShowState();
        sequence = Engine.Current.Tweens.CreateSequence().SetTarget(this);
        _animShowingInstance = sequence;
        return true;
    }

    protected void PlayShowing(Sequence sequence)
    {
        if (_endShowingCallback is not null)
        {
            sequence.OnComplete(_endShowingCallback);
        }
    }

    /// <summary>
    /// The opening steps of an animated hide: kills the show, leaves a running hide alone (false), otherwise starts a
    /// new hiding sequence from wherever the properties are, for the caller to fill and hand to <see cref="PlayHiding"/>.
    /// </summary>
    protected bool BeginHiding(out Sequence sequence)
    {
        KillShowingAnim();
        if (IsActiveHidingAnim)
        {
            sequence = default;
            return false;
        }

        sequence = Engine.Current.Tweens.CreateSequence().SetTarget(this);
        _animHidingInstance = sequence;
        return true;
    }

    protected void PlayHiding(Sequence sequence)
    {
        if (_endHidingCallback is not null)
        {
            sequence.OnComplete(_endHidingCallback);
        }
    }

    /// <summary>The view as the kind this transition needs; a view of another kind is an authoring error and logs one line.</summary>
    protected T? RequireView<T>()
        where T : UIBaseView
    {
        if (_view is T typed)
        {
            return typed;
        }

        var actual = _view is null ? "no view (it was never initialised)" : $"a {_view.GetType().Name}";
        EngineLog.Error($"[{GetType().Name}]: needs a {typeof(T).Name} but has {actual}; it does not animate.", this);
        return null;
    }

    /// <summary>The canvas group on <paramref name="rect"/>'s object, added there when it has none.</summary>
    protected static CanvasGroup? FindOrAddCanvasGroup(RectTransform? rect)
    {
        if (rect is null)
        {
            return null;
        }

        return rect.SceneObject.GetComponent<CanvasGroup>() ?? rect.SceneObject.AddComponent<CanvasGroup>();
    }
}
