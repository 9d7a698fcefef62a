using System.Globalization;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.App;

/// <summary>
/// <c>quenchway check [CONTENT-DIR]</c>: checks every configuration file, the level list against the level files
/// present, and every level file, printing a line per file as it goes and every problem with its place.
/// </summary>
internal static class ContentCheck
{
    /// <summary>Returns 0 when everything is sound, 1 when anything has a problem.</summary>
    public static int Run(string? directory, TextWriter output, TextWriter error)
    {
        var content = ContentFolders.ForChecking(directory);
        if (!Directory.Exists(content))
        {
            error.WriteLine($"quenchway: check: the content folder '{ContentFolders.Display(content)}' does not exist");
            return 1;
        }

        var levelsFolder = Path.Combine(content, LevelLoader.Folder);
        string[] levelFiles;
        try
        {
            levelFiles = Directory.Exists(levelsFolder)
                ? [.. Directory.GetFiles(levelsFolder, "*" + LevelLoader.Extension).Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quenchway: check: cannot read '{ContentFolders.Display(levelsFolder)}': {e.Message}");
            return 1;
        }

        // Some records check names against the game's catalogues (UI templates), which live on an engine.
        using var engine = new Stoneleaf.Platform.Core.Engine(new Stoneleaf.Platform.Core.EngineOptions { ContentDirectory = content });
        Content.UITemplates.Register(engine);
        var total = ConfigFiles.All.Count + levelFiles.Length;
        output.WriteLine($"checking {ContentFolders.Display(content)}: {ConfigFiles.All.Count} config files, {levelFiles.Length} level files");
        var errors = new ContentErrors();
        var failedFiles = 0;
        var step = 0;
        var listed = new HashSet<string>(StringComparer.Ordinal);

        // A record may also log what it corrects on load (an unknown UI template it clears): for a check, that is a problem of its file.
        var logged = new Stoneleaf.Platform.Diagnostics.RecordingLogSink();
        var sinks = Stoneleaf.Platform.Diagnostics.EngineLog.SetSinks(logged);
        try
        {
            CheckConfigs(content, errors, logged, listed, ref step, ref failedFiles, total, output, error);
        }
        finally
        {
            Stoneleaf.Platform.Diagnostics.EngineLog.SetSinks(sinks);
        }

        foreach (var path in levelFiles)
        {
            var before = errors.Count;
            var level = LevelLoader.LoadFile(path, ContentFolders.Display(path), errors);
            var note = level is null
                ? null
                : string.Create(CultureInfo.InvariantCulture, $": path {level.PathLength:0.0} units, {level.Drinks} drinks, {level.GatePairs} gate pairs, {level.FinishPads} finish pads")
                    + (listed.Count > 0 && !listed.Contains(Path.GetFileName(path)) ? " (not in the level list)" : "");
            failedFiles += Report(++step, total, ContentFolders.Display(path), note, errors, before, output, error);
        }

        output.WriteLine($"{total} files checked, {failedFiles} with problems, {errors.Count} problems in all");
        return errors.HasErrors ? 1 : 0;
    }

    private static void CheckConfigs(string content, ContentErrors errors, Stoneleaf.Platform.Diagnostics.RecordingLogSink logged, HashSet<string> listed, ref int step, ref int failedFiles, int total, TextWriter output, TextWriter error)
    {
        foreach (var (relative, check) in ConfigFiles.All)
        {
            var full = Path.Combine(content, relative);
            var shown = ContentFolders.Display(full);
            var before = errors.Count;
            logged.Clear();
            var ok = check(full, shown, errors);
            foreach (var line in logged.Errors)
            {
                errors.Add(new ContentError(shown, 0, 0, "", Stoneleaf.Platform.Diagnostics.LogText.Plain(line)));
            }

            if (ok && relative == ConfigFiles.RelativePath<LevelsConfig>())
            {
                var config = ContentLoader.LoadFile<LevelsConfig>(full, shown, new ContentErrors());
                listed.UnionWith(config?.Levels ?? []);
            }

            failedFiles += Report(++step, total, shown, ok ? "" : null, errors, before, output, error);
        }
    }

    // One line per file as soon as it is checked (the progress of a long check), then its problems.
    private static int Report(int step, int total, string file, string? note, ContentErrors errors, int before, TextWriter output, TextWriter error)
    {
        var failed = note is null || errors.Count > before;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{step}/{total}] {(failed ? "FAIL" : "ok  ")} {file}{(failed ? "" : note)}"));
        output.Flush();
        for (var i = before; i < errors.Count; i++)
        {
            error.WriteLine(errors[i].ToString());
        }

        error.Flush();
        return failed ? 1 : 0;
    }
}
