namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>
/// The store tests run on their own, not beside the others: each reads its own thread's log (the store's writer thread
/// logs there too), but with them in parallel one full run lost the test host with no test named. Twenty runs of these
/// tests and six of the whole suite in parallel, under a load of 7 to 74, did not lose it again, so the cause is not
/// known; running them apart costs the suite nothing (the game's tests take several times as long beside them).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StorageLogCollection
{
    public const string Name = "Storage and the engine log";
}
