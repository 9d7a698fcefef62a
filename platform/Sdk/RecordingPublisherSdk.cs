/*
 * Turns each call into a PublisherSdkEvent, named from PublisherSdkEvents, and appends it to one
 * in-memory list read back through Events.
 */
namespace Stoneleaf.Platform.Sdk;

/// <summary>An SDK that keeps every call in order, for tests and headless runs that check what was reported.</summary>
public sealed class RecordingPublisherSdk : IPublisherSdk
{
    private readonly List<PublisherSdkEvent> _events = [];

    /// <summary>
    /// A live view, not a copy: it grows with later calls, and recording during an enumeration
    /// makes that enumeration throw.
    /// </summary>
    public IReadOnlyList<PublisherSdkEvent> Events => _events;

    public void Setup() => _events.Add(new PublisherSdkEvent(PublisherSdkEvents.Setup));

    /// <summary>
    /// Keeps the caller's dictionary by reference, so changing it afterwards changes the recorded
    /// event.
    /// </summary>
    public void LevelUp(int level, IReadOnlyDictionary<string, object?>? parameters = null) =>
        _events.Add(new PublisherSdkEvent(PublisherSdkEvents.LevelUp, level, parameters));

    public void MissionStarted(int mission, IReadOnlyDictionary<string, object?>? parameters = null) =>
        _events.Add(new PublisherSdkEvent(PublisherSdkEvents.MissionStarted, mission, parameters));

    /// <summary>
    /// Number is null because this call carries no mission number.
    /// </summary>
    public void MissionComplete(IReadOnlyDictionary<string, object?>? parameters = null) =>
        _events.Add(new PublisherSdkEvent(PublisherSdkEvents.MissionComplete, null, parameters));

    public void MissionFailed(IReadOnlyDictionary<string, object?>? parameters = null) =>
        _events.Add(new PublisherSdkEvent(PublisherSdkEvents.MissionFailed, null, parameters));
}
