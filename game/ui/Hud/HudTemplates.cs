/*
 * Builds the object trees of three HUD panels in code, one private builder behind each public
 * template. A builder adds the panel component to the root, stretches the root over its parent,
 * draws shapes and labels, and stores the ones that change at run time in the component's internal
 * fields. Those fields are the only link to the panel classes: the counter indicators log an error
 * and stop when their label is missing, while the progress bar skips a missing image or label.
 */
using System.Numerics;
using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The authored templates of the HUD panels: the level pill at the top centre, money with a coin at the top right, the round progress bar.</summary>
public static class HudTemplates
{
    /// <summary>The top share of the view the HUD's pills and progress bar cover; world labels keep clear of it.</summary>
    public const float TopBand = 0.15f;

    private const float HudFontSize = 56f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    /// <summary>
    /// Internal because the round-end window draws its coins in these two colours too, so the
    /// flying coins match the counter they land on.
    /// </summary>
    internal static readonly Color Coin = Color.FromHex("#FFCA3A");
    internal static readonly Color CoinRim = Color.FromHex("#E09F00");
    private static readonly Color Progress = Color.FromHex("#8AC926");

    public static ObjectTemplate LevelIndicator { get; } = new(nameof(UIPLevelIndicator), BuildLevelIndicator, typeof(UIPLevelIndicator), UIDraw.RectRoot);

    public static ObjectTemplate MoneyIndicator { get; } = new(nameof(UIPMoneyIndicator), BuildMoneyIndicator, typeof(UIPMoneyIndicator), UIDraw.RectRoot);

    public static ObjectTemplate RoundProgress { get; } = new(nameof(UIPRoundProgress), BuildRoundProgress, typeof(UIPRoundProgress), UIDraw.RectRoot);

    private static void BuildLevelIndicator(SceneObject root)
    {
        var panel = root.AddComponent<UIPLevelIndicator>();
        root.Rect().Stretch();
        var pill = UIDraw.Shape("Pill", root.Transform, TopCentre, new Vector2(0f, -70f), new Vector2(340f, 100f), UIDraw.PillBack, 50f);
        SchemeTints.Follow(pill, SchemeTints.HudPlate);
        // The text matches what the panel shows for a stored level of 0, as its Format adds 1; it
        // stays visible until the first value is delivered.
        panel._currentLevelText = UIDraw.Text("LevelText", pill.Transform, Centre, Vector2.Zero, new Vector2(320f, 100f), string.Format(UIPLevelIndicator.LevelFormat, 1), HudFontSize);
    }

    private static void BuildMoneyIndicator(SceneObject root)
    {
        var panel = root.AddComponent<UIPMoneyIndicator>();
        root.Rect().Stretch();
        var pill = UIDraw.Shape("Pill", root.Transform, TopRight, new Vector2(-40f, -70f), new Vector2(280f, 100f), UIDraw.PillBack, 50f);
        SchemeTints.Follow(pill, SchemeTints.HudPlate);
        var left = new Vector2(0f, 0.5f);
        // The rim and the coin share a centre: 14 + 76/2 and 22 + 60/2 both give 52. Change an
        // offset and its size together, and keep the rim first so the coin covers its middle.
        UIDraw.Shape("CoinRim", pill.Transform, left, new Vector2(14f, 0f), new Vector2(76f, 76f), CoinRim, 38f);
        panel._coinIcon = UIDraw.Shape("Coin", pill.Transform, left, new Vector2(22f, 0f), new Vector2(60f, 60f), Coin, 30f).SceneObject.Transform as RectTransform;
        UIDraw.Text("CoinMark", pill.Transform, left, new Vector2(22f, 0f), new Vector2(60f, 60f), "$", 40f);
        panel._currentMoneyText = UIDraw.Text("MoneyText", pill.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(170f, 100f), "0", HudFontSize, TextAlignment.MiddleRight);
    }

    private static void BuildRoundProgress(SceneObject root)
    {
        var panel = root.AddComponent<UIPRoundProgress>();
        root.Rect().Stretch();
        var back = UIDraw.Shape("Bar", root.Transform, TopCentre, new Vector2(0f, -190f), new Vector2(600f, 36f), UIDraw.PillBack, 18f);
        SchemeTints.Follow(back, SchemeTints.HudPlate);
        var fill = UIDraw.Shape("Fill", back.Transform, Centre, Vector2.Zero, new Vector2(588f, 26f), Progress, 13f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; UIPRoundProgress.Show later writes a share from 0 to 1 here, so the bar
        // moves by fill amount and its size stays 588 by 26.
        fill.FillAmount = 0f;
        panel._fillImage = fill;
        panel._progressText = UIDraw.Text("ProgressText", back.Transform, Centre, new Vector2(0f, -50f), new Vector2(400f, 60f), "0%", 40f);
    }
}
