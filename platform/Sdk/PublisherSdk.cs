using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Sdk;

/// <summary>Hands out the engine's publisher SDK, installing the event-file one when the host provided none.</summary>
public static class PublisherSdk
{
    /// <summary>The SDK of <paramref name="engine"/>: its <see cref="IPublisherSdk"/> service, created on first use.</summary>
    public static IPublisherSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<IPublisherSdk>() is { } sdk)
        {
            return sdk;
        }

        var created = new EventFilePublisherSdk(engine.Options.DataDirectory);
        engine.SetService<IPublisherSdk>(created);
        return created;
    }
}
