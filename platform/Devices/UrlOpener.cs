using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Devices;

/// <summary>Finds the engine's <see cref="IUrlOpener"/> service: the host's, or else a recording one in headless runs and the desktop one otherwise.</summary>
public static class UrlOpener
{
    public static IUrlOpener Service => For(Engine.Current);

    public static bool Open(string address) => Service.Open(address);

    public static IUrlOpener For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var service = engine.GetService<IUrlOpener>();
        if (service is null)
        {
            service = engine.Options.Headless ? new RecordingUrlOpener() : new DesktopUrlOpener();
            engine.SetService(service);
        }

        return service;
    }
}
