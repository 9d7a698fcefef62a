namespace Stoneleaf.Platform.Tests.Storage;

/// <summary>
/// The store tests, one at a time among themselves (writer threads, and a child process one of them kills), beside the other tests:
/// each reads the log of its own thread, which the store's writer thread logs to as well.
/// </summary>
[CollectionDefinition(Name)]
public sealed class StorageLogCollection
{
    public const string Name = "Storage and the engine log";
}
