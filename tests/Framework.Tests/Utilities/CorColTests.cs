/*
 * Checks at which step the CorCol routines call back, with what values, and when they complete.
 * Run plays a routine on an engine with a fixed frame time and puts the step number before each
 * entry the callbacks add, so "4:a" means that the action ran on the fourth step. F turns reported
 * numbers into stable text for these lists. The tables cover delays, interpolations, ping-pongs
 * and repeats for several periods. The last two tests drive the engine directly, to look at a
 * failing routine and a stopped one.
 */
using System.Collections;
using Stoneleaf.Platform.Core;
using Stoneleaf.Utilities;

namespace Stoneleaf.Framework.Tests.Utilities;

public sealed class CorColTests
{
    /// <summary>Runs a routine at a steady frame time; step 1 is the start, each later step one frame. Returns what was seen per step.</summary>
    private static List<string> Run(float dt, int steps, Func<List<string>, IEnumerator> make)
    {
        using var engine = new Engine();
        // One frame is run before the start so that the engine already has dt as its frame time.
        // The routine's first step counts that time: a lerp from 10 to 20 over 1 s reports 13 on
        // step 1 with dt 0.3.
        engine.RunFrame(dt);
        var seen = new List<string>();
        var step = 1;
        // Start runs the routine up to its first yield at once, so step must already be 1 here.
        engine.Routines.Start(Wrap(make(seen)));
        // The loop reuses the outer variable because Wrap captures it. A loop variable of its own
        // would leave all entries tagged with step 1.
        for (step = 2; step <= steps; step++)
        {
            engine.RunFrame(dt);
        }

        return seen;

        // Drives the inner routine by hand so that the entries added by one MoveNext call can be
        // told apart from earlier ones.
        IEnumerator Wrap(IEnumerator inner)
        {
            while (true)
            {
                var before = seen.Count;
                var more = inner.MoveNext();
                // One step can add several entries, as when a last action and the completion fall
                // together ("7:a", "7:c"), so all the new ones are tagged.
                for (var i = before; i < seen.Count; i++)
                {
                    seen[i] = $"{step}:{seen[i]}";
                }

                if (!more)
                {
                    yield break;
                }

                // Hands on what the inner routine yielded, so the engine waits just as it would
                // without the wrapper.
                yield return inner.Current;
            }
        }
    }

    /// <summary>
    /// Rounding hides float noise from summed frame times, and the invariant culture keeps the
    /// decimal point the same on any machine.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void DelayAction_RunsAtFirstStepAfterTheSumReachedTheDelay()
    {
        // The sum is 0.1, 0.2 and 0.3 on steps 1 to 3. It passes 0.25 on step 3, and the action
        // follows one step later.
        var seen = Run(0.1f, 8, s => CorCol.DelayAction(0.25f, () => s.Add("a")));
        Assert.Equal(["4:a"], seen);
    }

    [Fact]
    public void DelayByFrame_RunsOnTheSecondStep()
    {
        Assert.Equal(["2:a"], Run(0.1f, 5, s => CorCol.DelayByFrame(() => s.Add("a"))));
    }

    /// <summary>
    /// The first two rows differ at the end: after four steps of 0.3 the progress is 1.2, which
    /// LerpValue cuts off at the target 20 while LerpValue01 reports 1.2 as it is. The ping-pong
    /// gets 2 s for the way up and back, so it peaks at 1 s.
    /// </summary>
    public static TheoryData<string, float, string[]> Interpolations => new()
    {
        { "lerp", 0.3f, ["1:13", "2:16", "3:19", "4:20", "5:c"] },
        { "lerp01", 0.3f, ["1:0.3", "2:0.6", "3:0.9", "4:1.2", "5:c"] },
        { "pingpong", 0.5f, ["1:0.5", "2:1", "3:0.5", "4:0", "5:c"] },
    };

