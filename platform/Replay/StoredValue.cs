using System.Globalization;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Replay;

/// <summary>One stored value as a recording keeps it: its key, its type ("int", "float" or "string") and its text.</summary>
public sealed record StoredValue(string Key, string Type, string Value)
{
    /// <summary>Every value of <paramref name="store"/>, by key in ordinal order.</summary>
    public static IReadOnlyList<StoredValue> Snapshot(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var values = new List<StoredValue>();
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
        {
            // The store gives the caller's default for a value of another type, so two defaults tell the type.
            if (store.GetInt(key, 1) == store.GetInt(key, 2))
            {
                values.Add(new StoredValue(key, "int", store.GetInt(key).ToString(CultureInfo.InvariantCulture)));
            }
            else if (BitConverter.SingleToInt32Bits(store.GetFloat(key, 1f)) == BitConverter.SingleToInt32Bits(store.GetFloat(key, 2f)))
            {
                values.Add(new StoredValue(key, "float", store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture)));
            }
            else
            {
                values.Add(new StoredValue(key, "string", store.GetString(key)));
            }
        }

        return values;
    }

    /// <summary>Empties <paramref name="store"/> and puts <paramref name="values"/> in it.</summary>
    public static void Restore(IKeyValueStore store, IReadOnlyList<StoredValue> values)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(values);
        store.DeleteAll();
        foreach (var value in values)
        {
            switch (value.Type)
            {
                case "int":
                    store.SetInt(value.Key, int.Parse(value.Value, CultureInfo.InvariantCulture));
                    break;
                case "float":
                    store.SetFloat(value.Key, float.Parse(value.Value, CultureInfo.InvariantCulture));
                    break;
                default:
                    store.SetString(value.Key, value.Value);
                    break;
            }
        }
    }
}
