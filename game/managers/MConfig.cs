using Corvale.Quenchway.Configs;
using Stoneleaf.Core.ManagersCore;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Gives the game core its configuration records; without all three it reports what is missing and never registers.</summary>
public sealed class MConfig : Manager<MConfig>
{
    public const string DevConfigMissingMessage = "DevConfig is not stated";
    public const string CoreConfigMissingMessage = "CoreConfig is not stated";
    public const string LevelsConfigMissingMessage = "LevelsConfig is not stated";
    public const string InitializationFailedMessage = "Couldn't initialize due to errors";

    // Authored by the main scene before the manager is enabled.
    internal DevConfig? _devConfig;
    internal CoreConfig? _coreConfig;
    internal LevelsConfig? _levelsConfig;

    public MConfig()
    {
    }

    /// <summary>A manager holding the authored records; a null one is reported when the manager is enabled.</summary>
    public MConfig(DevConfig? devConfig, CoreConfig? coreConfig, LevelsConfig? levelsConfig)
    {
        _devConfig = devConfig;
        _coreConfig = coreConfig;
        _levelsConfig = levelsConfig;
    }

    // Only read once the manager has registered, which it does only when all three are present.
    public DevConfig Dev => _devConfig!;

    public CoreConfig Core => _coreConfig!;

    public LevelsConfig Levels => _levelsConfig!;

    /// <summary>A manager holding the records of content/config; a file that fails to load is logged and left missing.</summary>
    public static MConfig FromContent()
    {
        var config = new MConfig();
        config.LoadContent();
        return config;
    }

    /// <summary>Takes the records from content/config (before the manager is enabled); a file that fails to load is logged and left missing.</summary>
    public void LoadContent()
    {
        _devConfig = ConfigFiles.Load<DevConfig>();
        _coreConfig = ConfigFiles.Load<CoreConfig>();
        _levelsConfig = ConfigFiles.Load<LevelsConfig>();
    }

    protected override Task ManagerInitialization()
    {
        var failed = false;
        if (_devConfig is null)
        {
            LogError(DevConfigMissingMessage);
            failed = true;
        }

        if (_coreConfig is null)
        {
            LogError(CoreConfigMissingMessage);
            failed = true;
        }

        if (_levelsConfig is null)
        {
            LogError(LevelsConfigMissingMessage);
            failed = true;
        }

        if (failed)
        {
            LogError(InitializationFailedMessage);
            AbortRegistration();
        }

        return Task.CompletedTask;
    }
}
