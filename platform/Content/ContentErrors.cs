using System.Collections;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Content;

/// <summary>The problems found while loading content, gathered so that a checker can report all of them at once.</summary>
public sealed class ContentErrors : IReadOnlyList<ContentError>
{
    private readonly List<ContentError> _errors = [];

    public int Count => _errors.Count;

    public bool HasErrors => _errors.Count > 0;

    public ContentError this[int index] => _errors[index];

    public void Add(ContentError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        _errors.Add(error);
    }

    /// <summary>Writes every problem to the engine log, one error line each.</summary>
    public void Log()
    {
        foreach (var error in _errors)
        {
            EngineLog.Error(error.ToString());
        }
    }

    /// <summary>Logs every problem and records each as what keeps <paramref name="engine"/>'s run from being played.</summary>
    public void LogAsFailure(Stoneleaf.Platform.Core.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Log();
        var failure = RunFailure.For(engine);
        foreach (var error in _errors)
        {
            failure.Report(error.ToString());
        }
    }

    public void Clear() => _errors.Clear();

    public IEnumerator<ContentError> GetEnumerator() => _errors.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
