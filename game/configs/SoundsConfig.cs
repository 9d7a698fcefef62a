using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>The game's clips and volumes, authored in content/config/SoundsConfig.json.</summary>
public sealed class SoundsConfig : IContentValidation
{
    public MusicDictionary Music = new();

    public SoundsDictionary Sounds = new();

    /// <summary>Makes or reads every authored clip; a generated tone name that does not exist rejects the record.</summary>
    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        Music ??= new MusicDictionary();
        Sounds ??= new SoundsDictionary();
        Resolve(Music.Entries(), nameof(Music), validation);
        Resolve(Sounds.Entries(), nameof(Sounds), validation);
    }

    private static void Resolve(IEnumerable<(string Kind, AudioClipParameters? Parameters)> entries, string path, ContentValidation validation)
    {
        foreach (var (kind, parameters) in entries)
        {
            if (parameters is not null && !parameters.ResolveClip())
            {
                validation.Error($"{path}.{kind}.ClipName", $"there is no generated tone named '{parameters.ClipName}'");
            }
        }
    }
}
