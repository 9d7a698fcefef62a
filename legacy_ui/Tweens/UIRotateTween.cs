using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Turns its rectangle through the full angle to a target for as long as it is enabled (a spinner).</summary>
public class UIRotateTween : Behaviour
{
    public static readonly Vector3 DefaultRotateTo = new(0f, 0f, -360f);
    public const float DefaultDuration = 0.5f;

    private TweenHandle _tweenInstance;
    private Vector3 _defaultRotation;
    private RectTransform? _rectTransform;

    /// <summary>Local Euler angles in degrees; beyond 360 turns more than once.</summary>
    public Vector3 RotateTo { get; set; } = DefaultRotateTo;

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = DefaultDuration;

    public Ease Ease { get; set; } = Ease.Linear;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    protected override void OnCreate()
    {
        _rectTransform = SceneObject.Transform as RectTransform;
        _defaultRotation = Transform.LocalEulerAngles;
    }

    protected override void OnEnabled()
    {
        var t = Transform;
        t.LocalRotation = Rotations.Euler(_defaultRotation);

        // Interpolating the angles themselves (not the shortest arc) is what makes (0, 0, -360) one full turn.
        _tweenInstance = t.TweenLocalRotate(RotateTo, Duration, RotateMode.FullAngle).SetEase(Ease).SetLoops(-1, LoopType);
    }

    protected override void OnDisabled()
    {
        _tweenInstance.Kill();
        Transform.LocalRotation = Rotations.Euler(_defaultRotation);
    }
}
