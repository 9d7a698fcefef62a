namespace Stoneleaf.Platform.Async;

/// <summary>Yielded by a routine to pause it for a number of real seconds (unscaled); it can be kept and yielded again.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
