using System.Globalization;
using System.Text.Json;
using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Modules.Data;

/// <summary>Base of managers that keep player data in the key-value store, with typed reads and writes and observable values bound to keys.</summary>
/// <remarks>
/// A binding loads the stored value once, then writes every later value back at once. Bindings live in
/// <c>LifetimeDisposables</c>, so they end when the manager is disabled and are made afresh on the next enable.
/// Bools are stored as 1/0 and read back as "not 0"; date-times as the decimal text of their packed 64-bit form.
/// </remarks>
public abstract class DataManager<T> : Manager<T>
    where T : DataManager<T>
{
    public const string SerializedReadErrorPrefix = "[DataManager]: couldn't get correct data for serializable from key ";

    /// <summary>The stored text that stands for "no date-time".</summary>
    public const string NoDateTimeText = "-1";

    private static readonly JsonSerializerOptions JsonOptions = JsonContracts.Using(new() { IncludeFields = true });

    /// <summary>Deletes every key of the store, including keys this manager never bound.</summary>
    public void ResetData() => Engine.Current.Store.DeleteAll();

    /// <summary>Asks the store to write its contents to storage now.</summary>
    public void SaveData() => Engine.Current.Store.Save();

    protected int GetIntFromPrefs(string prefKey, int noKeyValue) => Engine.Current.Store.GetInt(prefKey, noKeyValue);

    protected float GetFloatFromPrefs(string prefKey, float noKeyValue) => Engine.Current.Store.GetFloat(prefKey, noKeyValue);

    protected bool GetBoolFromPrefs(string prefKey, bool noKeyValue) =>
        Engine.Current.Store.GetInt(prefKey, noKeyValue ? 1 : 0) != 0;

    protected string GetStringFromPrefs(string prefKey, string noKeyResult) => Engine.Current.Store.GetString(prefKey, noKeyResult);

    /// <summary>The stored date-time, <paramref name="noKeyValue"/> when absent or "-1".</summary>
    /// <exception cref="FormatException">The stored text is not a packed date-time.</exception>
    protected DateTime GetDateTimeFromPrefs(string prefKey, DateTime noKeyValue)
    {
        var text = Engine.Current.Store.GetString(prefKey, NoDateTimeText);
        return text == NoDateTimeText ? noKeyValue : UnpackDateTime(prefKey, text);
    }

    /// <summary>The record stored as JSON; <paramref name="noKeyResult"/> when absent, and also (with an error line) when unreadable.</summary>
    protected TRecord GetSerializedFromPrefs<TRecord>(string prefKey, TRecord noKeyResult)
    {
        var store = Engine.Current.Store;
        if (!store.HasKey(prefKey))
        {
            return noKeyResult;
        }

        var text = store.GetString(prefKey, "");
        if (text.Length > 0)
        {
            try
            {
                if (JsonSerializer.Deserialize(text, JsonContracts.For<TRecord>(JsonOptions)) is { } record)
                {
                    return record;
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                // Reported below with the key, like every other unreadable record.
            }
        }

        EngineLog.Error(SerializedReadErrorPrefix + "\"" + prefKey + "\"");
        return noKeyResult;
    }

    protected void SetIntToPrefs(string prefKey, int setValue) => Engine.Current.Store.SetInt(prefKey, setValue);

    protected void SetFloatToPrefs(string prefKey, float setValue) => Engine.Current.Store.SetFloat(prefKey, setValue);

    protected void SetBoolToPrefs(string prefKey, bool setValue) => Engine.Current.Store.SetInt(prefKey, setValue ? 1 : 0);

    protected void SetStringToPrefs(string prefKey, string setValue) => Engine.Current.Store.SetString(prefKey, setValue);

    protected void SetDateTimeToPrefs(string prefKey, DateTime setValue) =>
        Engine.Current.Store.SetString(prefKey, PackDateTime(setValue));

    protected void SetSerializableToPrefs<TRecord>(string prefKey, TRecord setValue) =>
        Engine.Current.Store.SetString(prefKey, JsonSerializer.Serialize(setValue, JsonContracts.For<TRecord>(JsonOptions)));

    protected void BindIntRP(ObservableValue<int> property, string prefKey, int noKeyValue, bool saveOnChange) =>
        Bind(property, GetIntFromPrefs(prefKey, noKeyValue), prefKey, saveOnChange, SetIntToPrefs);

    protected void BindFloatRP(ObservableValue<float> property, string prefKey, float noKeyValue, bool saveOnChange) =>
        Bind(property, GetFloatFromPrefs(prefKey, noKeyValue), prefKey, saveOnChange, SetFloatToPrefs);

    protected void BindBoolRP(ObservableValue<bool> property, string prefKey, bool noKeyValue, bool saveOnChange) =>
        Bind(property, GetBoolFromPrefs(prefKey, noKeyValue), prefKey, saveOnChange, SetBoolToPrefs);

    protected void BindStringRP(ObservableValue<string> property, string prefKey, string noKeyValue, bool saveOnChange) =>
        Bind(property, GetStringFromPrefs(prefKey, noKeyValue), prefKey, saveOnChange, SetStringToPrefs);

    /// <exception cref="FormatException">The stored text is not a packed date-time; the binding is not made.</exception>
    protected void BindDateTimeRP(ObservableValue<DateTime> property, string prefKey, DateTime noKeyValue, bool saveOnChange) =>
        Bind(property, GetDateTimeFromPrefs(prefKey, noKeyValue), prefKey, saveOnChange, SetDateTimeToPrefs);

    /// <summary>The decimal text of <paramref name="value"/>'s ticks and kind packed into one signed 64-bit integer.</summary>
    internal static string PackDateTime(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    internal static DateTime UnpackDateTime(string prefKey, string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            try
            {
                return DateTime.FromBinary(packed);
            }
            catch (ArgumentException)
            {
                // Out of the date-time range: reported as the same format failure below.
            }
        }

        throw new FormatException($"[DataManager]: the value under key \"{prefKey}\" is not a stored date-time: \"{text}\"");
    }

    private void Bind<TValue>(ObservableValue<TValue> property, TValue stored, string prefKey, bool saveOnChange, Action<string, TValue> write)
    {
        ArgumentNullException.ThrowIfNull(property);
        property.Value = stored;

        // The current value arrives at once, so an absent key is created with its fallback here.
        property.Subscribe(value =>
            {
                write(prefKey, value);
                if (saveOnChange)
                {
                    SaveData();
                }
            })
            .AddTo(LifetimeDisposables);
    }
}
