using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content.Character;
using Corvale.Quenchway.Content.Pieces;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Autoplay;

/// <summary>The levels a content folder ships, in play order, with what the round planner needs of each.</summary>
/// <remarks>Read from the level files themselves, without building them, so tests and benchmarks can choose levels and forecast rounds before playing.</remarks>
public static class ShippedLevels
{
    /// <summary>One shipped level: its play-order index, file, path length, its pieces as the planner sees them and the character's forward speed.</summary>
    public sealed record Level(int Index, string File, float PathLength, IReadOnlyList<PlannedDrink> Drinks, IReadOnlyList<PlannedGate> Gates, float ForwardSpeed, PlannedFinish? Finish = null)
    {
        /// <summary>What the scripted player with <paramref name="policy"/> is planned to reach on this level, at <paramref name="forwardSpeed"/> (the authored speed by default).</summary>
        public RoundPlanner.Forecast Forecast(AutoplayPolicy policy, int seed = 1, float? forwardSpeed = null) =>
            RoundPlanner.Plan(policy, Drinks, Gates, forwardSpeed ?? ForwardSpeed, new Random(seed), [], Finish);
    }

    /// <summary>Every level listed by the levels configuration of <paramref name="contentDirectory"/>; problems go to <paramref name="errors"/> and such a level is left out.</summary>
    public static IReadOnlyList<Level> Load(string contentDirectory, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        ArgumentNullException.ThrowIfNull(errors);
        var configPath = Path.Combine(contentDirectory, ConfigFiles.RelativePath<LevelsConfig>());
        var config = ContentLoader.LoadFile<LevelsConfig>(configPath, ConfigFiles.RelativePath<LevelsConfig>(), errors);
        var corePath = Path.Combine(contentDirectory, ConfigFiles.RelativePath<CoreConfig>());
        var core = ContentLoader.LoadFile<CoreConfig>(corePath, ConfigFiles.RelativePath<CoreConfig>(), errors);
        var forwardSpeed = core?.moveSpeedFwd ?? 0f;
        var levels = new List<Level>();
        for (var i = 0; i < (config?.Levels.Count ?? 0); i++)
        {
            var name = config!.Levels[i];
            var relative = LevelLoader.Folder + "/" + name;
            if (ContentLoader.LoadFile<LevelFile>(Path.Combine(contentDirectory, LevelLoader.Folder, name), relative, errors) is { Layout: not null } file)
            {
                levels.Add(FromFile(i, name, file, forwardSpeed, core));
            }
        }

        return levels;
    }

    /// <summary>What the planner needs of a checked level file (one whose <c>Layout</c> is set), at <paramref name="forwardSpeed"/>; without <paramref name="core"/> there is no finish to plan for.</summary>
    public static Level FromFile(int index, string name, LevelFile file, float forwardSpeed, CoreConfig? core)
    {
        ArgumentNullException.ThrowIfNull(file);
        var layout = file.Layout ?? throw new ArgumentException("the level file has not been checked: it has no layout", nameof(file));
        return new Level(index, name, layout.Length, Drinks(file, layout), Gates(file, layout), forwardSpeed, core is null ? null : Finish(file, core));
    }

    /// <summary>The shipped level with the longest path (the first of equals).</summary>
    public static Level Longest(string contentDirectory)
    {
        var errors = new ContentErrors();
        var levels = Load(contentDirectory, errors);
        errors.Log();
        return levels.Count == 0
            ? throw new InvalidOperationException("no shipped level could be read from " + contentDirectory)
            : levels.MaxBy(static l => l.PathLength)!;
    }

    // A drink's reach as its template builds its trigger, against the character template's capsule.
    private static List<PlannedDrink> Drinks(LevelFile file, LevelLayout layout) =>
        [.. file.Drinks.Select(d => new PlannedDrink(d.At!.Value, d.Offset, d.Percent!.Value, PlannedDrink.ReachOf(DrinkTemplates.TriggerRadiusFor(d.Percent!.Value), CharacterTemplates.CapsuleRadius), layout.WidthAt(d.At!.Value) / 2f))];

    /// <summary>The run-out as the level's finish lays its pads and the core configuration slides over them.</summary>
    public static PlannedFinish Finish(LevelFile file, CoreConfig core)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(core);
        var pads = file.Finish?.Pads ?? [];
        var length = file.Finish?.PadLength ?? FinishPlacement.DefaultPadLength;
        var fixedUnits = core.finishRunOutFixed && core.finishUnitPerTenPercent > 0f ? core.moveSpeedFwd * Core.PlayerControl.FixedRunOutSeconds : 0f;
        return new PlannedFinish([.. pads.Select((m, i) => (i * length, m))], core.finishUnitPerTenPercent, fixedUnits, file.Reward, CharacterTemplates.CapsuleRadius);
    }

    // Each gate stands in the middle of its half of the road, as the gate pieces are built.
    private static List<PlannedGate> Gates(LevelFile file, LevelLayout layout) =>
        [.. file.Gates
            .Select(g => (Pair: g, Quarter: layout.WidthAt(g.At!.Value) / 4f))
            .Select(g => new PlannedGate(g.Pair.At!.Value, -g.Quarter, g.Quarter, g.Pair.Left!.Percent!.Value, g.Pair.Right!.Percent!.Value, g.Pair.ToiletAhead))
            .OrderBy(static g => g.Distance)];
}
