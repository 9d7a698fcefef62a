using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;

/// <summary>Direct reads and writes of the key-value store with its own bool (equal to 1) and colour ("#RRGGBBAA") encodings.</summary>
public static class Prefs
{
    public static void SetInt(string key, int value) => Engine.Current.Store.SetInt(key, value);

    public static int GetInt(string key, int deflt) => Engine.Current.Store.GetInt(key, deflt);

    public static void SetBool(string key, bool state) => Engine.Current.Store.SetInt(key, ToInt(state));

    /// <summary>True only when the stored int is exactly 1 (unlike the data managers, which read any non-zero as true).</summary>
    public static bool GetBool(string key, bool deflt) => Engine.Current.Store.GetInt(key, ToInt(deflt)) == 1;

    /// <summary>Flips the stored bool and returns the new state; on an absent key it stores and returns <paramref name="deflt"/>.</summary>
    public static bool ToggleBool(string key, bool deflt)
    {
        var store = Engine.Current.Store;
        var state = store.GetInt(key, ToInt(!deflt)) != 1;
        store.SetInt(key, ToInt(state));
        return state;
    }

    public static void SetColor(string key, Color col) => Engine.Current.Store.SetString(key, col.ToHex());

    /// <summary>The stored colour; text that is not a colour is logged and gives <paramref name="deflt"/>.</summary>
    public static Color GetColor(string key, Color deflt)
    {
        var text = Engine.Current.Store.GetString(key, deflt.ToHex());
        if (Color.TryParseHex(text, out var color))
        {
            return color;
        }

        EngineLog.Error($"[Prefs]: the value under \"{key}\" is not a colour of the form #RRGGBBAA: \"{text}\"");
        return deflt;
    }

    private static int ToInt(bool state) => state ? 1 : 0;
}
