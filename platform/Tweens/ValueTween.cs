/*
 * Moves one value from start to end, held as a Vector4 whatever its kind, so a single formula
 * serves all but quaternions. Setup, plus SetStart for a given start, loads a rented tween;
 * otherwise OnStart reads the start through the getter. Apply and FinishCurrentPass turn time into
 * a pass number and a fraction, then Set applies looping and easing and calls the setter. The kind
 * decides the delegate casts, so it must match the getter and setter passed with it.
 */
using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tweens;

/// <summary>A pooled tween of one value through a getter and a setter.</summary>
internal sealed class ValueTween : Tween
{
    private TweenValueKind _kind;
    private Delegate? _getter;
    private Delegate? _setter;
    private Vector4 _start;
    private Vector4 _end;
    private bool _fixedStart;
    private float _duration;

    internal override double PassDuration => _duration;

    internal void Setup(TweenValueKind kind, Delegate? getter, Delegate setter, Vector4 end, float duration)
    {
        _kind = kind;
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration;
        _fixedStart = false;
    }

    internal void SetStart(Vector4 start)
    {
        _start = start;
        _fixedStart = true;
    }

    /// <summary>
    /// Drops the delegates so a pooled tween does not keep the objects they capture alive; the
    /// numbers stay until the tween is loaded again.
    /// </summary>
    internal override void Reset(TweenRunner runner)
    {
        base.Reset(runner);
        _getter = null;
        _setter = null;
        _fixedStart = false;
    }

    protected override void OnStart()
    {
        if (_fixedStart || _getter is null)
        {
            return;
        }

        _start = _kind switch
        {
            TweenValueKind.Float => new Vector4(((Func<float>)_getter)(), 0f, 0f, 0f),
            TweenValueKind.Vector2 => new Vector4(((Func<Vector2>)_getter)(), 0f, 0f),
            TweenValueKind.Vector3 or TweenValueKind.EulerAngles => new Vector4(((Func<Vector3>)_getter)(), 0f),
            TweenValueKind.Quaternion => ToVector4(((Func<Quaternion>)_getter)()),
            TweenValueKind.Color => ((Func<Color>)_getter)().ToVector4(),
            _ => _start,
        };
    }

    protected override void Apply(double from, double to)
    {
        double duration = _duration;
        long pass;
        float t;
        var loops = EffectiveLoops;
        // At the very end the floor below would open a new pass: with 2 seconds and 3 loops, time
        // 6 would give pass 3 at 0 instead of pass 2 at 1. A zero duration is also kept from
        // dividing.
        if (duration <= 0 || (loops > 0 && to >= duration * loops))
        {
            pass = Math.Max(loops, 1) - 1;
            t = 1f;
        }
        else
        {
            // With a duration of 2, time 5 gives pass 2 and fraction 0.5.
            pass = (long)Math.Floor(to / duration);
            t = (float)((to - (pass * duration)) / duration);
        }

        Set(pass, t);
    }

    protected override void FinishCurrentPass(double local)
    {
        var pass = _duration > 0 ? (long)Math.Floor(local / _duration) : 0;
        Set(pass, 1f);
    }

    private void Set(long pass, float t)
    {
        // Odd yoyo passes mirror the fraction before easing, so the way back retraces the same
        // curve and ends on the start value.
        var backwards = LoopType == LoopType.Yoyo && (pass & 1) == 1;
        var eased = Easing.Evaluate(Ease, backwards ? 1f - t : t);
        if (_kind == TweenValueKind.Quaternion)
        {
            var q = Quaternion.Slerp(ToQuaternion(_start), ToQuaternion(_end), eased);
            ((Action<Quaternion>)_setter!)(q);
            return;
        }

        // Each incremental pass adds the whole distance again: 0 to 10 on pass 2 at eased 0.5
        // gives 25.
        var steps = LoopType == LoopType.Incremental ? pass : 0;
        var v = _start + ((_end - _start) * (eased + steps));
        switch (_kind)
        {
            case TweenValueKind.Float:
                ((Action<float>)_setter!)(v.X);
                break;
            case TweenValueKind.Vector2:
                ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenValueKind.Vector3:
            case TweenValueKind.EulerAngles:
                ((Action<Vector3>)_setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenValueKind.Color:
                ((Action<Color>)_setter!)(Color.FromVector4(v));
                break;
        }
    }

    internal static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
