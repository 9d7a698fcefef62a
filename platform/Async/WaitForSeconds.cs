namespace Stoneleaf.Platform.Async;

/// <summary>Yielded by a routine to pause it for a number of game seconds (scaled); it can be kept and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
