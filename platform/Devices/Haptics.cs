using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Devices;

/// <summary>Finds the engine's <see cref="IHaptics"/> service, installing a <see cref="RecordingHaptics"/> when the host gave none.</summary>
public static class Haptics
{
    public static IHaptics Service => For(Engine.Current);

    public static IHaptics For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var service = engine.GetService<IHaptics>();
        if (service is null)
        {
            service = new RecordingHaptics(engine.IsDevelopmentBuild);
            engine.SetService(service);
        }

        return service;
    }
}
