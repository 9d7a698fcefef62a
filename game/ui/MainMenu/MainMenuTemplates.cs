using System.Numerics;
using Corvale.Quenchway.AppCore;
using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The main menu window's template: the blur layer, the title on its plate and the wide play button in the lower third.</summary>
public static class MainMenuTemplates
{
    public const string PlayButtonName = "PlayButton";
    public const string PlayText = "PLAY";

    /// <summary>The blur strength behind the menu (about twelve pixels of radius on a 1080-pixel-wide view).</summary>
    public const float BlurStrength = 3f;

    private const float TitleHeight = LoadingScene.TitleAnchorY;

    public static readonly Color PlayColor = Color.FromHex("#FF4D6D");
    public static readonly Color PlayEdgeColor = Color.FromHex("#C9184A");

    public static ObjectTemplate MainMenu { get; } = new(nameof(UIWMain), Build, typeof(UIWMain), UIDraw.RectRoot);

    private static void Build(SceneObject root)
    {
        root.Layer = UIObject.UILayer;
        root.Rect().Stretch();
        var window = root.AddComponent<UIWMain>();
        window._accompanyingPanels.Add(typeof(UIPSettings));
        window._accompanyingPanels.Add(typeof(UIPLevelIndicator));
        window._accompanyingPanels.Add(typeof(UIPMoneyIndicator));

        var blur = ScreenWidgets.Stretched("Blur", root.Transform);
        var material = ScreenBlur.CreateDefaultMaterial();
        material.SetFloat(AppConsts.ShaderSize, BlurStrength);
        var veil = blur.AddComponent<Image>();
        veil.RaycastTarget = false;
        veil.Material = material;
        SchemeTints.Follow(veil, SchemeTints.MenuVeil);
        blur.AddComponent<ScreenBlur>().Material = material;
        window._blurObject = blur;

        var plate = UIObject.Create<Image>("TitlePlate", root.Transform);
        // Behind the loading screen's title, drawn at the same place and size, so the cross-fade shows one title; clear of the unfolded settings column.
        plate.RectTransform.Place(new Vector2(0.5f, TitleHeight), Vector2.Zero, new Vector2(1000f, 260f));
        plate.CornerRadius = 70f;
        plate.RaycastTarget = false;
        SchemeTints.Follow(plate, SchemeTints.TitlePlate);

        var title = ScreenWidgets.Text("Title", root.Transform, LoadingScene.Title, LoadingScene.TitleSize, Color.White,
            new Vector2(0.5f, TitleHeight), Vector2.Zero, LoadingScene.TitleBox);
        title.OutlineWidth = LoadingScene.TitleOutlineWidth;

        var play = ScreenWidgets.ChunkyButton(PlayButtonName, root.Transform, new Vector2(0.5f, 0.24f), Vector2.Zero,
            new Vector2(780f, 220f), PlayColor, PlayEdgeColor, PlayText, 60f);
        play.Button.OnClick.AddListener(window.OnPlayButtonClick);
        window._playButton = play.Button;
    }
}
