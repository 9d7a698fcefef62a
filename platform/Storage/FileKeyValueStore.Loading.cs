using System.Globalization;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Storage;

/// <summary>Loading the file at start, with the fallbacks to the backup copy and to the defaults.</summary>
public sealed partial class FileKeyValueStore
{
    private enum ReadOutcome
    {
        Missing,
        Loaded,
        Bad,
    }

    private void Load(bool mayMoveAside)
    {
        var main = TryRead(FilePath, out var values, out var mainProblem);
        if (main == ReadOutcome.Loaded)
        {
            _values.Load(values!);
            return;
        }

        var mainNote = "";
        if (main == ReadOutcome.Bad)
        {
            mainNote = $"the file {FilePath} could not be read ({mainProblem}); {MoveAside(FilePath, mayMoveAside)}";
        }

        var backup = TryRead(_backupPath, out values, out var backupProblem);
        if (backup == ReadOutcome.Loaded)
        {
            _values.Load(values!);
            if (main == ReadOutcome.Bad)
            {
                EngineLog.Error($"Stored values: {mainNote}; loaded the backup copy {_backupPath}.", this);
            }
            else
            {
                // Only a write interrupted between its two renames leaves the backup without the file.
                EngineLog.Warning($"Stored values: {FilePath} is missing; loaded the backup copy {_backupPath}.", this);
            }

            return;
        }

        if (backup == ReadOutcome.Bad)
        {
            var backupNote = $"the backup copy {_backupPath} could not be read either ({backupProblem}); {MoveAside(_backupPath, mayMoveAside)}";
            var prefix = main == ReadOutcome.Bad ? mainNote + "; " : "";
            EngineLog.Error($"Stored values: {prefix}{backupNote}; starting from the defaults.", this);
        }
        else if (main == ReadOutcome.Bad)
        {
            EngineLog.Error($"Stored values: {mainNote}; there is no backup copy, starting from the defaults.", this);
        }
    }

    private static ReadOutcome TryRead(string path, out Dictionary<string, StoreValue>? values, out string? problem)
    {
        values = null;
        problem = null;
        try
        {
            if (!File.Exists(path))
            {
                return ReadOutcome.Missing;
            }

            values = KeyValueFileFormat.Read(File.ReadAllBytes(path));
            return ReadOutcome.Loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return ReadOutcome.Bad;
        }
    }

    private static string MoveAside(string path, bool allowed)
    {
        if (!allowed)
        {
            return "left it in place because another instance owns it";
        }

        var stamped = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = stamped;
        try
        {
            // Never replace an earlier corrupt copy: it may be what someone needs to look at.
            for (var n = 1; File.Exists(aside); n++)
            {
                aside = string.Create(CultureInfo.InvariantCulture, $"{stamped}-{n}");
            }

            File.Move(path, aside);
            return $"moved it to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }
}
