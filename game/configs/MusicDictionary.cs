namespace Corvale.Quenchway.Configs;

/// <summary>The configured music tracks by kind; a kind left out has no entry. Authored as an object keyed by the kind's name.</summary>
public sealed class MusicDictionary
{
    public AudioClipParameters? DefaultMusic;

    public bool TryGetValue(MusicTypes type, out AudioClipParameters? parameters)
    {
        parameters = type == MusicTypes.DefaultMusic ? DefaultMusic : null;
        return parameters is not null;
    }

    /// <summary>Every entry with its kind, for checking the authored clips.</summary>
    internal IEnumerable<(string Kind, AudioClipParameters? Parameters)> Entries() => [(nameof(DefaultMusic), DefaultMusic)];
}
