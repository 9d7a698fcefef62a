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

    private readonly HashSet<string> _mistypedKeys = new(StringComparer.Ordinal);
    private Dictionary<string, StoreValue>? _backupValues;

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

        if (main == ReadOutcome.Missing && TryRecoverTemporary(mayMoveAside))
        {
            return;
        }

        var backup = TryRead(_backupPath, out values, out var backupProblem);
        if (backup == ReadOutcome.Loaded)
        {
            _values.Load(values!);
            if (main == ReadOutcome.Bad)
            {
                EngineLog.Error($"Stored values: {mainNote}; loaded the backup copy {_backupPath}.", this);
            }
            else if (!Directory.Exists(FilePath))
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

    /// <summary>
    /// A kill between a write's two renames leaves no file but a complete temporary copy newer than the backup: that
    /// copy is the latest save, so it is loaded (and put in place of the file) rather than the older backup.
    /// </summary>
    private bool TryRecoverTemporary(bool mayMoveAside)
    {
        if (TryRead(_temporaryPath, out var values, out _) != ReadOutcome.Loaded)
        {
            return false;
        }

        try
        {
            if (File.Exists(_backupPath) && File.GetLastWriteTimeUtc(_temporaryPath) < File.GetLastWriteTimeUtc(_backupPath))
            {
                return false;
            }

            _values.Load(values!);
            var note = "";
            if (mayMoveAside)
            {
                File.Move(_temporaryPath, FilePath);
                note = " and put it in place";
            }

            EngineLog.Warning($"Stored values: {FilePath} is missing; recovered the newer complete copy {_temporaryPath}{note}.", this);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Stored values: {FilePath} is missing; loaded the newer complete copy {_temporaryPath} but could not put it in place ({e.Message}).", this);
            return true;
        }
    }

    /// <summary>
    /// A key read as another type than it holds (for example a hand edit wrote "Level" as a float) is a read failure of
    /// that key, not a reset: the backup copy is kept through the next write, and its value of the right type, if it has
    /// one, is put back; otherwise the key reads as the caller's default. One error line per key.
    /// </summary>
    private void CheckKind(string key, StoreValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var stored) || stored.Kind == kind || !_mistypedKeys.Add(key))
        {
            return;
        }

        _keepBackup = true;
        _backupValues ??= TryRead(_backupPath, out var backup, out _) == ReadOutcome.Loaded ? backup! : [];
        var found = $"Stored values: the entry \"{key}\" in {FilePath} is {Describe(stored.Kind)}, not {Describe(kind)}";
        if (_backupValues.TryGetValue(key, out var previous) && previous.Kind == kind)
        {
            _values.Restore(key, previous);
            EngineLog.Error($"{found}; took its value from the backup copy {_backupPath}, which is kept.", this);
        }
        else
        {
            EngineLog.Error($"{found}; it reads as the default, and the backup copy {_backupPath} is kept.", this);
        }
    }

    private static string Describe(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "a whole number",
        StoreValueKind.Float => "a number with a fraction",
        _ => "text",
    };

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
