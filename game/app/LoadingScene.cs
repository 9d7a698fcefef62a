using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.AppCore;

/// <summary>The authored first scene: only the loading screen, the game's name over a soft gradient with the loading text beneath.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";
    public const string Title = "Quenchway";
    public const string InitialText = "Loading";

    /// <summary>The screen's main colour; the main scene's first fade uses it so the hand-over is seamless.</summary>
    public static readonly Color BackgroundColor = Color.FromHex("#7EC8F8");

    private static readonly Color BottomColor = Color.FromHex("#E4F5FF");
    private static readonly Color TitleColor = Color.White;
    private static readonly Color TitleOutline = Color.FromHex("#1D3557");

    // The main menu draws its title at exactly this place, size and outline, so that the cross-fade shows one title.
    public const float TitleAnchorY = 0.6f;
    public const float TitleSize = 144f;
    public const float TitleOutlineWidth = 8f;
    public static readonly Vector2 TitleBox = new(1000f, 240f);

    private const float TextSize = 72f;
    private const int SortingOrder = 1000;

    public static SceneDefinition Definition { get; } = new(Name, _ => Build());

    private static void Build()
    {
        // First, so that a problem found while anything else starts is shown over it.
        var problems = RunProblemScreen.Create();
        if (Engine.Current.GetService<GameSetup>() is { LiveReload: true })
        {
            // On the problem screen's object, which shows what a saved file got wrong and lives as long as the run.
            problems.SceneObject.AddComponent<LiveReload>();
        }

        var root = UIObject.Create("AppLoader");
        root.SetActive(false);
        root.AddComponent<DontDestroyOnSceneLoad>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasGroup>();

        var background = UIObject.Create<Image>("Background", root.Transform);
        background.RectTransform.Stretch();
        background.Sprite = new Sprite(Texture.Generate(4, 64, (_, v) => Color.Lerp(BottomColor, BackgroundColor, v), "LoadingGradient"));

        var title = UIObject.Create<Label>("Title", root.Transform);
        title.RectTransform.Place(new Vector2(0.5f, TitleAnchorY), Vector2.Zero, TitleBox);
        title.Text = Title;
        title.FontSize = TitleSize;
        title.Color = TitleColor;
        title.OutlineColor = TitleOutline;
        title.OutlineWidth = TitleOutlineWidth;

        var text = UIObject.Create<Label>("LoadingText", root.Transform);
        text.RectTransform.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(800f, 120f));
        text.Text = InitialText;
        text.FontSize = TextSize;
        text.Color = TitleOutline;

        root.AddComponent<AppLoader>()._loadingText = text;
        root.SetActive(true);
    }
}
