/*
 * Turns typed tween requests into pooled value tweens. Each public overload packs its end value,
 * and for FromTo its start value too, into a Vector4 and names the matching TweenValueKind. They
 * all meet in Create, which rents a tween from the runner's pool, fills it, queues it and returns
 * a handle. Nothing moves during the call: the tween waits in the pending list until the next
 * Tick, so options chained on the handle are in place before its first advance.
 */
using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tweens;

/// <summary>Creation of value tweens, one overload per kind of value.</summary>
public sealed partial class TweenRunner
{
    /// <summary>Tweens a float from its value when the tween starts (after its delay) to <paramref name="endValue"/>.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        // A null getter has to be stopped here, because Create accepts null as "the start is
        // given" and the tween would run from whatever start its pooled object last held.
        ArgumentNullException.ThrowIfNull(getter);
        return Create(TweenValueKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);
    }

    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Create(TweenValueKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);
    }

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Create(TweenValueKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);
    }

    /// <summary>Tweens a rotation along the shortest arc (spherical interpolation).</summary>
    public TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Create(TweenValueKind.Quaternion, getter, setter, ValueTween.ToVector4(endValue), duration);
    }

    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Create(TweenValueKind.Color, getter, setter, endValue.ToVector4(), duration);
    }

    /// <summary>
    /// Tweens Euler angles in degrees number by number, so 0 to 720 turns twice; the getter and setter speak degrees.
    /// </summary>
    public TweenHandle ToEulerAngles(Func<Vector3> getter, Action<Vector3> setter, Vector3 endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        // Shares the Vector3 delegates and packing. At an eased fraction of 0.5, 0 to 720 hands
        // the setter 360, a full turn that a quaternion could not tell from none.
        return Create(TweenValueKind.EulerAngles, getter, setter, new Vector4(endDegrees, 0f), duration);
    }

    /// <summary>Tweens a float between two given values; nothing is read at the start.</summary>
    public TweenHandle FromTo(Action<float> setter, float startValue, float endValue, float duration) =>
        Create(TweenValueKind.Float, null, setter, new Vector4(endValue, 0f, 0f, 0f), duration, new Vector4(startValue, 0f, 0f, 0f));

    public TweenHandle FromTo(Action<Vector2> setter, Vector2 startValue, Vector2 endValue, float duration) =>
        Create(TweenValueKind.Vector2, null, setter, new Vector4(endValue, 0f, 0f), duration, new Vector4(startValue, 0f, 0f));

    public TweenHandle FromTo(Action<Vector3> setter, Vector3 startValue, Vector3 endValue, float duration) =>
        Create(TweenValueKind.Vector3, null, setter, new Vector4(endValue, 0f), duration, new Vector4(startValue, 0f));

    public TweenHandle FromTo(Action<Quaternion> setter, Quaternion startValue, Quaternion endValue, float duration) =>
        Create(TweenValueKind.Quaternion, null, setter, ValueTween.ToVector4(endValue), duration, ValueTween.ToVector4(startValue));

    public TweenHandle FromTo(Action<Color> setter, Color startValue, Color endValue, float duration) =>
        Create(TweenValueKind.Color, null, setter, endValue.ToVector4(), duration, startValue.ToVector4());

    private TweenHandle Create(TweenValueKind kind, Delegate? getter, Delegate setter, Vector4 end, float duration, Vector4? start = null)
    {
        // Checked before renting, so a throw cannot take a tween out of the pool and lose it.
        ArgumentNullException.ThrowIfNull(setter);
        var tween = RentValueTween();
        // A negative, infinite or NaN duration becomes 0 with a warning, and the first Apply then
        // lands on the end value.
        tween.Setup(kind, getter, setter, end, CheckDuration(duration));
        // Comes after Setup, which clears the flag that SetStart raises.
        if (start is { } s)
        {
            tween.SetStart(s);
        }

        Register(tween);
        // The handle records the tween's current version and goes dead once a kill raises it.
        return new TweenHandle(tween);
    }
}
