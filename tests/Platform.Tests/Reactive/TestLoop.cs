/*
 * Wires the frame-loop services to one shared EngineTime and steps them by hand, so that a test
 * decides how long each frame lasts. RunFrame moves the clock, then runs the update side, the
 * waits and routines, game time and finally the late side.
 */
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Tests.Reactive;

/// <summary>The update and late phases of the frame loop on a manual clock, in the loop's order.</summary>
internal sealed class TestLoop
{
    public TestLoop()
    {
        Time = new EngineTime();
        Update = new OrderedFrameProvider("EveryFrame");
        Late = new OrderedFrameProvider("EveryLateFrame");
        GameTime = new GameTimeProvider(Time);
        Waits = new FrameScheduler(Time);
        Routines = new RoutineRunner(Time);
        Streams = new FrameStreams(Update, Late, GameTime);
    }

    public EngineTime Time { get; }

    public OrderedFrameProvider Update { get; }

    public OrderedFrameProvider Late { get; }

    public GameTimeProvider GameTime { get; }

    public FrameScheduler Waits { get; }

    public RoutineRunner Routines { get; }

    public FrameStreams Streams { get; }

    public long Frame => Time.FrameCount;

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void RunFrame(double dt = 0.25)
    {
        // The clock moves before anything ticks, so this frame's work reads the new time.
        Time.Advance(dt);
        Update.Tick();
        Streams.EveryFrame.Fire();
        Waits.Tick();
        Routines.Tick();
        GameTime.Tick();
        Late.Tick();
        Streams.EveryLateFrame.Fire();
    }

    /// <summary>
    /// Four frames at the default dt advance one real second; a count of zero runs none.
    /// </summary>
    public void RunFrames(int count, double dt = 0.25)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(dt);
        }
    }
}
