namespace Corvale.Quenchway.Levels.Report;

/// <summary>One level and policy for the scripted player to play headless.</summary>
/// <param name="ContentDirectory">The content folder the level is listed in.</param>
/// <param name="LevelIndex">The level's zero-based place in the level list.</param>
/// <param name="File">The level file's name.</param>
/// <param name="Policy">The scripted player's policy (best, greedy, safe, left, right).</param>
/// <param name="Seed">The run's seed.</param>
public sealed record PolicyRunRequest(string ContentDirectory, int LevelIndex, string File, string Policy, int Seed);

/// <summary>What one headless round of a level with one policy gave.</summary>
/// <param name="Policy">The policy played.</param>
/// <param name="Ended">Whether the round ended (won or lost) within the run's frames.</param>
/// <param name="Victory">Whether it was won.</param>
/// <param name="Frames">The round's frames.</param>
/// <param name="MaxNeed">The highest need of the round.</param>
/// <param name="NeedAtFinish">The need when the finish was reached; null when it never was.</param>
/// <param name="Multiplier">The final multiplier.</param>
/// <param name="Coins">The coins earned.</param>
/// <param name="Gates">The gate sides taken, in order.</param>
/// <param name="NeedCurve">The need at each sample.</param>
/// <param name="Track">At each sample: distance along the path, x and z (three numbers a sample).</param>
/// <param name="Failure">Why the run gave no round (the run failed); null when it ran.</param>
public sealed record PolicyRun(
    string Policy,
    bool Ended,
    bool Victory,
    long Frames,
    float MaxNeed,
    float? NeedAtFinish,
    int Multiplier,
    int Coins,
    IReadOnlyList<string> Gates,
    IReadOnlyList<float> NeedCurve,
    IReadOnlyList<float> Track,
    string? Failure = null)
{
    /// <summary>The need above which a round is lost.</summary>
    public const float OverflowNeed = 100f;

    /// <summary>A run that gave no round, for <paramref name="why"/>.</summary>
    public static PolicyRun Failed(string policy, string why) => new(policy, false, false, 0, 0f, null, 0, 0, [], [], [], why);

    /// <summary>The outcome as the report's tables show it: won, or lost and how.</summary>
    public string Outcome =>
        Failure is { } why ? "failed: " + why
        : !Ended ? "no result"
        : Victory ? "won"
        : MaxNeed > OverflowNeed ? "lost: overflowed"
        : "lost: fell off the road";
}
