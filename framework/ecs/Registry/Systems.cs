namespace Stoneleaf.Core.ECS;

/// <summary>Static access to the systems container's enabling, disabling and initialisation waits.</summary>
public static class Systems
{
    public static void DisableSystemsWithTag(string tag) => SystemsContainer.Instance?.DisableSystemsWithTag(tag);

    public static void EnableSystemsWithTag(string tag) => SystemsContainer.Instance?.EnableSystemsWithTag(tag);

    public static void DisableAllRegisteredSystems() => SystemsContainer.Instance?.DisableAllRegisteredSystems();

    public static void EnableAllRegisteredSystems() => SystemsContainer.Instance?.EnableAllRegisteredSystems();

    public static async Task SystemInitialization<T>(CancellationToken cancellationToken = default)
        where T : BaseSystem =>
        await Require().SystemInitializationAwaiter<T>(cancellationToken);

    public static async Task SystemsWithTagInitialization(string tag, CancellationToken cancellationToken = default) =>
        await Require().SystemsWithTagInitializationAwaiter(tag, cancellationToken);

    public static async Task AllSystemsInitialization(CancellationToken cancellationToken = default) =>
        await Require().AllSystemsInitializationAwaiter(cancellationToken);

    // Once the application is shutting down there is no container to wait on; the wait fails rather than hangs.
    private static SystemsContainer Require() =>
        SystemsContainer.Instance ?? throw new InvalidOperationException("[SystemsContainer]: the container is already destroyed.");
}
