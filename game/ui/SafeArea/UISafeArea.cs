using System.Numerics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.UI;

/// <summary>Fits its UI rectangle into the screen's safe area (clear of notches and rounded corners) once, when created.</summary>
public sealed class UISafeArea : MBWithLog
{
    public const string NoRectTransformMessage = "Cannot apply safe area - no RectTransform found.";

    private RectTransform? _panel;
    private PixelRect _safeAreaRect;

    protected override void OnCreate()
    {
        _panel = Transform as RectTransform;
        if (_panel is null)
        {
            LogError(NoRectTransformMessage);
            Stoneleaf.Platform.Core.SceneObject.Destroy(SceneObject);
            return;
        }

        var screen = Screen.For(SceneObject.Engine);
        _safeAreaRect = screen.SafeArea;
        ApplySafeArea(_safeAreaRect, screen.Width, screen.Height);
    }

    // The offsets stay as authored: with zero offsets the rectangle covers exactly the safe area.
    private void ApplySafeArea(PixelRect r, float width, float height)
    {
        _panel!.AnchorMin = new Vector2(r.X / width, r.Y / height);
        _panel.AnchorMax = new Vector2((r.X + r.Width) / width, (r.Y + r.Height) / height);
    }
}