    [Theory]
    [MemberData(nameof(Interpolations))]
    public void Interpolations_ReportPerStepThenCompleteOneFrameLater(string kind, float dt, string[] expected)
    {
        var seen = Run(dt, 8, s =>
        {
            Action<float> report = v => s.Add(F(v));
            Action complete = () => s.Add("c");
            return kind switch
            {
                "lerp" => CorCol.LerpValue(1f, report, 10f, 20f, complete),
                "lerp01" => CorCol.LerpValue01(1f, report, complete),
                _ => CorCol.LerpValuePingPong(2f, report, complete),
            };
        });
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void CurveVariants_ReportTheCurveAtTheProgress()
    {
        var doubling = Stoneleaf.Platform.Mathematics.AnimationCurve.Linear(0f, 0f, 1f, 2f);
        // The curve maps progress 0.5 to 1 and progress 1 to 2. The completion callback is null,
        // which is allowed and simply adds no entry.
        var seen = Run(0.5f, 4, s => CorCol.LerpValue01(1f, doubling, v => s.Add(F(v)), null));
        Assert.Equal(["1:1", "2:2"], seen);
    }

    /// <summary>
    /// A cycle of 1 s takes two frames of 0.5 s, so the actions fall on steps 3, 5 and 7, with
    /// completion in the same step as the last. Zero repeats complete on the first step without any
    /// action.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "3:a", "5:a", "7:a", "7:c" })]
    [InlineData(0, new[] { "1:c" })]
    public void RepeatAction_Counted_RunsAtEachCycleEndAndCompletesWithTheLast(int times, string[] expected)
    {
        Assert.Equal(expected, Run(0.5f, 10, s => CorCol.RepeatAction(times, 1f, () => s.Add("a"), () => s.Add("c"))));
    }

    [Fact]
    public void RepeatAction_Endless_RunsAtOnceThenEveryCycle()
    {
        // Unlike the counted form, the endless one acts before its first wait. The overload
        // without a period acts on each step.
        Assert.Equal(["1:a", "3:a", "5:a"], Run(0.5f, 6, s => CorCol.RepeatAction(1f, () => s.Add("a"))));
        Assert.Equal(["1:a", "2:a", "3:a"], Run(0.5f, 3, s => CorCol.RepeatAction(() => s.Add("a"))));
    }

    /// <summary>
    /// Example: a period of 2 s with frames of 0.5 s must advance by 0.5 / 2 = 0.25 per step, where
    /// multiplying would give 1. At a period of 1 s both give 0.5, so a mix-up would not show.
    /// </summary>
    public static TheoryData<string, float, int, string[]> OtherPeriods => new()
    {
        // Periods other than 1 s, where dividing and multiplying by the period differ; frame times are exact binary fractions.
        { "delay 0.5", 0.125f, 8, ["5:a"] },
        { "delay 2", 0.5f, 8, ["5:a"] },
        { "lerp 0.5", 0.125f, 8, ["1:12.5", "2:15", "3:17.5", "4:20", "5:c"] },
        { "lerp01 2", 0.5f, 8, ["1:0.25", "2:0.5", "3:0.75", "4:1", "5:c"] },
        { "curve 0.5", 0.125f, 8, ["1:0.5", "2:1", "3:1.5", "4:2", "5:c"] },
        { "pingpong 0.5", 0.125f, 8, ["1:0.5", "2:1", "3:0.5", "4:0", "5:c"] },
        { "curve pingpong 4", 1f, 8, ["1:1", "2:2", "3:1", "4:0", "5:c"] },
        { "repeat 2x0.5", 0.125f, 12, ["5:a", "9:a", "9:c"] },
        { "endless 2", 0.5f, 9, ["1:a", "5:a", "9:a"] },
    };

    [Theory]
    [MemberData(nameof(OtherPeriods))]
    public void Routines_KeepTheirTiming_ForPeriodsOtherThanOneSecond(string routine, float dt, int steps, string[] expected)
    {
        var doubling = Stoneleaf.Platform.Mathematics.AnimationCurve.Linear(0f, 0f, 1f, 2f);
        var seen = Run(dt, steps, s =>
        {
            Action<float> report = v => s.Add(F(v));
            Action act = () => s.Add("a");
            Action complete = () => s.Add("c");
            return routine switch
            {
                "delay 0.5" => CorCol.DelayAction(0.5f, act),
                "delay 2" => CorCol.DelayAction(2f, act),
                "lerp 0.5" => CorCol.LerpValue(0.5f, report, 10f, 20f, complete),
                "lerp01 2" => CorCol.LerpValue01(2f, report, complete),
                "curve 0.5" => CorCol.LerpValue01(0.5f, doubling, report, complete),
                "pingpong 0.5" => CorCol.LerpValuePingPong(0.5f, report, complete),
                "curve pingpong 4" => CorCol.LerpValuePingPong(4f, doubling, report, complete),
                "repeat 2x0.5" => CorCol.RepeatAction(2, 0.5f, act, complete),
                _ => CorCol.RepeatAction(2f, act),
            };
        });

        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APingPong_EndsAtItsStart_WhenTheLastFrameOvershoots(bool withCurve)
    {
        // Each frame of 0.3 s is 1.2 half-periods: the second frame passes the end, which is reported as the start (0).
        var identity = Stoneleaf.Platform.Mathematics.AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var seen = Run(0.3f, 5, s => withCurve
            ? CorCol.LerpValuePingPong(0.5f, identity, v => s.Add(F(v)), () => s.Add("c"))
            : CorCol.LerpValuePingPong(0.5f, v => s.Add(F(v)), () => s.Add("c")));

        // The first frame reaches 1.2 half-periods, 0.2 past the peak, which folds back to 2 - 1.2
        // = 0.8. The identity curve leaves the values unchanged, so both overloads share one
        // expectation.
        Assert.Equal(["1:0.8", "2:0", "3:c"], seen);
    }

    [Fact]
    public void ZeroPeriod_FinishesAtTheNextStep()
    {
        // Even with no delay the action doesn't run inside Start but waits for the next step.
        Assert.Equal(["2:a"], Run(0.1f, 4, s => CorCol.DelayAction(0f, () => s.Add("a"))));
    }

    [Fact]
    public void MissingValueUpdate_FailsAtTheFirstStepIntoTheLog()
    {
        using var test = new TestEngine();
        var engine = test.Engine;
        var sink = test.Log;
        var completed = false;
        // The null callback makes the routine fail while the engine runs it. The exception reaches
        // neither Start's nor RunFrame's caller: it ends the routine before completion, and the
        // log names the parameter.
        engine.Routines.Start(CorCol.LerpValue01(1f, null!, () => completed = true));
        engine.RunFrame(0.5f);
        engine.RunFrame(0.5f);
        Assert.False(completed);
        Assert.Contains(sink.Errors, e => e.Contains("valueUpdate", StringComparison.Ordinal));
    }

    [Fact]
    public void StoppedRoutine_CallsNothingMore()
    {
        using var engine = new Engine();
        engine.RunFrame(0.5f);
        var calls = 0;
        // Completion adds 100 and an action adds 1, so a wrong total would tell which of the two
        // was called.
        var handle = engine.Routines.Start(CorCol.RepeatAction(2, 1f, () => calls++, () => calls += 100));
        engine.Routines.Stop(handle);
        // Six frames of 0.5 s make 3 s, more than the 2 s both cycles need, so a routine still
        // running would have shown itself.
        for (var i = 0; i < 6; i++)
        {
            engine.RunFrame(0.5f);
        }

        Assert.Equal(0, calls);
    }
}
