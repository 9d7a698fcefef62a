using System.Numerics;
using Stoneleaf.Platform.Content;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Configs;

/// <summary>The level files in play order, where levels are built, and the policy once every level has been played.</summary>
public sealed class LevelsConfig : IContentValidation
{
    public const string NoLevelsMessage = "expected at least one level file name";
    public const string EmptyLevelNameMessage = "expected a level file name, got an empty string";
    public const string LevelsFolder = "levels";

    public OnAllCompletedChoose WhenAllLevelsCompletedChoose;

    /// <summary>Inclusive range of level indices used by the two interval policies.</summary>
    public Int2 Interval;

    public Vector3 LevelSpawnPosition;

    /// <summary>How the <see cref="OnAllCompletedChoose.Generated"/> policy seeds and grades its levels.</summary>
    public GeneratedLevelsConfig Generated = new();

    /// <summary>Level file names under content/levels, in play order.</summary>
    public List<string> Levels = [];

    /// <summary>Whether <see cref="Interval"/> matters for the chosen policy (editors show it only then).</summary>
    internal bool _showInterval =>
        WhenAllLevelsCompletedChoose is OnAllCompletedChoose.RandomFromInterval or OnAllCompletedChoose.LoopInterval;

    /// <summary>Keeps both ends of <see cref="Interval"/> inside the level list, as the editor does after every edit.</summary>
    public void ClampValues()
    {
        var last = Levels.Count - 1;
        Interval = new Int2(ClampIndex(Interval.x, last), ClampIndex(Interval.y, last));
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (!NullFields.Present(validation, Levels, nameof(Levels), NullFields.NullListMessage))
        {
            return;
        }

        if (_showInterval && Interval.x > Interval.y)
        {
            validation.Error(nameof(Interval), $"expected an interval from x to y with x at most y, got x {Interval.x} and y {Interval.y}");
        }

        Generated ??= new GeneratedLevelsConfig();
        Generated.Validate(validation, nameof(Generated));
        ClampValues();
        if (Levels.Count == 0)
        {
            validation.Error(nameof(Levels), NoLevelsMessage);
        }

        // The level files live in the levels folder beside the config folder.
        var levelsFolder = validation.FullPath is { } path && Path.GetDirectoryName(Path.GetDirectoryName(path)) is { } content
            ? Path.Combine(content, LevelsFolder)
            : null;
        for (var i = 0; i < Levels.Count; i++)
        {
            var name = Levels[i];
            var at = $"{nameof(Levels)}[{i}]";
            if (string.IsNullOrWhiteSpace(name))
            {
                validation.Error(at, EmptyLevelNameMessage);
            }
            else if (Path.GetFileName(name) != name || name is "." or "..")
            {
                validation.Error(at, $"expected a file name in {LevelsFolder}/, got the path '{name}'");
            }
            else if (levelsFolder is not null && !File.Exists(Path.Combine(levelsFolder, name)))
            {
                validation.Error(at, $"the level file '{name}' is not in {LevelsFolder}/");
            }
        }
    }

    // Upper bound first so that an empty list gives index 0 rather than -1.
    private static int ClampIndex(int index, int last) => Math.Max(0, Math.Min(index, last));
}
