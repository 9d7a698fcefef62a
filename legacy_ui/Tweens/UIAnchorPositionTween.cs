using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Moves its rectangle's anchored position towards a target for as long as it is enabled.</summary>
public class UIAnchorPositionTween : Behaviour
{
    public const float DefaultDuration = 0.5f;

    private TweenHandle _tweenInstance;
    private Vector3 _defaultAnchorPosition;
    private RectTransform? _rectTransform;

    /// <summary>The target anchored position; only x and y are used.</summary>
    public Vector3 AnchorPositionTo { get; set; } = Vector3.Zero;

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = DefaultDuration;

    public Ease Ease { get; set; } = Ease.Linear;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    protected override void OnCreate()
    {
        _rectTransform = SceneObject.Rect();
        var p = _rectTransform.AnchoredPosition;
        _defaultAnchorPosition = new Vector3(p.X, p.Y, 0f);
    }

    protected override void OnEnabled()
    {
        var rect = _rectTransform!;
        rect.AnchoredPosition = Rest;
        _tweenInstance = rect.TweenAnchoredPosition(new Vector2(AnchorPositionTo.X, AnchorPositionTo.Y), Duration)
            .SetEase(Ease)
            .SetLoops(-1, LoopType);
    }

    protected override void OnDisabled()
    {
        _tweenInstance.Kill();
        _rectTransform!.AnchoredPosition = Rest;
    }

    private Vector2 Rest => new(_defaultAnchorPosition.X, _defaultAnchorPosition.Y);
}
