[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
[assembly: Stoneleaf.Testing.OneWindowTestAtATime]
