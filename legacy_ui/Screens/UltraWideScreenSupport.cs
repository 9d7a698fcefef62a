using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>Fits the roots of a legacy manager's screens into the safe area on displays taller than 9 by 16.2, once, on its first frame.</summary>
public class UltraWideScreenSupport : Behaviour
{
    /// <summary>Screens at this width-to-height ratio or wider (5:9, 16:9 portrait) are left alone.</summary>
    public const float TallestUnadaptedRatio = 0.5555555f;

    public const string MissingManagerMessage = "[UltraWideScreenSupport]: there is no UIBaseManager on this object; nothing was adapted.";

    protected override void OnFirstFrame()
    {
        float width = DeviceInfo.ScreenWidth;
        float height = DeviceInfo.ScreenHeight;
        if (width / height >= TallestUnadaptedRatio)
        {
            return;
        }

        var manager = GetComponent<UIBaseManager>();
        if (manager is null)
        {
            EngineLog.Error(MissingManagerMessage, this);
            return;
        }

        var safe = DeviceInfo.SafeArea;
        foreach (var screen in manager.Screens)
        {
            var scaler = screen.Canvas?.GetComponent<CanvasScaler>();
            if (scaler is null || screen.Root is null)
            {
                EngineLog.Error($"[UltraWideScreenSupport]: the screen {screen.Name} needs a canvas scaler and a root; it was not adapted.", screen);
                continue;
            }

            var unitsPerPixel = scaler.ReferenceResolution.Y / height;

            // The top gives up half of all the height outside the safe area, not just the top inset.
            screen.Root.OffsetMin = new Vector2(0f, safe.Y * unitsPerPixel);
            screen.Root.OffsetMax = new Vector2(0f, -((height - safe.Height) * 0.5f) * unitsPerPixel);
        }
    }
}
