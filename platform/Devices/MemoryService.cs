namespace Stoneleaf.Platform.Devices;

/// <summary>Asks the runtime for a full, compacting memory collection, for moments like a level swap where a pause is invisible.</summary>
public static class MemoryService
{
    public static void CollectFully()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();

        // Objects freed by finalizers are only reclaimed by a second pass.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
