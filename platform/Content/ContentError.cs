using System.Globalization;

namespace Stoneleaf.Platform.Content;

/// <summary>One problem found in a content file, located by line, column and field path so a designer can fix it.</summary>
/// <param name="File">The file as shown to people, for example "content/config/CoreConfig.json".</param>
/// <param name="Line">1-based line, or 0 when the problem concerns the whole file.</param>
/// <param name="Column">1-based column in characters, or 0 with <paramref name="Line"/>.</param>
/// <param name="Path">The field's path such as "levels[2].name"; empty for the file itself.</param>
/// <param name="Message">What was expected and what was found.</param>
public sealed record ContentError(string File, int Line, int Column, string Path, string Message)
{
    /// <summary>"file:line:column: path: message", leaving out the parts that do not apply.</summary>
    public override string ToString()
    {
        var location = Line > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}:{Column}")
            : File;
        return Path.Length > 0 ? $"{location}: {Path}: {Message}" : $"{location}: {Message}";
    }
}
