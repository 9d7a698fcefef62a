namespace Corvale.Quenchway.Autoplay;

/// <summary>How the scripted player picks the gate of each pair, and what it does about the drinks between gates.</summary>
public enum AutoplayPolicy
{
    /// <summary>Always the left gate.</summary>
    Left,

    /// <summary>Always the right gate.</summary>
    Right,

    /// <summary>The plan that earns the most coins without overflowing, over every gate choice and the three ways to meet drinks (centre line, greedy, safe); without a finish to aim at, the lowest need on the centre line.</summary>
    Best,

    /// <summary>A gate drawn with the run's seed.</summary>
    Random,

    /// <summary>Steers for every drink it can reach and takes the smaller relief of each gate pair.</summary>
    Greedy,

    /// <summary>Steers around the drinks and takes the bigger relief of each gate pair.</summary>
    Safe,
}
