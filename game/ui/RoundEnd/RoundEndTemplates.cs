/*
 * Builds the round-end window: a backdrop, a sliding panel holding a win and a lose variant, one
 * continue button for both, and a set of hidden coins. The builder hands the parts that vary to
 * UIWRoundEnd through its internal fields and list. Order matters: the win variant has to exist
 * before the coins are added, and later siblings draw over earlier ones.
 */
using System.Numerics;
using Corvale.FrameworkUI;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Tweens;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>
/// The round-end window's template: a full-width panel that slides in, green with the level and a cheerful line after
/// a win, red after a loss, with a big continue button.
/// </summary>
public static class RoundEndTemplates
{
    public const string ContinueButtonName = "ContinueButton";
    public const string ContinueText = "CONTINUE";
    public const string WinLine = "Awesome! Level complete!";
    public const string LoseLine = "So close! Try again";

    private const float PanelHeight = 1000f;
    private const float SlideSeconds = 0.45f;

    // How many coins fly to the counter after a win (fewer when fewer were won).
    private const int FlyingCoins = 8;

    public static readonly Color WinColor = Color.FromHex("#2DC653");
    public static readonly Color LoseColor = Color.FromHex("#E63946");
    public static readonly Color ContinueColor = Color.FromHex("#FFB703");
    public static readonly Color ContinueEdgeColor = Color.FromHex("#D98E04");

    /// <summary>Where the panel waits off screen before sliding in from the left.</summary>
    public static readonly Vector2 HiddenPosition = new(-1400f, 0f);

    public static ObjectTemplate RoundEnd { get; } = new(nameof(UIWRoundEnd), Build, typeof(UIWRoundEnd), UIDraw.RectRoot);

    private static void Build(SceneObject root)
    {
        root.Layer = UIObject.UILayer;
        root.Rect().Stretch();
        var window = root.AddComponent<UIWRoundEnd>();
        // Brings the money counter up with this window, as its coin is the target the flying coins
        // land on.
        window._accompanyingPanels.Add(typeof(UIPMoneyIndicator));

        var backdrop = ScreenWidgets.Stretched("Backdrop", root.Transform).AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.35f);

        var panel = UIObject.Create("Panel", root.Transform);
        var rect = panel.Rect();
        // The anchors span the parent's full width at mid height, so SizeDelta adds 0 to the width
        // and alone sets the height: a parent 1080 wide gives a panel of 1080 by 1000.
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(0f, PanelHeight);
        rect.AnchoredPosition = Vector2.Zero;

        (window._winVariant, window._winLevelText) = Variant("WinVariant", panel.Transform, WinColor, WinLine);
        // Needs _winVariant from the line above, since the coin row is placed inside it.
        AddCoins(window, root.Transform);
        (window._loseVariant, window._loseLevelText) = Variant("LoseVariant", panel.Transform, LoseColor, LoseLine);

        // Created after both variants so it draws above either one, and placed inside the panel so
        // it slides along with it.
        var proceed = ScreenWidgets.ChunkyButton(ContinueButtonName, panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f),
            new Vector2(760f, 210f), ContinueColor, ContinueEdgeColor, ContinueText, 60f);
        proceed.Button.OnClick.AddListener(window.OnContinueButtonClick);

        var slide = panel.AddComponent<UIPanelSimpleMoving>();
        // The panel is as wide as its parent, so a shift of 1400 to the left takes it fully out of
        // view only while the parent is at most 1400 wide.
        slide.HidenAnchoredPosition = HiddenPosition;
        slide.ShownAnchoredPosition = Vector2.Zero;
        // OutQuad slows the panel down as it arrives; InQuad speeds it up as it leaves.
        slide.ShowPanelEase = Ease.OutQuad;
        slide.HidePanelEase = Ease.InQuad;
        slide.Duration = SlideSeconds;

        // As the editor would: the transition knows its view, whose content is the panel itself.
        panel.AddComponent<UIPanelView>().Initialize(null!);
    }

    // The win's coin count under its line, and the coins that fly from it to the money counter, drawn over everything.
    private static void AddCoins(UIWRoundEnd window, Transform root)
    {
        // The row is a child of the win variant, so it shows and hides with it and never appears
        // after a loss.
        var row = UIObject.Create("Coins", window._winVariant!.Transform);
        row.Rect().Place(new Vector2(0.5f, 0.40f), Vector2.Zero, new Vector2(520f, 140f));
        var left = new Vector2(0f, 0.5f);
        // Rim and coin are concentric here as well: 40 + 120/2 and 50 + 100/2 both give 100.
        UIDraw.Shape("CoinRim", row.Transform, left, new Vector2(40f, 0f), new Vector2(120f, 120f), HudTemplates.CoinRim, 60f);
        var coin = UIDraw.Shape("Coin", row.Transform, left, new Vector2(50f, 0f), new Vector2(100f, 100f), HudTemplates.Coin, 50f);
        UIDraw.Text("CoinMark", coin.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), "$", 64f);
        window._coinsOrigin = coin.SceneObject.Transform as RectTransform;
        // The 0 is only the authored text; the label goes to the window, which can then write the
        // real count.
        var count = ScreenWidgets.Text("CoinsText", row.Transform, string.Format(System.Globalization.CultureInfo.InvariantCulture, UIWRoundEnd.CoinsFormat, 0),
            ScreenWidgets.TitleSize, Color.White, new Vector2(0.62f, 0.5f), Vector2.Zero, new Vector2(360f, 140f));
        count.OutlineWidth = 8f;
        window._winCoinsText = count;

        // The flying coins are children of the window's root, not of the panel, so they neither
        // slide with it nor hide with a variant. Being created after the panel, they draw over it.
        for (var i = 0; i < FlyingCoins; i++)
        {
            var flying = UIDraw.Shape("FlyingCoin" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), HudTemplates.Coin, 32f);
            UIDraw.Shape("Rim", flying.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), HudTemplates.CoinRim, 22f);
            flying.SceneObject.SetActive(false);
            // This cast throws at once if the shape had no RectTransform, so the list never holds
            // a null entry.
            window._flyingCoins.Add((RectTransform)flying.SceneObject.Transform);
        }
    }

    /// <summary>
    /// Builds one coloured variant that fills the panel. The level label is returned along with the
    /// object because its number changes from round to round; the cheer line is fixed per variant
    /// and needs no reference.
    /// </summary>
    private static (SceneObject Variant, Label LevelText) Variant(string name, Transform parent, Color color, string line)
    {
        var variant = ScreenWidgets.Stretched(name, parent);
        variant.AddComponent<Image>().Color = color;
        var level = ScreenWidgets.Text("LevelText", variant.Transform, string.Format(System.Globalization.CultureInfo.InvariantCulture, UIWRoundEnd.LevelFormat, 1),
            ScreenWidgets.TitleSize, Color.White, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1000f, 180f));
        level.OutlineWidth = 8f;
        var cheer = ScreenWidgets.Text("Line", variant.Transform, line, ScreenWidgets.BodyTextSize, Color.White,
            new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1000f, 120f));
        cheer.OutlineWidth = 4f;
        return (variant, level);
    }
}
