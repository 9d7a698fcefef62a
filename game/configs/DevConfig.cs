namespace Corvale.Quenchway.Configs;

/// <summary>Developer switches, authored in content/config/DevConfig.json; declared for tools, read by nothing in the game.</summary>
public sealed class DevConfig
{
    public bool EnableDevPanel;
    public bool SkipTutorial;
    public bool DisableAds;
}
