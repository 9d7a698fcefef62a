/*
 * Maps text to an AutoplayPolicy through a fixed switch and keeps the accepted names in a separate
 * list.
 */
using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;

namespace Corvale.Quenchway.Autoplay;

/// <summary>Reads the policy names of the command line: "left", "right", "best", "random", "greedy", "safe".</summary>
public static class AutoplayPolicies
{
    /// <summary>
    /// TryParse does not read this list, so a new policy needs its name both here and in the
    /// switch.
    /// </summary>
    public static readonly ImmutableArray<string> Names = ["left", "right", "best", "random", "greedy", "safe"];

    public static bool TryParse(string? name, [NotNullWhen(true)] out AutoplayPolicy? policy)
    {
        // A null name skips the trimming and lower-casing and, like a blank or unknown one, falls
        // to the last arm; " Best " becomes "best" and matches.
        policy = name?.Trim().ToLowerInvariant() switch
        {
            "left" => AutoplayPolicy.Left,
            "right" => AutoplayPolicy.Right,
            "best" => AutoplayPolicy.Best,
            "random" => AutoplayPolicy.Random,
            "greedy" => AutoplayPolicy.Greedy,
            "safe" => AutoplayPolicy.Safe,
            _ => null,
        };
        return policy is not null;
    }
}
