namespace Stoneleaf.Platform.Async;

/// <summary>Identifies a started routine so it can be stopped; the default handle stands for no routine.</summary>
public readonly struct RoutineHandle
{
    internal RoutineHandle(Routine routine) => Routine = routine;

    /// <summary>Whether the routine has neither finished nor been stopped.</summary>
    public bool IsRunning => Routine is { IsDone: false };

    internal Routine? Routine { get; }
}
