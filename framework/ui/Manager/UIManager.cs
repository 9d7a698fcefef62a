using R3;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Core.UI.Manager;

/// <summary>Owns the game's interface: its containers, its windows and panels, the window history and the full-screen fade.</summary>
/// <remarks>
/// It sits on the scene object of the main screen canvas. When created it builds its containers, starts the fade and
/// begins creating the configured entities over the following frames; it registers with the managers registry when
/// enabled, without any asynchronous initialisation, and is never catalogued. Everything runs on the main thread.
/// </remarks>
public partial class UIManager : ManagersCore.Manager
{
    /// <summary>Seconds the asynchronous resolves wait for an entity.</summary>
    public const float DEFAULT_TIMEOUT = 30.0f;

    private const string Prefix = "[UIManager]: ";

    /// <summary>The list of entity templates; required.</summary>
    public UIConfig? _uiConfig;

    /// <summary>Whether the screen starts covered by the fade.</summary>
    public bool _startFaded = true;

    /// <summary>The fade's colour at start; only red, green and blue are used.</summary>
    public Color _startFadeColor = Color.Black;

    /// <summary>Enables this manager's info lines.</summary>
    public bool _logEnabled;

    private readonly Dictionary<Type, UIEntity> _registeredEntities = [];
    private readonly ObservableValue<UIEntity?> _newRegisteredEntity = new(null);
    private readonly ObservableValue<(Type? Type, UIEntity? Entity)> _newEntity = new((null, null));
    private readonly List<KeyValuePair<Type, Transform>> _showHierarchy = [];
    private readonly List<UIPanel> _showedPanels = [];
    private readonly ObservableValue<UIWindow?> _currentWindow = new(null);
    private readonly SubscriptionBag _fadeDisposable = new();
    private readonly SubscriptionBag _lifetimeDisposables = new();
    private Stack<UIWindow> _windowsStack = new();
    private Transform? _defaultEntitiesParent;
    private Canvas? _mainCanvas;
    private CanvasScaler? _mainCanvasScaler;
    private CanvasGroup _fadeCG = null!;
    private Image _fadeImage = null!;
    private UITemplateCatalog _templates = null!;
    private bool _selfDestructed;

    /// <summary>Fires once for every click on any collected button of any entity.</summary>
    public Signal UiButtonClicked { get; } = new();

    /// <summary>The panels displayed now, in the order they were displayed.</summary>
    public IReadOnlyList<UIPanel> ShowedPanels => _showedPanels;

    /// <summary>The window shown now; none between two windows and when no window is open.</summary>
    public ReadOnlyObservableValue<UIWindow?> CurrentWindow => _currentWindow.AsReadOnly();

    public Canvas? MainCanvas => _mainCanvas;

    public CanvasScaler? MainCanvasScaler => _mainCanvasScaler;

    /// <summary>
    /// The containers to build, in drawing order, each with the entity class it holds. Entities go to the first whose
    /// class they are or derive from; those that fit none stay in "DefaultParent", below all of them.
    /// </summary>
    protected virtual IReadOnlyList<(SceneObject Container, Type EntityType)> GetHierarchyStructure() =>
    [
        (UIObject.Create("Windows"), typeof(UIWindow)),
        (UIObject.Create("WindowDependentPanels"), typeof(UIWindowDependentPanel)),
        (UIObject.Create("SelfDependentPanels"), typeof(UISelfDependentPanel)),
        (UIObject.Create("PopUpPanels"), typeof(UIPopUpPanel)),
    ];

    protected override void OnCreate()
    {
        if (_uiConfig is null)
        {
            LogError("UIConfig should be stated!");
            LogError("Self destructed.");
            _selfDestructed = true;
            SceneObject.Destroy(this);
            return;
        }

        _templates = UITemplateCatalog.For(SceneObject.Engine);
        _uiConfig.Validate(_templates);
        _mainCanvas = GetComponent<Canvas>();
        _mainCanvasScaler = GetComponent<CanvasScaler>();
        if (_mainCanvas is null)
        {
            LogWarning("There is no Canvas on " + Name + "; the interface will not be drawn.");
        }

        _newEntity
            .Where(static pair => pair.Type is not null && pair.Entity is not null)
            .Subscribe(pair => AddEntity(pair.Type!, pair.Entity!).Forget())
            .AddTo(_lifetimeDisposables);
        CreateHierarchy();
        _windowsStack = new Stack<UIWindow>();
        (_startFaded ? Fade(0) : FadeOut(0)).Forget();
        CreateEntities().Forget();
    }

    protected override void OnEnabled()
    {
        if (!_selfDestructed)
        {
            ManagersContainer.Instance?.RegisterManager(this);
        }
    }

    protected override void OnDisabled()
    {
        if (!_selfDestructed)
        {
            ManagersContainer.Instance?.UnregisterManager(this);
        }

        _lifetimeDisposables.Clear();
    }

    private static bool IsSameOrSubclass(Type potentialDescendant, Type potentialBase) =>
        potentialDescendant == potentialBase || potentialDescendant.IsSubclassOf(potentialBase);

    private void CreateHierarchy()
    {
        var defaultParent = UIObject.Create("DefaultParent");
        AddAsElementsParent(defaultParent);
        _defaultEntitiesParent = defaultParent.Transform;

        foreach (var (container, entityType) in GetHierarchyStructure())
        {
            container.Layer = UIObject.UILayer;
            AddAsElementsParent(container);
            _showHierarchy.Add(new KeyValuePair<Type, Transform>(entityType, container.Transform));
        }

        CreateFade();
    }

    /// <summary>Makes <paramref name="sceneObject"/> a child of the manager, stretched over the whole canvas.</summary>
    private void AddAsElementsParent(SceneObject sceneObject)
    {
        var t = sceneObject.Transform;
        t.SetParent(Transform, keepWorldPose: false);
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        if (t is RectTransform rect)
        {
            // Stretched with zero offsets around a centred pivot: the layout then places it at the canvas's centre.
            rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            rect.Stretch();
        }
        else
        {
            t.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }

    private new void Log(string message)
    {
        if (_logEnabled)
        {
            EngineLog.Info(Prefix + message, IsAlive ? SceneObject : null);
        }
    }

    private new void LogWarning(string message) => EngineLog.Warning(Prefix + message, IsAlive ? SceneObject : null);

    private new void LogError(string message) => EngineLog.Error(Prefix + message, IsAlive ? SceneObject : null);
}
