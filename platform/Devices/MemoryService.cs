namespace Stoneleaf.Platform.Devices;

/// <summary>Asks the runtime to collect garbage at moments like a level swap, where a short pause is invisible.</summary>
public static class MemoryService
{
    /// <summary>
    /// What a level swap does: nothing headless, where no one sees a pause and a forced full collection cost 3 to 6 % of a
    /// cold run; in a window one blocking, non-compacting full collection, so the garbage of the old level does not
    /// come due in the middle of the next round.
    /// </summary>
    public static void CollectAtLevelSwap(bool headless)
    {
        if (!headless)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        }
    }
}
