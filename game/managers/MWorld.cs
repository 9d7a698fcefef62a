using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using Corvale.Quenchway.Levels;
using Corvale.Quenchway.Levels.Generation;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Modules.Pool;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Mathematics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Owns the level on screen: picks the level for the stored counter, builds it, tears the previous one down and spawns feedback effects.</summary>
public sealed partial class MWorld : Manager<MWorld>
{
    public const string NegativeLevelIndexMessage = "level index is less than 0!";
    public const string LevelNotBuiltPrefix = "the level could not be built: ";
    public const string NegativeLevelMappedFormat = " (stored {0}); treated as a level past the list";

    /// <summary>Where the level templates come from; the shipped level files unless authored otherwise.</summary>
    internal LevelLibrary _levels = new();

    /// <summary>Draws the random policies' levels and the emojis; replaceable so that runs can be repeated.</summary>
    internal RandomService _random = RandomService.Shared;

    private MData? _data;
    private MConfig? _config;
    private LevelsConfig? _levelsConfig;
    private MCamera? _camera;
    private LevelData? _currentLevelObject;
    private LevelGenerator? _generator;

    /// <summary>The character of the current level; set by the character itself, cleared with the level.</summary>
    public Player? Player { get; set; }

    /// <summary>
    /// True when <paramref name="other"/> is the collider of the current level's character. The level pieces report only this character:
    /// when a level is built again at the same place, the old character is still a moving collider until the end of that frame
    /// and must not trigger the new level's pieces.
    /// </summary>
    public bool IsCurrentCharacter(Stoneleaf.Platform.Physics.Collider? other) =>
        other is not null && Player is { IsAlive: true } player && ReferenceEquals(other.SceneObject, player.SceneObject);

    /// <summary>The level instance now in the scene; it keeps pointing at a cleared level until the next one is built.</summary>
    public ObservableValue<LevelData> CurrentLevel { get; } = new();

    /// <summary>True from the end of a successful load until the level is cleared or taken into play.</summary>
    public ObservableValue<bool> LevelLoaded { get; } = new(false);

    /// <summary>Fired once per load, after the old level is gone and before the new one is built.</summary>
    public Signal LevelReloading { get; } = new();

    /// <summary>The file and counts of the level now built, or null before the first load.</summary>
    public LoadedLevel? CurrentLevelInfo { get; private set; }

    /// <summary>The list index the current level was built from (the stored index for a generated level), or -1 before the first load.</summary>
    public int CurrentLevelIndex { get; private set; } = -1;

    /// <summary>Clears the current level, builds the one chosen for the stored counter and marks it loaded.</summary>
    public async Task LoadLevel()
    {
        await ClearLevel();
        Managers.Resolve<MDynamicDifficulty>()?.ApplyDifficulty();
        LevelReloading.Fire();
        LevelData instance;
        try
        {
            var template = GetLevel(_data!.Level.Value);
            instance = template.Instantiate<LevelData>(_levelsConfig!.LevelSpawnPosition, System.Numerics.Quaternion.Identity);
        }
        catch (Exception e)
        {
            // Whoever awaits the load (a fade, the menu) would wait for ever: the run fails and says why instead.
            var line = LevelNotBuiltPrefix + Stoneleaf.Platform.Diagnostics.LogText.Describe(e);
            LogError(line);
            Stoneleaf.Platform.Diagnostics.RunFailure.For(Engine.Current).ReportUnlessExplained(line);
            throw;
        }

        _currentLevelObject = instance;
        CurrentLevel.Value = instance;
        MemoryService.CollectAtLevelSwap(Engine.Current.Options.Headless);
        await FillLevel();
        LevelLoaded.Value = true;
        // The camera manager registers before any level is built; a run without one keeps the previous camera rather than stall the load.
        _camera = Managers.Resolve<MCamera>() ?? _camera;
    }

    protected override async Task ManagerInitialization()
    {
        LevelLoaded.Value = false;
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _levelsConfig = _config?.Levels;
        TakeEffectContent();
    }

    /// <summary>A place to put content into a freshly built level; nothing is added today.</summary>
    private static Task FillLevel() => Task.CompletedTask;

    private async Task ClearLevel()
    {
        Pool.DespawnAll();
        await Engine.Current.Waits.NextFrames(1);
        Player = null;
        LevelLoaded.Value = false;
        if (_currentLevelObject is { IsAlive: true } level)
        {
            SceneObject.Destroy(level.SceneObject);
        }
    }

    // The generated level for a stored index past the list; null (after one line in the log) when none could be made,
    // and the list's levels are looped instead.
    private LoadedLevel? Generated(int levelIndex, int count)
    {
        var settings = _levelsConfig!.Generated;
        var difficulty = settings.DifficultyFor(levelIndex, count, Managers.Resolve<MDynamicDifficulty>()?.AppliedDifficulty ?? 0);
        var seed = settings.SeedFor(levelIndex);
        try
        {
            _generator ??= new LevelGenerator(_config!.Core);
            return _levels.Generated(_generator, seed, difficulty);
        }
        catch (LevelGenerationException e)
        {
            LogError($"level {levelIndex} could not be generated ({e.Message}); playing the list's levels in a loop instead");
            return null;
        }
    }

    private ObjectTemplate GetLevel(int levelIndex)
    {
        var names = _levelsConfig!.Levels;
        if (levelIndex < 0)
        {
            // A damaged store or a counter that overflowed: the policy for levels past the list maps it into range.
            LogError(NegativeLevelIndexMessage + string.Format(System.Globalization.CultureInfo.InvariantCulture, NegativeLevelMappedFormat, levelIndex));
            levelIndex = names.Count;
        }

        if (_levelsConfig.WhenAllLevelsCompletedChoose == OnAllCompletedChoose.Generated && levelIndex >= names.Count && Generated(levelIndex, names.Count) is { } made)
        {
            CurrentLevelIndex = levelIndex;
            CurrentLevelInfo = made;
            return made.Template;
        }

        int index;
        try
        {
            index = LevelSelection.Choose(levelIndex, names.Count, _levelsConfig.WhenAllLevelsCompletedChoose, _levelsConfig.Interval, _random);
        }
        catch (ArgumentOutOfRangeException e)
        {
            LogError($"the level policy could not place level {levelIndex} ({e.Message}); building the first level");
            index = 0;
        }

        var level = _levels.Get(names[index])
            ?? throw new InvalidOperationException($"level file {names[index]} could not be loaded; see the errors above");
        CurrentLevelIndex = index;
        CurrentLevelInfo = level;
        return level.Template;
    }
}
