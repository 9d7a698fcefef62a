namespace Stoneleaf.Platform.Paths;

/// <summary>What a distance or time beyond either end of a path maps to.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap around to the other end.</summary>
    Loop,

    /// <summary>Bounce back along the path.</summary>
    Reverse,

    /// <summary>Stay at the nearer end.</summary>
    Stop,
}
