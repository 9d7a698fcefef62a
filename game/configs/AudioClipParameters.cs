using Stoneleaf.Platform.Audio;

namespace Corvale.Quenchway.Configs;

/// <summary>One configured clip and the volume it plays at.</summary>
public sealed class AudioClipParameters
{
    /// <summary>Prefix of a clip made in code rather than read from content/sounds ("tone:click", "tone:music").</summary>
    public const string GeneratedPrefix = "tone:";

    public const float MaxVolume = 2f;

    /// <summary>The authored clip: a file in content/sounds (for example "click.wav") or a generated tone.</summary>
    public string? ClipName;

    /// <summary>Playback volume, 0 to 2.</summary>
    public float Volume = 1f;

    /// <summary>The clip to play, made from <see cref="ClipName"/> when the configuration is loaded; none when it could not be.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Makes or reads the clip named by <see cref="ClipName"/>; false for a generated tone name that does not exist.</summary>
    internal bool ResolveClip()
    {
        Volume = Math.Clamp(Volume, 0f, MaxVolume);
        if (string.IsNullOrEmpty(ClipName))
        {
            Clip = null;
            return true;
        }

        if (!ClipName.StartsWith(GeneratedPrefix, StringComparison.Ordinal))
        {
            // A missing or unreadable file is logged by the loader; the entry is then played as a missing clip.
            Clip = AudioClip.Load(ClipName);
            return true;
        }

        Clip = ClipName[GeneratedPrefix.Length..] switch
        {
            "click" => ToneGenerator.Click(),
            "music" => ToneGenerator.MusicLoop(),
            _ => null,
        };
        return Clip is not null;
    }
}
