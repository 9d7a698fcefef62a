using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Audio;

/// <summary>Finds the engine's <see cref="IAudioBackend"/> service, installing a <see cref="SilentAudioBackend"/> when the host gave none.</summary>
public static class AudioService
{
    public static IAudioBackend Backend => For(Engine.Current);

    public static IAudioBackend For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var backend = engine.GetService<IAudioBackend>();
        if (backend is null)
        {
            backend = new SilentAudioBackend();
            engine.SetService(backend);
        }

        return backend;
    }
}
