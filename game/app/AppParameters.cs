using Stoneleaf.Platform.Core;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.AppCore;

/// <summary>Carries the start-up switches authored in the main scene.</summary>
public sealed class AppParameters : MBWithLog
{
    /// <summary>The switch as authored in the scene.</summary>
    internal bool _loadLevelInMenu;

    /// <summary>When true, the first level is built during start-up and shown behind the main menu (the current engine's scene).</summary>
    public static bool LoadLevelInMenu => Engine.CurrentOrNull?.GetService<Switches>()?.LoadLevelInMenu ?? false;

    protected override void OnCreate() => SceneObject.Engine.Own<Switches>().LoadLevelInMenu = _loadLevelInMenu;

    private sealed class Switches
    {
        public bool LoadLevelInMenu { get; set; }
    }
}
