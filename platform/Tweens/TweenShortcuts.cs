using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tweens;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target rotation.</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so 0 to 360 turns a full circle.</summary>
    FullAngle,
}

/// <summary>Typed tween shortcuts on scene objects and materials; each tween targets its object so it can be killed with it.</summary>
public static class TweenShortcuts
{
    private static TweenRunner Runner => Engine.Current.Tweens;

    /// <summary>Tweens the local height (Y) only.</summary>
    public static TweenHandle TweenLocalMoveY(this Transform t, float end, float duration) =>
        Runner.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static TweenHandle TweenScale(this Transform t, Vector3 end, float duration) =>
        Runner.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static TweenHandle TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static TweenHandle TweenRotation(this Transform t, Quaternion end, float duration) =>
        Runner.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    /// <summary>Tweens the local rotation to Euler degrees; <see cref="RotateMode.FullAngle"/> turns past 360.</summary>
    public static TweenHandle TweenLocalRotate(this Transform t, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
        {
            return Runner.To(() => t.LocalRotation, v => t.LocalRotation = v, Rotations.Euler(endDegrees), duration).SetTarget(t);
        }

        return Runner.ToEulerAngles(() => t.LocalEulerAngles, v => t.LocalRotation = Rotations.Euler(v), endDegrees, duration).SetTarget(t);
    }

    /// <summary>
    /// Turns the transform about its own up axis (local Y) from no turn to <paramref name="endDegrees"/>, past 360 too: a
    /// spin. Cheaper each frame than a rotation tween through Euler angles (one angle, one sine and cosine).
    /// </summary>
    public static TweenHandle TweenSpinY(this Transform t, float endDegrees, float duration) =>
        Runner.To(static () => 0f, v => t.LocalRotation = Rotations.AboutY(v), endDegrees, duration).SetTarget(t);

    public static TweenHandle TweenFloat(this Material m, string property, float end, float duration) =>
        Runner.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration).SetTarget(m);

    /// <summary>Kills every tween of this transform (optionally jumping them to their end).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner.Kill(t, complete);
}
