namespace Stoneleaf.Platform.Storage;

/// <summary>A key-value store that lives only in memory; tests use it, and the file store keeps its values in one.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>True when a value changed since the last <see cref="TakeSnapshot"/>.</summary>
    internal bool HasChanges { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoreValueKind.Int, out var value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoreValueKind.Float, out var value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoreValueKind.String, out var value) ? value.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoreValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            HasChanges = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            HasChanges = true;
        }
    }

    /// <summary>Nothing to write: the values only ever live in memory.</summary>
    public void Save()
    {
    }

    /// <summary>Nothing to hand on: the values only ever live in memory.</summary>
    public void EndOfFrame()
    {
    }

    /// <summary>Nothing to wait for: the values only ever live in memory.</summary>
    public void Flush()
    {
    }

    /// <summary>Copies the values for the writer thread and clears <see cref="HasChanges"/>.</summary>
    internal Dictionary<string, StoreValue> TakeSnapshot()
    {
        HasChanges = false;
        return new Dictionary<string, StoreValue>(_values, StringComparer.Ordinal);
    }

    /// <summary>Replaces every value with loaded ones; loading is not a change.</summary>
    internal void Load(Dictionary<string, StoreValue> values)
    {
        _values.Clear();
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }

        HasChanges = false;
    }

    /// <summary>The value under <paramref name="key"/> whatever its type.</summary>
    internal bool TryGetValue(string key, out StoreValue value) => _values.TryGetValue(key, out value);

    /// <summary>Puts a value back as it was stored (a change, written like any other).</summary>
    internal void Restore(string key, StoreValue value) => Set(key, value);

    private bool TryGet(string key, StoreValueKind kind, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        _values[key] = value;
        HasChanges = true;
    }
}
