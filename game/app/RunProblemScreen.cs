using System.Numerics;
using R3;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.Storage;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.AppCore;

/// <summary>
/// Tells the player what keeps the game from being played, over everything else: when the run fails (broken content,
/// a start-up that ended in an error) a screen lists each problem (file, line, field and what is wrong) with a Quit
/// button, instead of a loading screen that never ends; and while progress cannot be saved, a small notice says why.
/// </summary>
public sealed class RunProblemScreen : Behaviour
{
    public const string ObjectName = "RunProblems";
    public const string ScreenName = "ProblemScreen";
    public const string QuitButtonName = "QuitButton";
    public const string NoticeName = "SaveNotice";
    public const string Title = "The game cannot be played";
    public const string Hint = "Fix what is listed here and start the game again. These lines are also in quenchway.log.";
    public const string QuitText = "Quit";
    public const string NoticePrefix = "Progress is not being saved: ";
    public const string MoreFormat = "... and {0} more (see quenchway.log)";
    public const string ReloadPanelName = "ReloadProblems";
    public const string ReloadTitle = "Not reloaded: the game keeps the last good version";

    /// <summary>Drawn over every other canvas, the fade included.</summary>
    public const int SortingOrder = 30000;

    private const int ShownProblems = 8;
    private const float TitleSize = 64f;
    private const float TextSize = 32f;
    private const float NoticeSize = 30f;
    private static readonly Color Backdrop = Color.FromHex("#1D3557");
    private static readonly Color TextColor = Color.White;
    private static readonly Color ProblemColor = Color.FromHex("#FFD9B0");
    private static readonly Color QuitColor = Color.FromHex("#E63946");
    private static readonly Color NoticeBackdrop = new(0f, 0f, 0f, 0.6f);

    private IDisposable? _failed;
    private RunFailure? _failure;
    private int _shownProblems;
    private Label? _notice;
    private SceneObject? _noticeStrip;
    private string? _noticeShown;
    private DisposableBag _bag;

    /// <summary>The screen, once the run has failed; null before.</summary>
    public SceneObject? Screen { get; private set; }

    /// <summary>The problem lines as shown on the screen.</summary>
    public Label? Problems { get; private set; }

    /// <summary>The problems of a saved file that live reload refused, as shown on the panel; null before the first.</summary>
    public Label? ReloadProblems { get; private set; }

    private SceneObject? _reloadPanel;

    /// <summary>
    /// Shows the problems of a file saved while the game runs (file, line, column, field) on a panel at the top, over
    /// the game, which plays on with the last good version; an empty list takes the panel away.
    /// </summary>
    public void ShowReloadProblems(IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (problems.Count == 0)
        {
            _reloadPanel?.SetActive(false);
            return;
        }

        if (_reloadPanel is null)
        {
            BuildReloadPanel();
        }

        ReloadProblems!.Text = ReloadTitle + "\n\n" + string.Join("\n", Shown(problems));
        _reloadPanel!.SetActive(true);
    }

