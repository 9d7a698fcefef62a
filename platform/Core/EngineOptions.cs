using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Core;

/// <summary>How an engine is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>The store to use; a memory store when null.</summary>
    public IKeyValueStore? Store { get; init; }

    public bool DevelopmentBuild { get; init; }

    /// <summary>The folder with levels, configuration, fonts and sounds.</summary>
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder for the store, the log file and the event log.</summary>
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>The seed of the run's random generator; null draws a fresh one (see <see cref="Engine.Seed"/>).</summary>
    public int? Seed { get; init; }
}
