using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>Shortcuts to the running engine's <see cref="ScreenService"/>, created with the default portrait size on first use.</summary>
public static class Screen
{
    public static int Width => Service.Width;

    public static int Height => Service.Height;

    public static PixelRect SafeArea => Service.SafeArea;

    public static ScreenService Service => For(Engine.Current);

    public static ScreenService For(Engine engine)
    {
        var service = engine.GetService<ScreenService>();
        if (service is null)
        {
            service = new ScreenService();
            engine.SetService(service);
        }

        return service;
    }
}
