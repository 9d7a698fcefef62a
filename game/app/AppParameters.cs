using Stoneleaf.Utilities;

namespace Corvale.Quenchway.AppCore;

/// <summary>Carries the start-up switches authored in the main scene.</summary>
public sealed class AppParameters : MBWithLog
{
    /// <summary>The switch as authored in the scene.</summary>
    internal bool _loadLevelInMenu;

    /// <summary>When true, the first level is built during start-up and shown behind the main menu.</summary>
    public static bool LoadLevelInMenu { get; private set; }

    protected override void OnCreate() => LoadLevelInMenu = _loadLevelInMenu;
}
