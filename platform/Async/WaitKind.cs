namespace Stoneleaf.Platform.Async;

/// <summary>What a pooled wait is waiting for.</summary>
internal enum WaitKind : byte
{
    None,
    Frames,
    GameSeconds,
    RealSeconds,
    Until,
    Value,
}
