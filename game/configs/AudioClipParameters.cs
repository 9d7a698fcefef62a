using Stoneleaf.Platform.Audio;

namespace Corvale.Quenchway.Configs;

/// <summary>One configured clip and the volume it plays at.</summary>
public sealed class AudioClipParameters
{
    /// <summary>Prefix of a clip made in code rather than read from content/sounds ("tone:click", "tone:music", "tone:pickup", "tone:gate", "tone:flush", "tone:runout", "tone:coin", "tone:win", "tone:lose").</summary>
    public const string GeneratedPrefix = "tone:";

    public const float MaxVolume = 2f;

    /// <summary>The authored clip: a file in content/sounds (for example "click.wav") or a generated tone.</summary>
    public string? ClipName;

    /// <summary>Playback volume, 0 to 2.</summary>
    public float Volume = 1f;

    /// <summary>The clip to play, made from <see cref="ClipName"/> when the configuration is loaded; none when it could not be.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The pitches of a tone made in steps ("tone:pickup", "tone:runout"), lowest first; just <see cref="Clip"/> otherwise.</summary>
    public IReadOnlyList<AudioClip> Steps { get; private set; } = [];

    /// <summary>The clip for <paramref name="step"/>: its pitch when the tone comes in steps (the highest beyond them), else <see cref="Clip"/>.</summary>
    public AudioClip? ClipFor(int step) => Steps.Count == 0 ? Clip : Steps[Math.Clamp(step, 0, Steps.Count - 1)];

    /// <summary>Makes or reads the clip named by <see cref="ClipName"/>; false for a generated tone name that does not exist.</summary>
    internal bool ResolveClip()
    {
        Volume = Math.Clamp(Volume, 0f, MaxVolume);
        Steps = [];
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

        var tone = ClipName[GeneratedPrefix.Length..];
        Clip = tone switch
        {
            "click" => ToneGenerator.Click(),
            "music" => ToneGenerator.MusicLoop(),
            _ => null,
        };
        if (Clip is null && AppManagers.SoundTones.Make(tone) is { Length: > 0 } made)
        {
            Clip = made[0];
            Steps = made.Length > 1 ? made : [];
        }

        return Clip is not null;
    }
}
