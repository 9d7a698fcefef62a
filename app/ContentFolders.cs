namespace Corvale.Quenchway.App;

/// <summary>Where the content is, and how its files are named to the person who edits them.</summary>
internal static class ContentFolders
{
    public const string FolderName = "content";

    // The repository marks its root with the solution file; a published build has none.
    private const string RepositoryMarker = "Quenchway.slnx";

    /// <summary>The content copied next to the program.</summary>
    public static string Bundled => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>
    /// The content folder a designer edits: <paramref name="given"/> when there is one; else, when the program runs from
    /// a build inside the repository, the repository's content folder (not the copy in the build output); else the bundled one.
    /// </summary>
    public static string ForChecking(string? given)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }

        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, FolderName);
            if (File.Exists(Path.Combine(folder.FullName, RepositoryMarker)) && Directory.Exists(content))
            {
                return content;
            }
        }

        return Bundled;
    }

    /// <summary>A path as printed: relative to the working folder when inside it, with forward slashes.</summary>
    public static string Display(string path)
    {
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), full);
        var shown = relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative;
        return shown.Replace('\\', '/');
    }
}
