using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Storage;

/// <summary>
/// A key-value store kept in one human-readable JSON file that survives a killed process.
/// </summary>
/// <remarks>
/// <para>File format: one JSON object, key -> {"type": "int" | "float" | "string", "value": ...}. Floats that are not
/// finite are written as the strings "NaN", "Infinity" and "-Infinity" and read back as those values.</para>
/// <para>Threading: every member is called from the main thread. The frame loop calls <see cref="EndOfFrame"/> once per
/// frame; when anything changed it hands a copy of the values to a single background writer, which only ever writes
/// the newest copy it has been given. A frame never waits on the disk; <see cref="Flush"/> and <see cref="Dispose"/> do.</para>
/// <para>A write goes to "&lt;file&gt;.tmp", is flushed to the disk, the current file becomes "&lt;file&gt;.bak" (the
/// previous good copy) and the temporary file is renamed over the file; the folder is then synced where the system allows.
/// A failed write is logged once, the values stay in memory, and the write is retried on the next change or after
/// <see cref="RetryDelay"/>.</para>
/// <para>Loading: a file that cannot be read or parsed is renamed to "&lt;file&gt;.corrupt-&lt;timestamp&gt;", the backup
/// copy is used if it loads, else the store starts empty; one error line says what happened.</para>
/// <para>Second instance: the store holds "&lt;file&gt;.lock" open exclusively for its lifetime. When another running
/// process holds it, this store logs one error and runs memory-only: it loads the values but never writes
/// (<see cref="IsMemoryOnly"/>).</para>
/// </remarks>
public sealed partial class FileKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>How long the writer waits before trying a failed write again when nothing new arrives.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    private readonly MemoryKeyValueStore _values = new();

    // The log of the thread that opened the store; the writer thread logs there too.
    private readonly LogSinks _log = EngineLog.Sinks;
    private readonly string _directory;
    private readonly string _backupPath;
    private readonly string _temporaryPath;
    private readonly string _lockPath;
    private readonly Thread? _writer;
    private bool _disposed;

    public FileKeyValueStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = System.IO.Path.GetFullPath(path);
        _directory = System.IO.Path.GetDirectoryName(FilePath) ?? ".";
        _backupPath = FilePath + ".bak";
        _temporaryPath = FilePath + ".tmp";
        _lockPath = FilePath + ".lock";

        var heldElsewhere = false;
        var isFolder = Directory.Exists(FilePath);
        try
        {
            Directory.CreateDirectory(_directory);
            if (!isFolder)
            {
                _lock = StoreFileLock.TryAcquire(_lockPath, out heldElsewhere, out _);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be created: loading finds nothing and the first write reports the failure.
        }

        if (isFolder)
        {
            IsMemoryOnly = true;
            _saveProblem = $"{FilePath} is a folder, not a file";
            EngineLog.Error(
                $"Stored values: {FilePath} is a folder, not a file; this run keeps its changes in memory only and will not save them "
                + "(move the folder away to save again).",
                this);
        }
        else if (heldElsewhere)
        {
            IsMemoryOnly = true;
            _saveProblem = "another running instance of the game holds the stored values";
            EngineLog.Error(
                $"The stored values in {FilePath} are locked by another running instance of the game; "
                + "this instance keeps its changes in memory only and will not save them.",
                this);
        }

        Load(mayMoveAside: !IsMemoryOnly);

        if (!IsMemoryOnly)
        {
            _writer = new Thread(RunWriter) { IsBackground = true, Name = "Key-value store writer" };
            _writer.Start();
        }
    }

    /// <summary>The full path of the JSON file.</summary>
    public string FilePath { get; }

    /// <summary>True when another instance holds the lock or a folder stands where the file goes: values are loaded but never written.</summary>
    public bool IsMemoryOnly { get; }

    /// <summary>Why progress is not being saved right now (a full disk, a read-only folder, memory-only), or null while saving works.</summary>
    /// <remarks>Read from the main thread (a notice on screen); the writer sets and clears it.</remarks>
    public string? SaveProblem => Volatile.Read(ref _saveProblem);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.HasKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKind(key, StoreValueKind.Int);
        return _values.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        CheckKind(key, StoreValueKind.Float);
        return _values.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        CheckKind(key, StoreValueKind.String);
        return _values.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => _values.SetInt(key, value);

    public void SetFloat(string key, float value) => _values.SetFloat(key, value);

    public void SetString(string key, string value) => _values.SetString(key, value);

    public void DeleteKey(string key) => _values.DeleteKey(key);

    public void DeleteAll() => _values.DeleteAll();

    /// <summary>The frame loop's end phase: hands the values to the writer when anything changed this frame.</summary>
    public void EndOfFrame()
    {
        if (_values.HasChanges && _writer is not null && !_disposed)
        {
            Submit(_values.TakeSnapshot(), retryFailed: false, wait: false);
        }
    }

    /// <summary>Hands the current values to the writer now, changed or not; does not wait.</summary>
    public void Save()
    {
        if (_writer is not null && !_disposed)
        {
            Submit(_values.TakeSnapshot(), retryFailed: false, wait: false);
        }
    }

    /// <summary>Hands over any unsaved change (or retries a failed write at once) and waits until the writer is idle.</summary>
    public void Flush()
    {
        if (_writer is not null && !_disposed)
        {
            Submit(_values.HasChanges ? _values.TakeSnapshot() : null, retryFailed: true, wait: true);
        }
    }

    /// <summary>Writes what is unsaved, waits for it, stops the writer and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_writer is not null)
        {
            var snapshot = _values.HasChanges ? _values.TakeSnapshot() : null;
            bool lost;
            lock (_gate)
            {
                Offer(snapshot, retryFailed: true);
                _stopping = true;
                Monitor.PulseAll(_gate);
            }

            _writer.Join();
            lock (_gate)
            {
                lost = _failed is not null;
            }

            if (lost)
            {
                EngineLog.Error($"Could not save the stored values to {FilePath} before closing; the latest changes are lost.", this);
            }
        }

        _disposed = true;
        _lock?.Dispose();
        _lock = null;
    }
}
