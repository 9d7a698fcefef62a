using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Reactive;

namespace Stoneleaf.Platform.Diagnostics;

/// <summary>
/// What keeps this run from being played: content that cannot be used (a broken or out-of-range file, a level list
/// naming a missing level) or a start-up that ended in an error. Hosts read it to show the problem and to exit non-zero.
/// </summary>
/// <remarks>Problems are plain lines, each already written to the log by whoever found it; the first one is the summary.</remarks>
public sealed class RunFailure
{
    private readonly List<string> _problems = [];

    /// <summary>Becomes true at the first problem and stays so for the run.</summary>
    public ObservableValue<bool> Failed { get; } = new(false);

    public bool HasFailed => _problems.Count > 0;

    /// <summary>Every problem reported so far, in order.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The first problem, or null while the run is sound.</summary>
    public string? Summary => _problems.Count > 0 ? _problems[0] : null;

    /// <summary>The run's failure record, made on first use.</summary>
    public static RunFailure For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var failure = engine.GetService<RunFailure>();
        if (failure is null)
        {
            failure = new RunFailure();
            engine.SetService(failure);
        }

        return failure;
    }

    /// <summary>Adds <paramref name="consequence"/> only when nothing explains the failure yet (a level that cannot be
    /// built because its file is broken is told by the file's own lines).</summary>
    public void ReportUnlessExplained(string consequence)
    {
        if (!HasFailed)
        {
            Report(consequence);
        }
    }

    /// <summary>Adds a problem (a line already logged); the same line twice is kept once.</summary>
    public void Report(string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem);
        var line = LogText.Plain(problem);
        lock (_problems)
        {
            if (_problems.Contains(line))
            {
                return;
            }

            _problems.Add(line);
        }

        Failed.Value = true;
    }
}
