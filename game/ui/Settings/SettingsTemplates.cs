/*
 * Builds the settings panel's object tree in code and hands the parts to UIPSettings, which gives
 * them their behaviour. Settings wraps Build in a template whose root gets a rect transform from
 * UIDraw.RectRoot. Build adds the panel component, copies the colours into it, then stores each
 * button, icon, edge and label it creates in the panel's fields. Everything visible hangs under
 * one object fitted by UISafeArea, so positions count from the safe area's top left corner.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The settings panel's template: the gear at the top left, unfolding the sound, vibration and rate-us buttons downward.</summary>
public static class SettingsTemplates
{
    public const string SettingsButtonName = "SettingsButton";
    public const string SoundButtonName = "SoundButton";
    public const string VibrationButtonName = "VibrationButton";
    public const string RateUsButtonName = "RateUsButton";
    public const string RateUsThanksName = "RateUsThanks";
    public const string RateUsThanksText = "Thanks!";

    private const float ButtonSize = 130f;
    private const float Margin = 40f;
    /// <summary>
    /// The step from one button to the next, gear included: with 130-unit buttons it leaves a gap
    /// of 20.
    /// </summary>
    private const float Spacing = 150f;

    public static readonly Color GearColor = Color.FromHex("#3A86FF");
    public static readonly Color GearEdgeColor = Color.FromHex("#1D4ED8");
    public static readonly Color EnabledIconColor = Color.White;
    public static readonly Color DisabledIconColor = Color.FromHex("#E2E5E9");

    /// <summary>An "off" switch greys its whole round button: the disc and its edge, not only the glyph.</summary>
    public static readonly Color DisabledFaceColor = Color.FromHex("#9AA0A6");
    public static readonly Color DisabledEdgeColor = Color.FromHex("#6B7178");

    public static ObjectTemplate Settings { get; } = new(nameof(UIPSettings), Build, typeof(UIPSettings), UIDraw.RectRoot);

    private static void Build(SceneObject root)
    {
        root.Layer = UIObject.UILayer;
        root.Rect().Stretch();
        var panel = root.AddComponent<UIPSettings>();
        panel._enabledIconColor = EnabledIconColor;
        panel._disabledIconColor = DisabledIconColor;
        panel._enabledFaceColor = GearColor;
        panel._enabledEdgeColor = GearEdgeColor;
        panel._disabledFaceColor = DisabledFaceColor;
        panel._disabledEdgeColor = DisabledEdgeColor;

        var icons = ScreenIcons.For(root.Engine);
        var safe = ScreenWidgets.Stretched("SafeArea", root.Transform);
        safe.AddComponent<UISafeArea>();

        // The y axis points up, so every offset down from this top left anchor is negative.
        var topLeft = new Vector2(0f, 1f);
        var gear = ScreenWidgets.RoundIconButton(SettingsButtonName, safe.Transform, topLeft, new Vector2(Margin, -Margin),
            ButtonSize, GearColor, GearEdgeColor, icons.Gear);
        panel._settingsButton = gear.Button;

        // The three folding buttons share this parent, so UIPSettings unfolds them with a single
        // SetActive; the gear stays outside it and remains clickable while the menu is folded.
        var opened = UIObject.Create("OpenedPart", safe.Transform);
        // Starts one step below the gear, at y = -40 - 150 = -190, and is three steps (450) tall
        // for children at 0, -150 and -300. A fourth button needs a larger factor here.
        opened.Rect().Place(topLeft, new Vector2(Margin, -Margin - Spacing), new Vector2(ButtonSize, Spacing * 3f));
        panel._openedPart = opened;

        var sound = ScreenWidgets.RoundIconButton(SoundButtonName, opened.Transform, topLeft, Vector2.Zero,
            ButtonSize, GearColor, GearEdgeColor, icons.Sound);
        panel._soundButton = sound.Button;
        panel._soundIcon = sound.Icon;
        panel._soundEdge = Edge(sound.Button);

        var vibration = ScreenWidgets.RoundIconButton(VibrationButtonName, opened.Transform, topLeft, new Vector2(0f, -Spacing),
            ButtonSize, GearColor, GearEdgeColor, icons.Vibration);
        panel._vibrationButton = vibration.Button;
        panel._vibrationIcon = vibration.Icon;
        panel._vibrationEdge = Edge(vibration.Button);

        // Has its own fixed colours, and neither its icon nor its edge is stored: it is no on/off
        // switch, so Tint never recolours it.
        var rate = ScreenWidgets.RoundIconButton(RateUsButtonName, opened.Transform, topLeft, new Vector2(0f, -2f * Spacing),
            ButtonSize, Color.FromHex("#FFB703"), Color.FromHex("#D98E04"), icons.Rate);
        panel._rateUsButton = rate.Button;

        // Pressing rate-us always answers on screen, whether or not a browser opens the store page.
        var thanks = UIDraw.Text(RateUsThanksName, rate.Button.Transform, new Vector2(1f, 0.5f), new Vector2(150f, 0f), new Vector2(240f, 80f), RateUsThanksText, 52f);
        // Hidden until a press; as a child of the rate-us button it also disappears when the menu
        // folds.
        thanks.SceneObject.SetActive(false);
        panel._rateUsThanks = thanks;
    }

    /// <summary>
    /// RoundIconButton returns only the button and icon, so the edge is looked up by the child name
    /// used there. If the names stop matching this yields null, and Tint leaves the edge's colour
    /// alone.
    /// </summary>
    private static Image? Edge(Button button) => button.Transform.Find("Edge")?.SceneObject.GetComponent<Image>();
}
