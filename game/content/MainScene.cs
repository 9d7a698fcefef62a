using System.Collections.Immutable;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.AppOperations;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.Systems;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ECS;
using Stoneleaf.Core.OperationsCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Modules.Input;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Pooling;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Utilities;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;
using AppParametersBehaviour = Corvale.Quenchway.AppCore.AppParameters;

namespace Corvale.Quenchway.Content;

/// <summary>The authored main scene: the application's spine, its operations and its managers.</summary>
/// <remarks>
/// The engine runs every creation and enable hook of the scene before its first frame: managers catalogue
/// themselves and begin initialising, <see cref="Operations"/> indexes its components; then, on the first frame,
/// <see cref="AppCoreBehaviour"/> starts the start sequence.
/// </remarks>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>Whether the first level is built during start-up, behind the main menu.</summary>
    public const bool LoadLevelInMenu = true;

    /// <summary>
    /// The managers of the main scene, one step each: add a manager here with its authored fields, e.g.
    /// <c>ManagerStep.Of&lt;MWorld&gt;(world =&gt; world._levelsRoot = ...)</c>. Each gets its own root object named
    /// after its class; objects are created in <see cref="ScriptExecutionOrder"/> order, then in list order.
    /// </summary>
    private static readonly ImmutableArray<ManagerStep> ManagerSteps =
    [
        ManagerStep.Of<MConfig>(config => config.LoadContent()),
        ManagerStep.Of<MData>(),
        ManagerStep.Of<MPool>(pool => pool.InstancePool = Pool),
        ManagerStep.Of<MInput>(input => input.InputImage = InputImage),
        ManagerStep.Of<MGame>(),
        ManagerStep.Of<MAds>(),
        ManagerStep.Of<MVibrations>(vibrations => vibrations.LoadContent()),
        ManagerStep.Of<MWorld>(),
        ManagerStep.Of<MColorSchemes>(schemes => schemes.LoadContent()),
        ManagerStep.Of<MCamera>(CameraRig.Author),
        ManagerStep.Of<MSound>(sound => sound.SetUpInScene()),
        ManagerStep.Of<MDynamicDifficulty>(difficulty => difficulty.LoadContent()),
    ];

    /// <summary>The game's identifier on the store, opened by the rate-us button.</summary>
    public const string StorePackageName = "com.corvale.quenchway";

    public const string CanvasObjectName = "Canvas";
    public const string InputImageName = "InputImage";
    public const string UIConfigFile = "config/UIConfig.json";

    /// <summary>The first fade covers the screen in the loading screen's colour; later fades are black.</summary>
    public static readonly Color StartFadeColor = Color.FromHex("#7EC8F8");

    /// <summary>The input image of the current engine's main scene (the gestures' source; the scripted player drags on it).</summary>
    public static Image? InputImage
    {
        get => Engine.CurrentOrNull?.GetService<BuiltParts>()?.InputImage;
        private set => Engine.Current.Own<BuiltParts>().InputImage = value;
    }

    /// <summary>The instance pool of the current engine's main scene.</summary>
    public static InstancePool? Pool
    {
        get => Engine.CurrentOrNull?.GetService<BuiltParts>()?.Pool;
        private set => Engine.Current.Own<BuiltParts>().Pool = value;
    }

    /// <summary>Tweens pooled ahead of play: a busy level runs about a hundred at once.</summary>
    public const int TweenReserve = 256;

    /// <summary>The game's system classes, for the ECS start-up's automatic registration (none carries the mark today).</summary>
    public static readonly IReadOnlyList<Type> SystemClasses = [typeof(CSColorSchemePictureColor), typeof(CSColorSchemePictureSprite)];

    public static SceneDefinition Definition { get; } = new(Name, engine =>
    {
        EcsBootstrap.Install(engine, SystemClasses);

        // Room for the most tweens a round runs at once (drinks spinning, labels, emojis, UI), made before play.
        engine.Tweens.Reserve(TweenReserve);
        Build();
    });

    /// <summary>The manager steps in the order their objects are created.</summary>
    public static IReadOnlyList<ManagerStep> OrderedManagerSteps { get; } =
        [.. ManagerSteps.OrderBy(step => step.ExecutionOrder)];

    private static void Build()
    {
        new SceneObject("AppCore").AddComponent<AppCoreBehaviour>();
        new SceneObject("AppParameters").AddComponent<AppParametersBehaviour>()._loadLevelInMenu = LoadLevelInMenu;

        var operations = new SceneObject("Operations");
        operations.AddComponent<PreloadOperation>();
        operations.AddComponent<OpenMainMenuOperation>();
        operations.AddComponent<ShowRateUsOperation>()._packageName = StorePackageName;
        operations.AddComponent<Operations>();

        BuildCanvas();
        Pool = new SceneObject("Pool").AddComponent<InstancePool>();

        foreach (var step in OrderedManagerSteps)
        {
            step.Build(new SceneObject(ManagerObjectName(step.ManagerType)));
        }

        new SceneObject(nameof(RoundRecorder)).AddComponent<RoundRecorder>();
        new SceneObject(nameof(DeviceControls)).AddComponent<DeviceControls>();
        AddScriptedPlayer(Engine.Current.GetService<GameSetup>());

        var systems = new SceneObject("Systems");
        systems.AddComponent<CSColorSchemePictureColor>();
        systems.AddComponent<CSColorSchemePictureSprite>();
        new SceneObject("Sky").AddComponent<SkyFromMaterials>();
    }

    /// <summary>The screen canvas the UI manager sits on, with the full-screen input image at the bottom of its stack.</summary>
    private static void BuildCanvas()
    {
        var canvas = UIObject.Create(CanvasObjectName);
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();

        var input = UIObject.Create(InputImageName, canvas.Transform);
        input.Rect().Stretch();
        var image = input.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        InputImage = image;

        var manager = canvas.AddComponent(new UIManager());
        UITemplates.Register(Engine.Current);
        manager._uiConfig = ContentLoader.Load<UIConfig>(UIConfigFile);
        manager._startFaded = true;
        manager._startFadeColor = StartFadeColor;
        manager._logEnabled = false;
    }

    /// <summary>The scripted player, when the run asked for one (<c>--autoplay POLICY</c>); an unknown policy is logged and nobody plays.</summary>
    private static void AddScriptedPlayer(GameSetup? setup)
    {
        if (setup?.Autoplay is not { } name)
        {
            return;
        }

        if (!AutoplayPolicies.TryParse(name, out var policy))
        {
            EngineLog.Error($"--autoplay: unknown policy '{name}' (known: {string.Join(", ", AutoplayPolicies.Names)}); nobody plays");
            return;
        }

        var player = new SceneObject(nameof(ScriptedPlayer));
        player.SetActive(false);
        var script = player.AddComponent<ScriptedPlayer>();
        script.Policy = policy.Value;

        // Rounds start and end through the real menu: play in the main menu, continue after each round.
        script.StartRound = MenuAutoplay.PressPlay;
        player.AddComponent<MenuAutoplay>();
        player.SetActive(true);
    }

    /// <summary>A manager's object is named with the text after the last '.' of its class's full name.</summary>
    private static string ManagerObjectName(Type type)
    {
        var fullName = type.FullName ?? type.Name;
        return fullName[(fullName.LastIndexOf('.') + 1)..];
    }

    // The parts of one engine's main scene the manager steps hand on.
    private sealed class BuiltParts
    {
        public Image? InputImage { get; set; }

        public InstancePool? Pool { get; set; }
    }
}
