using Stoneleaf.Platform.Diagnostics;

namespace Corvale.FrameworkUI;

/// <summary>
/// Moves a top and a bottom rectangle in from opposite vertical directions and fades an optional background after a
/// delay of its own each way; it also plays uninitialised.
/// </summary>
public class UIVerticalMovementInDifferentDirections : UIVerticalMovementTransition
{
    public float FadeInDelay { get; set; }

    public float FadeOutDelay { get; set; }

    protected override float BackgroundFadeInStart => FadeInDelay;

    protected override float BackgroundFadeOutStart => FadeOutDelay;

    protected override bool HasContent()
    {
        if (TopContent is not null && BottomContent is not null)
        {
            return true;
        }

        EngineLog.Error($"[{GetType().Name}]: the top and bottom contents must be set; it does not animate.", this);
        return false;
    }
}
