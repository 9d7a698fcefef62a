namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>
/// The store tests run on their own, not beside the others: each reads its own thread's log (the store's writer thread
/// logs there too), but with them in parallel one full run lost the test host, and the cause is not yet found.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StorageLogCollection
{
    public const string Name = "Storage and the engine log";
}
