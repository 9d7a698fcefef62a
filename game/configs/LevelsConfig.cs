using System.Numerics;
using Stoneleaf.Platform.Content;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Configs;

/// <summary>The level files in play order, where levels are built, and the policy once every level has been played.</summary>
public sealed class LevelsConfig : IContentValidation
{
    public const string NoLevelsMessage = "expected at least one level file name";
    public const string EmptyLevelNameMessage = "expected a level file name, got an empty string";

    public OnAllCompletedChoose WhenAllLevelsCompletedChoose;

    /// <summary>Inclusive range of level indices used by the two interval policies.</summary>
    public Int2 Interval;

    public Vector3 LevelSpawnPosition;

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

        ClampValues();
        if (Levels.Count == 0)
        {
            validation.Error(nameof(Levels), NoLevelsMessage);
        }

        for (var i = 0; i < Levels.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(Levels[i]))
            {
                validation.Error($"{nameof(Levels)}[{i}]", EmptyLevelNameMessage);
            }
        }
    }

    // Upper bound first so that an empty list gives index 0 rather than -1.
    private static int ClampIndex(int index, int last) => Math.Max(0, Math.Min(index, last));
}
