namespace Stoneleaf.Testing;

/// <summary>The window tests drive the one real display: they run on their own, after the parallel tests.</summary>
[CollectionDefinition(WindowTest.Collection, DisableParallelization = true)]
public sealed class WindowCollection
{
}