    // The first problems, and a line counting the rest.
    private static List<string> Shown(IReadOnlyList<string> problems)
    {
        var lines = problems.Take(ShownProblems).ToList();
        if (problems.Count > ShownProblems)
        {
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, MoreFormat, problems.Count - ShownProblems));
        }

        return lines;
    }

    private void BuildReloadPanel()
    {
        // Below the top counters, clear of the steering area; it takes no pointer, so the game can still be played. The
        // title and the lines are one label, so that a long line wraps into the lines below it and never over the title.
        var (panel, problems) = TextStrip(ReloadPanelName, new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(1020f, 480f), new Color(Backdrop.R, Backdrop.G, Backdrop.B, 0.92f), 24f, new Vector2(28f, 20f));
        _reloadPanel = panel;
        problems.Alignment = TextAlignment.UpperLeft;
        problems.Color = ProblemColor;
        ReloadProblems = problems;
    }

    /// <summary>Builds the always-present, mostly empty canvas the screen and the notice appear on.</summary>
    public static RunProblemScreen Create()
    {
        var root = UIObject.Create(ObjectName);
        root.SetActive(false);
        root.AddComponent<Stoneleaf.Utilities.DontDestroyOnSceneLoad>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var screen = root.AddComponent<RunProblemScreen>();
        root.SetActive(true);
        return screen;
    }

    protected override void OnEnabled()
    {
        var failure = RunFailure.For(SceneObject.Engine);
        _failure = failure;
        _failed = failure.Failed.Subscribe(this, static (failed, screen) =>
        {
            if (failed)
            {
                screen.Show();
            }
        });
    }

    protected override void OnDisabled()
    {
        _failed?.Dispose();
        _failed = null;
    }

    protected override void OnDestroyed() => _bag.Dispose();

    // Reads one field a frame; the text is only made when the problem changes.
    protected override void OnFrame()
    {
        // Problems found after the screen went up (a start-up that gave up after a broken file) join the list.
        if (Screen is not null && _failure is { } failure && failure.Problems.Count != _shownProblems)
        {
            Show();
        }

        var problem = (SceneObject.Engine.Store as FileKeyValueStore)?.SaveProblem;
        if (ReferenceEquals(problem, _noticeShown))
        {
            return;
        }

        _noticeShown = problem;
        _notice ??= BuildNotice();
        _noticeStrip!.SetActive(problem is not null);
        _notice.Text = problem is null ? "" : NoticePrefix + problem;
    }

    private void Show()
    {
        var failure = RunFailure.For(SceneObject.Engine);
        _shownProblems = failure.Problems.Count;
        var lines = Shown(failure.Problems);

        if (Screen is null)
        {
            Build();
        }

        Problems!.Text = string.Join("\n\n", lines);
        Screen!.SetActive(true);
    }

    private void Build()
    {
        var screen = UIObject.Create(ScreenName, Transform);
        screen.Rect().Stretch();
        Screen = screen;

        // Catches every pointer, so nothing under the screen can be pressed.
        var backdrop = UIObject.Create<Image>("Backdrop", screen.Transform);
        backdrop.RectTransform.Stretch();
        backdrop.Color = Backdrop;

        var title = UIObject.Create<Label>("Title", screen.Transform);
        title.RectTransform.Place(new Vector2(0.5f, 0.88f), Vector2.Zero, new Vector2(980f, 120f));
        title.Text = Title;
        title.FontSize = TitleSize;
        title.Color = TextColor;

        var hint = UIObject.Create<Label>("Hint", screen.Transform);
        hint.RectTransform.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(960f, 110f));
        hint.Text = Hint;
        hint.FontSize = TextSize;
        hint.Bold = false;
        hint.WordWrap = true;
        hint.Color = TextColor;

        var problems = UIObject.Create<Label>("Problems", screen.Transform);
        problems.RectTransform.Place(new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(960f, 1000f));
        problems.FontSize = TextSize;
        problems.Bold = false;
        problems.WordWrap = true;
        problems.Alignment = TextAlignment.UpperLeft;
        problems.Color = ProblemColor;
        problems.RaycastTarget = false;
        Problems = problems;

        var quit = UIObject.Create<Image>(QuitButtonName, screen.Transform);
        quit.RectTransform.Place(new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(420f, 140f));
        quit.Color = QuitColor;
        quit.CornerRadius = 36f;
        var quitLabel = UIObject.Create<Label>("Label", quit.Transform);
        quitLabel.RectTransform.Stretch();
        quitLabel.Text = QuitText;
        quitLabel.FontSize = TitleSize;
        quitLabel.Color = TextColor;
        quitLabel.RaycastTarget = false;
        var button = quit.SceneObject.AddComponent<Button>();
        button.TargetGraphic = quit;
        button.OnClick.Subscribe(SceneObject.Engine, static (_, engine) => engine.Quit()).AddTo(ref _bag);

        // The notice, if shown, stays above the screen's backdrop.
        _noticeStrip?.Transform.SetAsLastSibling();
    }

    private Label BuildNotice()
    {
        // At the bottom, clear of the level and money counters at the top.
        var (strip, text) = TextStrip(NoticeName, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1020f, 96f), NoticeBackdrop, 20f, new Vector2(24f, 0f));
        _noticeStrip = strip;
        return text;
    }

    // A rounded strip that takes no pointer, with a wrapping label filling it inside the padding.
    private (SceneObject Strip, Label Text) TextStrip(string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float radius, Vector2 padding)
    {
        var strip = UIObject.Create<Image>(name, Transform);
        strip.RectTransform.Place(anchor, offset, size);
        strip.Color = color;
        strip.CornerRadius = radius;
        strip.RaycastTarget = false;
        var text = UIObject.Create<Label>("Text", strip.Transform);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = padding;
        text.RectTransform.OffsetMax = -padding;
        text.WordWrap = true;
        text.FontSize = NoticeSize;
        text.Bold = false;
        text.Color = TextColor;
        text.RaycastTarget = false;
        return (strip.SceneObject, text);
    }
}
