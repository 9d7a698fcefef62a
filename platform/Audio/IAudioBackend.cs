namespace Stoneleaf.Platform.Audio;

/// <summary>The engine service that turns clips into sound; hosts install one with <c>engine.SetService&lt;IAudioBackend&gt;(...)</c>, and <see cref="AudioService.For"/> falls back to <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing is heard (no device, or a headless run).</summary>
    bool IsSilent { get; }

    /// <summary>A new voice for <paramref name="clip"/>; never null: a clip the device cannot play gets a silent voice after one logged error.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
