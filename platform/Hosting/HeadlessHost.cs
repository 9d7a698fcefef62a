using System.Diagnostics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: a fixed time step, no drawing, pointer input only from scripts (and from the
/// keyboard and gamepad state a test sets on <see cref="DeviceInput"/>, fed to the pointer as the window host does).
/// Stops after the frame budget, when the game quits, or when <see cref="ShouldStop"/> says so.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Engine _engine;

    public HeadlessHost(Engine engine, double fixedStep = 1.0 / 60.0)
    {
        _engine = engine;
        FixedStep = fixedStep;
    }

    public double FixedStep { get; }

    /// <summary>When set, gives each frame's real seconds instead of the fixed step (a replay); null ends the run.</summary>
    public Func<double?>? FrameTimes { get; set; }

    /// <summary>Checked after every frame; a true result ends the run early.</summary>
    public Func<bool>? ShouldStop { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> frames and returns the figures of the run.</summary>
    public RunReport Run(long frames, RunReport? report = null)
    {
        report ??= _engine.GetService<RunReport>() ?? new RunReport();
        var wall = Stopwatch.StartNew();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        long ran = 0;
        while (ran < frames && !_engine.QuitRequested)
        {
            var step = FrameTimes is null ? FixedStep : FrameTimes();
            if (step is not { } seconds)
            {
                break;
            }

            RunFrame(seconds);
            ran++;
            if (ShouldStop?.Invoke() == true)
            {
                break;
            }
        }

        report.Frames = _engine.Time.FrameCount;
        report.GameSeconds = _engine.Time.Time;
        report.WallSeconds = wall.Elapsed.TotalSeconds;
        report.CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
        report.TakeMemoryFigures();
        return report;
    }

    /// <summary>Runs frames one by one (tests).</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame(FixedStep);
        }
    }

    private void RunFrame(double seconds)
    {
        if (_engine.GetService<DeviceInput>() is { } devices)
        {
            var screen = Screen.For(_engine);
            devices.FeedPointer(PointerState.For(_engine), (float)seconds * _engine.Time.TimeScale, screen.Width, screen.Height, mouseDown: false);
        }

        _engine.RunFrame(seconds);
    }
}
