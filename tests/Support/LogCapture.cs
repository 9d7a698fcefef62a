using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Testing;

/// <summary>
/// Sends the calling thread's log (and so the log of an engine created on it afterwards) to a recording sink at info
/// level; disposing it puts back the sinks, level and switch there were.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink[] _previous;
    private readonly bool _wasEnabled;
    private readonly LogLevel _previousLevel;

    public LogCapture()
    {
        _wasEnabled = EngineLog.Enabled;
        _previousLevel = EngineLog.MinimumLevel;
        EngineLog.Enabled = true;
        EngineLog.MinimumLevel = LogLevel.Info;
        _previous = EngineLog.SetSinks(Log);
    }

    public RecordingLogSink Log { get; } = new();

    public IEnumerable<string> Errors => Log.Errors;

    public IEnumerable<string> Warnings => Log.Warnings;

    public void Dispose()
    {
        EngineLog.SetSinks(_previous);
        EngineLog.Enabled = _wasEnabled;
        EngineLog.MinimumLevel = _previousLevel;
    }
}
