/*
 * Collects log lines in one list whose own lock guards adding, clearing and copying, so threads
 * may log while a test reads.
 */
namespace Stoneleaf.Platform.Diagnostics;

/// <summary>Keeps every log line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message, object? Context)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message, object? Context)> Lines
    {
        get
        {
            lock (_lines)
            {
                // The copy is made under the lock, so a caller can enumerate it while later writes
                // or a clear change the list.
                return [.. _lines];
            }
        }
    }

    /// <summary>
    /// Filters the copy taken when the property is read; read it again to see newer lines.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public void Write(LogLevel level, string message, object? context)
    {
        lock (_lines)
        {
            // The message is kept raw: "<b>x</b>" stays so here, while the console sink prints
            // "x".
            _lines.Add((level, message, context));
        }
    }

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
