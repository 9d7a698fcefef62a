using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Levels;

/// <summary>Reads level files into level templates, reporting every problem of a file with its place in the file.</summary>
public static class LevelLoader
{
    public const string Folder = "levels";
    public const string Extension = ".json";

    /// <summary>Loads content/levels/<paramref name="fileName"/>, adding its problems to <paramref name="errors"/>.</summary>
    public static LoadedLevel? Load(string fileName, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var root = Engine.Current.Options.ContentDirectory;
        var relative = Folder + "/" + fileName;
        return LoadFile(Path.Combine(root, Folder, fileName), ContentLoader.DisplayPath(root, relative), errors);
    }

    /// <summary>Loads the level file at <paramref name="fullPath"/>, naming it <paramref name="displayPath"/> in problems.</summary>
    public static LoadedLevel? LoadFile(string fullPath, string displayPath, ContentErrors errors)
    {
        var file = ContentLoader.LoadFile<LevelFile>(fullPath, displayPath, errors);
        return file is null ? null : Build(file, Path.GetFileName(fullPath));
    }

    /// <summary>Reads a level from JSON text, naming it <paramref name="displayPath"/> in problems.</summary>
    public static LoadedLevel? Parse(string json, string displayPath, ContentErrors errors)
    {
        var file = ContentLoader.Parse<LevelFile>(json, displayPath, errors);
        return file is null ? null : Build(file, Path.GetFileName(displayPath));
    }

    /// <summary>Checks every level file of <paramref name="directory"/>; every problem of every file goes to <paramref name="errors"/>.</summary>
    /// <returns>The files checked with the level each gave (null for a file with problems), in name order.</returns>
    public static IReadOnlyList<(string File, LoadedLevel? Level)> CheckFolder(string directory, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(errors);
        var results = new List<(string, LoadedLevel?)>();
        foreach (var path in Directory.GetFiles(directory, "*" + Extension).Order(StringComparer.Ordinal))
        {
            var display = Path.GetRelativePath(Directory.GetCurrentDirectory(), path).Replace('\\', '/');
            results.Add((Path.GetFileName(path), LoadFile(path, display, errors)));
        }

        return results;
    }

    /// <summary>A level ready to be built from a file that passed the level check, named <paramref name="fileName"/>.</summary>
    public static LoadedLevel FromChecked(LevelFile file, string fileName)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(fileName);
        return file.Layout is null ? throw new ArgumentException("the level file has not passed the level check", nameof(file)) : Build(file, fileName);
    }

    private static LoadedLevel Build(LevelFile file, string fileName)
    {
        var layout = file.Layout!;
        var name = string.IsNullOrWhiteSpace(file.Name) ? Path.GetFileNameWithoutExtension(fileName) : file.Name;
        var template = LevelBuilder.CreateTemplate(name, file, layout);
        return new LoadedLevel(fileName, template, layout.Length, file.Drinks.Count, file.Gates.Count, file.Finish!.Pads!.Count);
    }
}
