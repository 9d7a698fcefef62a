namespace Stoneleaf.Platform.Async;

/// <summary>Hands items added from any thread over to the main loop without allocating: two lists swapped under a lock.</summary>
internal static class Handover
{
    /// <summary>
    /// Swaps <paramref name="filling"/> for the empty <paramref name="spare"/> under <paramref name="gate"/> and returns the
    /// filled list, or null when nothing was added, so that items added while the caller works land in an empty list.
    /// The caller clears the returned list when done with it.
    /// </summary>
    public static List<T>? Take<T>(Lock gate, ref List<T> filling, ref List<T> spare)
    {
        lock (gate)
        {
            if (filling.Count == 0)
            {
                return null;
            }

            var taken = filling;
            filling = spare;
            spare = taken;
            return taken;
        }
    }
}
