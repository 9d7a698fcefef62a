namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>Store tests read the global engine log, so they run on their own rather than beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StorageLogCollection
{
    public const string Name = "Storage and the engine log";
}
