using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Storage;

/// <summary>The background writer: one thread, one pending copy of the values, atomic replacement of the file.</summary>
public sealed partial class FileKeyValueStore
{
    private readonly object _gate = new();

    // Guarded by _gate.
    private Dictionary<string, StoreValue>? _pending;
    private Dictionary<string, StoreValue>? _failed;
    private bool _busy;
    private bool _stopping;
    private int _writesCompleted;

    // Set on the main thread when a key was found of the wrong type: the next write moves the file aside instead of
    // over the backup, which may hold the good value.
    private volatile bool _keepBackup;
    private string? _saveProblem;

    // Owned by the writer thread while it runs.
    private StoreFileLock? _lock;
    private bool _writeErrorLogged;
    private bool _syncWarningLogged;

    /// <summary>Called on the writer thread before each write; tests hold the writer here.</summary>
    internal Action? WriteStarting { get; set; }

    /// <summary>Writes that reached the disk so far.</summary>
    internal int WritesCompleted
    {
        get
        {
            lock (_gate)
            {
                return _writesCompleted;
            }
        }
    }

    private void Submit(Dictionary<string, StoreValue>? snapshot, bool retryFailed, bool wait)
    {
        lock (_gate)
        {
            Offer(snapshot, retryFailed);
            Monitor.PulseAll(_gate);
            while (wait && (_pending is not null || _busy))
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Replaces the pending copy (older unwritten copies are simply dropped). Call with _gate held.</summary>
    private void Offer(Dictionary<string, StoreValue>? snapshot, bool retryFailed)
    {
        if (snapshot is not null)
        {
            _pending = snapshot;
        }
        else if (retryFailed && _pending is null && _failed is not null)
        {
            _pending = _failed;
        }
    }

    private void RunWriter()
    {
        EngineLog.Use(_log);
        while (true)
        {
            Dictionary<string, StoreValue> job;
            lock (_gate)
            {
                while (_pending is null)
                {
                    if (_stopping)
                    {
                        return;
                    }

                    if (_failed is null)
                    {
                        Monitor.Wait(_gate);
                    }
                    else if (!Monitor.Wait(_gate, RetryDelay) && _pending is null && !_stopping)
                    {
                        _pending = _failed;
                    }
                }

                job = _pending;
                _pending = null;
                _failed = null;
                _busy = true;
            }

            var written = TryWrite(job);
            lock (_gate)
            {
                _busy = false;
                if (written)
                {
                    _writesCompleted++;
                }
                else if (_pending is null)
                {
                    _failed = job;
                }

                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool TryWrite(Dictionary<string, StoreValue> values)
    {
        try
        {
            WriteStarting?.Invoke();
            if (_lock is null)
            {
                // The lock could not be taken at start (for example the folder did not exist yet); it is needed before any write.
                _lock = StoreFileLock.TryAcquire(_lockPath, out var heldElsewhere, out var lockError)
                    ?? throw new IOException(heldElsewhere ? "another running instance holds the lock file" : lockError);
            }

            var bytes = KeyValueFileFormat.Write(values);
            using (var stream = new FileStream(_temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                if (_keepBackup)
                {
                    _keepBackup = false;
                    var aside = MoveAside(FilePath, allowed: true);
                    EngineLog.Warning($"Stored values: kept the backup copy {_backupPath}; the file with the mistyped entry was {aside}.", this);
                }
                else
                {
                    File.Move(FilePath, _backupPath, overwrite: true);
                }
            }

            File.Move(_temporaryPath, FilePath, overwrite: true);

            if (!DirectorySync.TrySync(_directory, out var syncError) && !_syncWarningLogged)
            {
                _syncWarningLogged = true;
                EngineLog.Warning($"Stored values: could not sync the folder {_directory} ({syncError}); the file is written but a power cut may undo the last save.", this);
            }

            Volatile.Write(ref _saveProblem, null);
            if (_writeErrorLogged)
            {
                _writeErrorLogged = false;
                EngineLog.Info($"Saving the stored values to {FilePath} works again.", this);
            }

            return true;
        }
        catch (Exception e)
        {
            Volatile.Write(ref _saveProblem, e.Message);
            if (!_writeErrorLogged)
            {
                _writeErrorLogged = true;
                EngineLog.Error($"Could not save the stored values to {FilePath}: {e.Message.TrimEnd('.')}; they are kept in memory and saving will be retried.", this);
            }

            TryDeleteTemporary();
            return false;
        }
    }

    private void TryDeleteTemporary()
    {
        try
        {
            if (File.Exists(_temporaryPath))
            {
                File.Delete(_temporaryPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }
}
