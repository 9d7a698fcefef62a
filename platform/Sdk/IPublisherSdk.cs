namespace Stoneleaf.Platform.Sdk;

/// <summary>
/// The publisher's analytics and progression component as the game sees it. Every call is fire-and-forget: it
/// returns at once and never raises an error into the caller. Level and mission numbers count from 1.
/// </summary>
public interface IPublisherSdk
{
    /// <summary>Sets the SDK up; called once per launch.</summary>
    void Setup();

    void LevelUp(int level, IReadOnlyDictionary<string, object?>? parameters = null);

    void MissionStarted(int mission, IReadOnlyDictionary<string, object?>? parameters = null);

    void MissionComplete(IReadOnlyDictionary<string, object?>? parameters = null);

    void MissionFailed(IReadOnlyDictionary<string, object?>? parameters = null);
}
