namespace Corvale.Quenchway.Autoplay;

/// <summary>How the scripted player picks the gate of each pair.</summary>
public enum AutoplayPolicy
{
    /// <summary>Always the left gate.</summary>
    Left,

    /// <summary>Always the right gate.</summary>
    Right,

    /// <summary>The gate that keeps the need lowest without overflowing later, looking ahead over the level's remaining drinks and gates.</summary>
    Best,

    /// <summary>A gate drawn with the run's seed.</summary>
    Random,
}
