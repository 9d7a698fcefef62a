using Stoneleaf.Platform.Core;

namespace Corvale.Quenchway.Levels;

/// <summary>A level ready to be built: its template and what its file holds.</summary>
public sealed class LoadedLevel
{
    public LoadedLevel(string file, ObjectTemplate template, float pathLength, int drinks, int gatePairs, int finishPads)
    {
        File = file;
        Template = template;
        PathLength = pathLength;
        Drinks = drinks;
        GatePairs = gatePairs;
        FinishPads = finishPads;
    }

    /// <summary>The level's file name under content/levels (or the name it was added under).</summary>
    public string File { get; }

    /// <summary>The level template: <see cref="DataContainers.LevelData"/> on its root, ground pieces, path component and pieces.</summary>
    public ObjectTemplate Template { get; }

    public float PathLength { get; }

    public int Drinks { get; }

    public int GatePairs { get; }

    public int FinishPads { get; }

    /// <summary>The seed of a generated level; null for an authored one.</summary>
    public int? Seed { get; init; }

    /// <summary>The difficulty a generated level was made for; null for an authored one.</summary>
    public int? Difficulty { get; init; }
}
