/*
 * Validates one folder of level files and reports each one with an exit code for scripts. Control
 * runs straight through: choose the folder, let LevelLoader.CheckFolder load the files while
 * adding their problems to one shared ContentErrors, then print a line per file, the collected
 * problems and a summary. Results go to the output writer and problems to the error writer, so the
 * two can be redirected apart.
 */
using System.Globalization;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.App;

/// <summary><c>quenchway levels check [DIR]</c>: the level part of <c>quenchway check</c>, for one folder of level files.</summary>
internal static class LevelCheck
{
    /// <summary>Returns 0 when every file is sound, 1 when any file has a problem or there is nothing to check.</summary>
    public static int Run(string? directory, TextWriter output, TextWriter error)
    {
        // A given directory is taken as the level folder itself; only the default adds the level
        // subfolder to a content folder.
        var folder = directory ?? Path.Combine(ContentFolders.ForChecking(null), LevelLoader.Folder);
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"quenchway: levels check: the folder '{folder}' does not exist");
            return 1;
        }

        var errors = new ContentErrors();
        IReadOnlyList<(string File, LoadedLevel? Level)> results;
        try
        {
            results = LevelLoader.CheckFolder(folder, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quenchway: levels check: cannot read '{folder}': {e.Message}");
            return 1;
        }

        // An empty folder counts as failure, so a mistyped path cannot pass as a sound set of
        // levels.
        if (results.Count == 0)
        {
            error.WriteLine($"quenchway: levels check: there are no {LevelLoader.Extension} files in '{folder}'");
            return 1;
        }

        foreach (var (file, level) in results)
        {
            output.WriteLine(level is null
                ? $"FAIL {file}"
                : string.Create(CultureInfo.InvariantCulture, $"ok   {file}: path {level.PathLength:0.0} units, {level.Drinks} drinks, {level.GatePairs} gate pairs, {level.FinishPads} finish pads"));
        }

        foreach (var problem in errors)
        {
            error.WriteLine(problem.ToString());
        }

        var failed = results.Count(r => r.Level is null);
        output.WriteLine($"{results.Count} level files checked, {failed} with problems, {errors.Count} problems in all");
        // The exit code follows the collected errors, not the number of null levels counted above.
        return errors.HasErrors ? 1 : 0;
    }
}
