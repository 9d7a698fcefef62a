namespace Corvale.Quenchway;

/// <summary>Start-up choices a host passes to the game (from the command line or a test).</summary>
public sealed record GameSetup
{
    /// <summary>When set, the stored level index becomes this before start-up.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The scripted player's gate policy (left, right, best, random), or null for a human player.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Whether level and configuration files saved while the game runs are taken in at once (development runs in the window).</summary>
    public bool LiveReload { get; init; }
}
