namespace Stoneleaf.Platform.Async;

/// <summary>A pending wait as the <see cref="FrameScheduler"/> sees it; the token tells a live wait from a recycled one.</summary>
internal interface IFrameWait
{
    /// <summary>Resumes the wait if it is due; true when it is finished (or stale) and leaves the list.</summary>
    bool Poll(short token);

    /// <summary>Finishes work that arrived from another thread (a cancellation or a value), now on the main thread.</summary>
    void FinishDeferred(short token);
}
