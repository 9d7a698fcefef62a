namespace Stoneleaf.Platform.Async;

/// <summary>Yielded by a routine to pause it until a condition holds, checked once per frame from the next frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
