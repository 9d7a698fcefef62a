using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using R3;
using Stoneleaf.Core.Extensions;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Chooses the level's colour scheme under the configured policy, recolours the shared materials to it and publishes it.</summary>
/// <remarks>
/// The materials' authored colours are remembered before a scheme is applied and put back before the next one and
/// when the manager is disabled. The manager's own subscription to the scheme is made before any picture can
/// subscribe, so materials are always recoloured before pictures follow.
/// </remarks>
public sealed class MColorSchemes : Manager<MColorSchemes>
{
    public const string LogTag = "[ColorSchemesManager]: ";
    public const string ConfigMissingMessage = LogTag + "color schemes config is not stated";
    public const string DataMissingMessage = LogTag + "game data could not be resolved";
    public const string UnknownMaterialMessage = LogTag + "{0} names material '{1}', which no built level uses and which is not a shared material";

    private readonly ObservableValue<ColorSchemes> _currentColorScheme = new(ColorSchemes.ColorScheme1);
    private readonly Dictionary<Material, Color> _defaultMatColors = [];
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private bool _levelSeen;

    // Authored by the main scene before the manager is enabled.
    internal ColorSchemesConfig? _schemesConfig;

    private MData? _data;
    private MGame? _game;
    private MWorld? _world;

    public MColorSchemes()
    {
    }

    /// <summary>A manager with the authored configuration; a null one is reported when the manager is enabled.</summary>
    public MColorSchemes(ColorSchemesConfig? schemesConfig) => _schemesConfig = schemesConfig;

    /// <summary>The current scheme: a subscriber gets it at once, then every change.</summary>
    public ReadOnlyObservableValue<ColorSchemes> CurrentColorScheme => _currentColorScheme.AsReadOnly();

    /// <summary>Takes the configuration from content/config (before the manager is enabled); a file that fails to load is logged and left missing.</summary>
    public void LoadContent() => _schemesConfig = ConfigFiles.Load<ColorSchemesConfig>();

    protected override async Task ManagerInitialization()
    {
        if (_schemesConfig is not { } config)
        {
            EngineLog.Error(ConfigMissingMessage, SceneObject);
            AbortRegistration();
            return;
        }

        _data = await Managers.ResolveAsync<MData>();
        if (_data is null)
        {
            EngineLog.Error(DataMissingMessage, SceneObject);
            AbortRegistration();
            return;
        }

        if (config.ForceSpecificScheme)
        {
            _currentColorScheme.Value = config.ForcedScheme;
            ApplySchemeToMaterials();

            // Registered at once; the pieces' materials the scheme names are recoloured as the levels using them are built.
            LearnFromLevels().Forget();
            return;
        }

        _currentColorScheme.Value = config.ChangeLogic == ColorSchemeChangeLogic.ChangeWithLevelProgression
            ? ProgressionScheme()
            : EnumExtension.RandomFrom<ColorSchemes>();
        ApplySchemeToMaterials();
        _currentColorScheme.Skip(1).Subscribe(_ => ApplySchemeToMaterials()).AddTo(LifetimeDisposables);

        _world = await Managers.ResolveAsync<MWorld>();
        _game = await Managers.ResolveAsync<MGame>();
        if (_world is null || _game is null)
        {
            // The resolver has already reported the wait that ran out; without them no policy can be bound.
            AbortRegistration();
            return;
        }

        _world.CurrentLevel.Subscribe(LearnMaterials).AddTo(LifetimeDisposables);

        switch (config.ChangeLogic)
        {
            case ColorSchemeChangeLogic.RandomEveryLevel:
                _world.LevelReloading
                    .Subscribe(_ => _currentColorScheme.Value = EnumExtension.RandomFromWithExclude(_currentColorScheme.Value))
                    .AddTo(LifetimeDisposables);
                break;
            case ColorSchemeChangeLogic.RandomEveryXCompletedLevels:
                BindRandomEveryXCompletedLevels(config.Interval);
                break;
            case ColorSchemeChangeLogic.ChangeWithLevelProgression:
                _world.LevelReloading.Subscribe(_ => _currentColorScheme.Value = ProgressionScheme()).AddTo(LifetimeDisposables);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(config), config.ChangeLogic, LogTag + "unknown change logic");
        }
    }

    protected override void OnManagerDisable() => RestoreDefaults();

    // Materials owned by level pieces become known when the first level using them is built.
    private async Task LearnFromLevels()
    {
        var world = await Managers.ResolveAsync<MWorld>();
        if (world is not null && IsActiveAndEnabled)
        {
            world.CurrentLevel.Subscribe(LearnMaterials).AddTo(LifetimeDisposables);
        }
    }

    private void LearnMaterials(DataContainers.LevelData? level)
    {
        if (level is not { IsAlive: true })
        {
            return;
        }

        _levelSeen = true;
        if (SchemeMaterials.LearnFrom(level.SceneObject))
        {
            ApplySchemeToMaterials();
        }
    }

    private void BindRandomEveryXCompletedLevels(int interval)
    {
        // Kept for as long as this binding lives; a new initialisation starts counting again.
        var completedWithoutChange = 0;
        var shouldUpdateCS = false;
        _game!.OnRoundFinished
            .Subscribe(victory =>
            {
                if (victory && ++completedWithoutChange >= interval)
                {
                    shouldUpdateCS = true;
                }
            })
            .AddTo(LifetimeDisposables);
        _world!.LevelReloading
            .Subscribe(_ =>
            {
                if (!shouldUpdateCS)
                {
                    return;
                }

                completedWithoutChange = 0;
                shouldUpdateCS = false;
                _currentColorScheme.Value = EnumExtension.RandomFromWithExclude(_currentColorScheme.Value);
            })
            .AddTo(LifetimeDisposables);
    }

    /// <summary>The scheme of the stored level: (level ÷ interval) mod the number of schemes; interval 0 always gives the first.</summary>
    private ColorSchemes ProgressionScheme()
    {
        var interval = _schemesConfig!.Interval;
        var index = interval == 0 ? 0 : _data!.Level.Value / interval % EnumExtension.EntriesCount<ColorSchemes>();
        return (ColorSchemes)index;
    }

    private void ApplySchemeToMaterials()
    {
        RestoreDefaults();
        if (!_schemesConfig!.MaterialsSchemes.TryGetValue(_currentColorScheme.Value, out var scheme))
        {
            return;
        }

        _defaultMatColors.Clear();
        foreach (var name in scheme.ColoredMaterialsList)
        {
            if (Lookup(name) is { } material)
            {
                _defaultMatColors[material] = material.Color;
            }
        }

        foreach (var entry in scheme.SchemeColors)
        {
            // The list's names were looked up (and any unknown one reported) just above.
            if (entry?.TargetMaterial is { } name && SchemeMaterials.TryGet(name, out var material))
            {
                material.Color = entry.SchemeColorValue.Value;
            }
        }
    }

    private void RestoreDefaults()
    {
        foreach (var (material, color) in _defaultMatColors)
        {
            material.Color = color;
        }
    }

    private Material? Lookup(string? name)
    {
        if (name is not null && SchemeMaterials.TryGet(name, out var material))
        {
            return material;
        }

        // Before any level is built, a piece's material is simply not known yet; after that, once per name.
        if (_levelSeen && _reportedUnknown.Add(name ?? ""))
        {
            EngineLog.Error(string.Format(UnknownMaterialMessage, _currentColorScheme.Value, name), SceneObject);
        }

        return null;
    }
}
