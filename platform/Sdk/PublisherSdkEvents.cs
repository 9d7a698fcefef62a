namespace Stoneleaf.Platform.Sdk;

/// <summary>The event names the SDK implementations write and record.</summary>
public static class PublisherSdkEvents
{
    public const string Setup = "setup";
    public const string LevelUp = "level_up";
    public const string MissionStarted = "mission_started";
    public const string MissionComplete = "mission_complete";
    public const string MissionFailed = "mission_failed";
}
