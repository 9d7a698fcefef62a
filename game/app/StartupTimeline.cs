using System.Diagnostics;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Hosting;

namespace Corvale.Quenchway.AppCore;

/// <summary>
/// When a player first meets the game, in wall-clock seconds from the process's start: the end of the first frame, the
/// moment the main menu first takes a click (the first fade has ended), the first click on the menu's play button and
/// the end of the frame that showed its answer. Written to the run report's <see cref="Section"/> section.
/// </summary>
/// <remarks>
/// A frame's end is taken at the start of the next one (the window has presented it by then, and waited out the frame
/// cap), so a figure of the last frame of a run is missing. Once everything is taken the phase hooks only return.
/// </remarks>
public sealed class StartupTimeline : IFramePhaseHandler
{
    /// <summary>The run report's section.</summary>
    public const string Section = "startup";

    private readonly long _origin;
    private readonly EngineTime _time;
    private UIManager? _menuFade;
    private long? _clickFrame;

    private StartupTimeline(long origin, EngineTime time)
    {
        _origin = origin;
        _time = time;
    }

    /// <summary>Seconds from the process's start to the end of the first frame.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Seconds to the end of the frame in which the first fade stopped swallowing clicks over the main menu.</summary>
    public double? MenuReadySeconds { get; private set; }

    /// <summary>Seconds to the frame that took the first click on the menu's play button.</summary>
    public double? FirstClickSeconds { get; private set; }

    /// <summary>Seconds to the end of the frame that showed the answer to that click (the play button gone).</summary>
    public double? FirstClickShownSeconds { get; private set; }

    /// <summary>Whether every figure has been taken.</summary>
    public bool Complete => FirstFrameSeconds is not null && MenuReadySeconds is not null && FirstClickShownSeconds is not null;

    /// <summary>The engine's timeline, made (and hooked into its frames) on first use.</summary>
    public static StartupTimeline For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<StartupTimeline>() is { } timeline)
        {
            return timeline;
        }

        timeline = new StartupTimeline(ProcessStartStamp(), engine.Time);
        engine.SetService(timeline);
        engine.AddPhaseHandler(FramePhase.Input, timeline);
        engine.AddPhaseHandler(FramePhase.End, timeline);
        return timeline;
    }

    /// <summary>From now on, the first frame whose fade no longer swallows clicks marks the menu ready.</summary>
    public void WatchMenuFade(UIManager? manager)
    {
        if (MenuReadySeconds is null && manager is not null)
        {
            _menuFade = manager;
        }
    }

    /// <summary>The menu's play button was clicked: the first time, its frame and the frame's end are taken.</summary>
    public void PlayClicked()
    {
        if (FirstClickSeconds is null)
        {
            FirstClickSeconds = Now();
            _clickFrame = _time.FrameCount;
        }
    }

    /// <summary>Writes the figures taken (a missing one as null) to the report's <see cref="Section"/>.</summary>
    public void WriteTo(RunReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.Set(Section, new Figures(Round(FirstFrameSeconds), Round(MenuReadySeconds), Round(FirstClickSeconds), Round(FirstClickShownSeconds)));
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            // The frame before this one has been drawn and presented.
            if (FirstFrameSeconds is null && _time.FrameCount >= 2)
            {
                FirstFrameSeconds = Now();
            }

            if (_clickFrame is { } clicked && _time.FrameCount > clicked)
            {
                _clickFrame = null;
                FirstClickShownSeconds = Now();
            }

            return;
        }

        if (_menuFade is not null && !_menuFade.FadeCatchesInput)
        {
            _menuFade = null;
            MenuReadySeconds = Now();
        }
    }

    private double Now() => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

    private static double? Round(double? seconds) => seconds is { } s ? Math.Round(s, 4) : null;

    /// <summary>A timestamp of the process's start on the stopwatch's clock (now, when the start cannot be read).</summary>
    private static long ProcessStartStamp()
    {
        var now = Stopwatch.GetTimestamp();
        try
        {
            using var process = Process.GetCurrentProcess();
            var since = DateTime.Now - process.StartTime;
            return since > TimeSpan.Zero ? now - (long)(since.TotalSeconds * Stopwatch.Frequency) : now;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }

    internal sealed record Figures(double? firstFrameSeconds, double? menuReadySeconds, double? firstClickSeconds, double? firstClickShownSeconds);
}
