using System.Collections;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Utilities;

/// <summary>Ready-made resumable routines for frame-driven delays, interpolations and repeats, started by a behaviour.</summary>
/// <remarks>
/// Every routine steps once per frame and advances its progress by the scaled frame time divided by its period;
/// progress is tested at the start of the following step, so each end comes one frame after the period is reached.
/// Stopping a routine calls nothing more, not even its completion callback.
/// </remarks>
public static class CorCol
{
    /// <summary>Calls <paramref name="action"/> at the first step at which the summed frame times have reached <paramref name="delay"/>.</summary>
    public static IEnumerator DelayAction(float delay, Action? action)
    {
        var time = Engine.Current.Time;
        var t = 0f;
        t += time.DeltaTime / delay;
        yield return null;
        while (t < 1f)
        {
            t += time.DeltaTime / delay;
            yield return null;
        }

        action?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> one frame after the routine starts.</summary>
    public static IEnumerator DelayByFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    /// <summary>Reports the value moving from <paramref name="min"/> to <paramref name="max"/> over <paramref name="duration"/>; the last report is exactly <paramref name="max"/>.</summary>
    public static IEnumerator LerpValue(float duration, Action<float> valueUpdate, float min, float max, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        var time = Engine.Current.Time;
        var t = 0f;
        do
        {
            t += time.DeltaTime / duration;
            valueUpdate(Lerp(min, max, t));
            yield return null;
        }
        while (t < 1f);

        onComplete?.Invoke();
    }

    /// <summary>Reports the unclamped progress over <paramref name="duration"/>; the last report is 1 or a little more.</summary>
    public static IEnumerator LerpValue01(float duration, Action<float> valueUpdate, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        var time = Engine.Current.Time;
        var t = 0f;
        do
        {
            t += time.DeltaTime / duration;
            valueUpdate(t);
            yield return null;
        }
        while (t < 1f);

        onComplete?.Invoke();
    }

    /// <summary>Reports <paramref name="curve"/> evaluated at the unclamped progress over <paramref name="duration"/>.</summary>
    public static IEnumerator LerpValue01(float duration, AnimationCurve curve, Action<float> valueUpdate, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        ArgumentNullException.ThrowIfNull(curve);
        var time = Engine.Current.Time;
        var t = 0f;
        do
        {
            t += time.DeltaTime / duration;
            valueUpdate(curve.Evaluate(t));
            yield return null;
        }
        while (t < 1f);

        onComplete?.Invoke();
    }

    /// <summary>Reports a value rising from 0 to 1 in the first half of <paramref name="duration"/> and falling back in the second; the last report is exactly 0.</summary>
    public static IEnumerator LerpValuePingPong(float duration, Action<float> valueUpdate, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        var time = Engine.Current.Time;
        var period = duration * 0.5f;
        var t = 0f;
        do
        {
            t += time.DeltaTime / period;
            valueUpdate(PingPong(MathF.Min(t, 2f), 1f));
            yield return null;
        }
        while (t < 2f);

        onComplete?.Invoke();
    }

    /// <summary>As the plain ping-pong, reporting <paramref name="curve"/> evaluated at the ping-pong value.</summary>
    public static IEnumerator LerpValuePingPong(float duration, AnimationCurve curve, Action<float> valueUpdate, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        ArgumentNullException.ThrowIfNull(curve);
        var time = Engine.Current.Time;
        var period = duration * 0.5f;
        var t = 0f;
        do
        {
            t += time.DeltaTime / period;
            valueUpdate(curve.Evaluate(PingPong(MathF.Min(t, 2f), 1f)));
            yield return null;
        }
        while (t < 2f);

        onComplete?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> at the end of each of <paramref name="times"/> cycles, then <paramref name="onComplete"/> in the same step.</summary>
    /// <remarks>Each cycle restarts from zero progress, so time beyond a cycle's end is not carried over.</remarks>
    public static IEnumerator RepeatAction(int times, float cycleTime, Action? action, Action? onComplete)
    {
        var time = Engine.Current.Time;
        var i = 0;
        while (i < times)
        {
            var t = 0f;
            t += time.DeltaTime / cycleTime;
            yield return null;
            while (t < 1f)
            {
                t += time.DeltaTime / cycleTime;
                yield return null;
            }

            action?.Invoke();
            i++;
        }

        onComplete?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> at once and then at the end of every cycle, until stopped.</summary>
    public static IEnumerator RepeatAction(float cycleTime, Action? action)
    {
        var time = Engine.Current.Time;
        action?.Invoke();
        var t = 0f;
        t += time.DeltaTime / cycleTime;
        yield return null;
        while (true)
        {
            if (t >= 1f)
            {
                action?.Invoke();
                t = 0f;
            }

            t += time.DeltaTime / cycleTime;
            yield return null;
        }
    }

    /// <summary>Calls <paramref name="action"/> every frame, the first included, until stopped.</summary>
    public static IEnumerator RepeatAction(Action? action)
    {
        while (true)
        {
            action?.Invoke();
            yield return null;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private static float PingPong(float t, float length) => length - MathF.Abs(Repeat(t, length * 2f) - length);

    private static float Repeat(float t, float period) => Math.Clamp(t - (MathF.Floor(t / period) * period), 0f, period);
}
