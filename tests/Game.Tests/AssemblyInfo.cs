[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Stoneleaf.Testing.OneWindowTestAtATime]
