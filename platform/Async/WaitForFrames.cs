namespace Stoneleaf.Platform.Async;

/// <summary>Yielded by a routine to pause it for a number of frames (yielding null pauses it for one).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}
