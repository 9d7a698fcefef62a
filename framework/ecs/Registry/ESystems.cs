/*
 * Holds no state: the switches silently do nothing when there is no systems container, while the
 * waits return a task that faults with InvalidOperationException.
 */
namespace Stoneleaf.Core.ECS;

/// <summary>Static access to the systems container, identical one for one to <see cref="Systems"/> (it forwards there).</summary>
public static class ESystems
{
    /// <summary>
    /// Tags match by ordinal comparison, so case counts, and systems catalogued after the call keep
    /// their own state.
    /// </summary>
    public static void DisableSystemsWithTag(string tag) => Systems.DisableSystemsWithTag(tag);

    public static void EnableSystemsWithTag(string tag) => Systems.EnableSystemsWithTag(tag);

    public static void DisableAllRegisteredSystems() => Systems.DisableAllRegisteredSystems();

    public static void EnableAllRegisteredSystems() => Systems.EnableAllRegisteredSystems();

    /// <summary>
    /// Looks for T again each frame until it is catalogued, so only the token ends the wait if T
    /// never appears.
    /// </summary>
    public static Task SystemInitialization<T>(CancellationToken cancellationToken = default)
        where T : BaseSystem =>
        Systems.SystemInitialization<T>(cancellationToken);

    /// <summary>
    /// Polls while no catalogued system carries the tag, so a misspelt tag waits until cancelled.
    /// </summary>
    public static Task SystemsWithTagInitialization(string tag, CancellationToken cancellationToken = default) =>
        Systems.SystemsWithTagInitialization(tag, cancellationToken);

    public static Task AllSystemsInitialization(CancellationToken cancellationToken = default) =>
        Systems.AllSystemsInitialization(cancellationToken);
}
