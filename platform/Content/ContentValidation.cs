namespace Stoneleaf.Platform.Content;

/// <summary>Lets a loaded record report problems with its fields, located where the field was written in its file.</summary>
public sealed class ContentValidation
{
    private readonly string _file;
    private readonly IReadOnlyDictionary<string, (int Line, int Column)> _positions;
    private readonly ContentErrors _errors;

    internal ContentValidation(string file, IReadOnlyDictionary<string, (int Line, int Column)> positions, ContentErrors errors, string? fullPath = null)
    {
        _file = file;
        FullPath = fullPath;
        _positions = positions;
        _errors = errors;
    }

    /// <summary>The file as shown to people.</summary>
    public string File => _file;

    /// <summary>Where the file is on disk, or null when the record was read from text (checks of neighbouring files skip then).</summary>
    public string? FullPath { get; }

    /// <summary>How many problems were reported for this record so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Reports a problem with the field at <paramref name="path"/> (for example "levels[1]"); the record is then not used.</summary>
    public void Error(string path, string message)
    {
        ArgumentNullException.ThrowIfNull(path);
        var (line, column) = _positions.TryGetValue(path, out var position) ? position : (0, 0);
        _errors.Add(new ContentError(_file, line, column, path, message));
        ErrorCount++;
    }
}
