/*
 * Checks how iterator routines are stepped, stopped and cleaned up by the runner of a hand-stepped
 * loop. Routines append a line with the current frame to a shared list, so one comparison proves
 * both the order and the timing. The test framework builds a new instance of the class for each
 * test, which gives each one its own loop, list and log sink.
 */
using System.Collections;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Tests.Reactive;

namespace Stoneleaf.Platform.Tests.Async;

public sealed class RoutineRunnerTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    private readonly IDisposable _sink;
    private readonly TestLoop _loop = new();
    private readonly List<string> _seen = [];

    public RoutineRunnerTests() => _sink = EngineLog.AddSink(_log);

    public void Dispose() => _sink.Dispose();

    [Fact]
    public void Yields_ResumeOnTheirExactFrames()
    {
        // At half speed a 0.25 s frame adds 0.125 s of game time, so the scaled and the unscaled
        // 0.5 s waits take different numbers of frames, 4 and 2.
        _loop.Time.TimeScale = 0.5f;
        var ready = false;
        _loop.Routines.Start(Body());
        _loop.RunFrames(20);

        // Frame 0 start; null -> 1; 3 frames -> 4; 0.5 game s at half speed (4 frames) -> 8;
        // 0.5 real s -> 10; nested: null -> 11, then the parent's condition set in frame 11 holds in frame 12.
        Assert.Equal(["start 0", "null 1", "frames 4", "seconds 8", "real 10", "nested 11", "nested done 11", "until 12"], _seen);

        IEnumerator Body()
        {
            // Runs inside Start, before any frame, which is why it records frame 0.
            _seen.Add($"start {_loop.Frame}");
            yield return null;
            _seen.Add($"null {_loop.Frame}");
            yield return new WaitForFrames(3);
            _seen.Add($"frames {_loop.Frame}");
            yield return new WaitForSeconds(0.5f);
            _seen.Add($"seconds {_loop.Frame}");
            yield return new WaitForSecondsRealtime(0.5f);
            _seen.Add($"real {_loop.Frame}");
            // Yielding another iterator runs it to its end first. The parent then continues in the
            // same frame in which the nested routine finished.
            yield return Nested();
            _seen.Add($"nested done {_loop.Frame}");
            yield return new WaitUntil(() => ready);
            _seen.Add($"until {_loop.Frame}");
        }

        IEnumerator Nested()
        {
            yield return null;
            _seen.Add($"nested {_loop.Frame}");
            ready = true;
        }
    }

    [Fact]
    public void StopAll_StopsOnlyTheOwnersRoutines_AndRunsTheirFinallyBlocks()
    {
        var owner = new object();
        _loop.Routines.Start(Counting("mine"), owner);
        var other = _loop.Routines.Start(Counting("other"), new object());
        _loop.RunFrame();

        // The stopped routine's finally block runs during this call, so its line falls between the
        // entries of frames 1 and 2. The routine with the other owner still steps in frame 2.
        _loop.Routines.StopAll(owner);
        _loop.RunFrame();

        Assert.Equal(["mine 1", "other 1", "mine finally", "other 2"], _seen);
        Assert.True(other.IsRunning);
        // Done after the list was compared, because stopping this routine adds its own finally
        // line.
        _loop.Routines.Stop(other);
        Assert.False(other.IsRunning);
        Assert.Equal(0, _loop.Routines.Count);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndStopped_OthersCarryOn()
    {
        // Started first, so its exception in frame 1 comes before the other routine's step. That
        // step must still happen in the same frame.
        _loop.Routines.Start(Throwing());
        var kept = _loop.Routines.Start(Counting("kept"));

        _loop.RunFrames(3);

        Assert.Contains(_log.Errors, e => e.Contains("routine broke"));
        Assert.Equal(["kept 1", "kept 2", "kept 3"], _seen);
        Assert.True(kept.IsRunning);

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void RoutineStoppingItself_EndsAfterThatStep()
    {
        // Body captures this variable, so it needs a value before Start returns the real handle.
        // Body yields once before using it, which ensures the handle has been assigned by then.
        RoutineHandle self = default;
        self = _loop.Routines.Start(Body());
        _loop.RunFrames(3);

        Assert.Equal(["step 1", "finally"], _seen);
        Assert.False(self.IsRunning);

        IEnumerator Body()
        {
            try
            {
                yield return null;
                _seen.Add($"step {_loop.Frame}");
                // The routine is still executing here, so the step runs on to its next yield.
                // After that the finally block runs and the code behind the yield is not reached.
                _loop.Routines.Stop(self);
                yield return null;
                _seen.Add("never");
            }
            finally
            {
                _seen.Add("finally");
            }
        }
    }

    /// <summary>
    /// An endless routine: its finally block can only run when the runner disposes the iterator, so
    /// a "finally" line proves that a stop cleaned up.
    /// </summary>
    private IEnumerator Counting(string name)
    {
        try
        {
            while (true)
            {
                yield return null;
                _seen.Add($"{name} {_loop.Frame}");
            }
        }
        finally
        {
            _seen.Add($"{name} finally");
        }
    }
}
