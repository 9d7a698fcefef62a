namespace Stoneleaf.Platform.Storage;

/// <summary>
/// Keeps ints, floats and strings under string keys across runs of the game.
/// Each key holds one value of one type; reading it as another type gives the caller's default.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Every key that currently holds a value.</summary>
    IReadOnlyCollection<string> Keys { get; }

    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Asks for the current values to be written now rather than at the end of the frame; does not wait.</summary>
    void Save();

    /// <summary>The frame loop's end phase, once per frame: hands this frame's changes on for writing without waiting.</summary>
    void EndOfFrame();

    /// <summary>Waits until every change so far has been written (or the write has failed and been logged); used on quit.</summary>
    void Flush();
}
