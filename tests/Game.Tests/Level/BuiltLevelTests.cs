/*
 * Builds one level description in two ways and compares them. LevelLayout gives the expected path,
 * while the same text goes through LevelLoader into the rig's library and is loaded by its world.
 * Layout points are in the level's own space, so they pass through the level's transform before
 * they are compared with the loaded path and toilets.
 */
using System.Numerics;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Paths;

namespace Corvale.Quenchway.Tests.Level;

/// <summary>A level built from its file and loaded by the level world: the path the runner follows, the run-out's way, the toilets' places.</summary>
public sealed class BuiltLevelTests
{
    /// <summary>
    /// Inserted into the interpolated text below as a value, so its single braces need no doubling.
    /// Both gates share it and differ only in where they stand and in toiletAhead.
    /// </summary>
    private const string Gate = "\"left\": { \"percent\": 30, \"toilet\": \"Toilet\" }, \"right\": { \"percent\": 60, \"toilet\": \"Toilet\" }";

    private static readonly string Json =
        "{ \"start\": { \"x\": 40, \"y\": 2, \"z\": -25 }, \"heading\": 20, "
        + "\"road\": [{ \"straight\": 24 }, { \"turn\": -70, \"radius\": 9, \"rise\": 1.5 }, { \"straight\": 12, \"width\": 4 }], "
        + "\"finish\": { \"pads\": [1, 2] }, "
        + $"\"gates\": [{{ \"at\": 14, \"toiletAhead\": 6.5, {Gate} }}, {{ \"at\": 27, {Gate} }}] }}";

    [Fact]
    public void TheLoadedLevel_FollowsItsLayout_ItsRunOutLeavesAlongTheRoadsEnd_AndItsToiletsStandAhead()
    {
        using var rig = new WorldRig();
        var errors = new ContentErrors();
        var layout = LevelLayout.Build(ContentLoader.Parse<LevelFile>(Json, "level.json", errors)!)!;
        rig.Library.Add("L0", LevelLoader.Parse(Json, "level.json", errors)!.Template);
        Assert.Empty(errors);

        var level = rig.Load();
        rig.Frames(2);

        var path = level.PathComponent!.Path;
        Assert.NotNull(path);
        Assert.Equal(layout.Length, path.Length, 0.05f);
        // Samples the start, the first straight, the bend and the end. The bend starts at 24 and
        // is about 11 long (70 degrees at radius 9), so 30 falls inside it.
        foreach (var at in new[] { 0f, 7.5f, 30f, layout.Length })
        {
            AssertNear(level.Transform.TransformPoint(layout.PointAt(at)), path.GetPointAtDistance(at, EndOfPathInstruction.Stop));
        }

        AssertNear(layout.ForwardAt(layout.Length), Vector3.Normalize(level.FinishMoveDir));
        var toilets = level.GetComponentsInChildren<Gates>().Select(g => g._toiletSpawnPoint!.Position).ToArray();
        Assert.Equal(2, toilets.Length);
        AssertNear(level.Transform.TransformPoint(layout.PointAt(14f + 6.5f)), toilets[0]);
        // The second gate sets no toiletAhead, so its toilet must stand at the default distance.
        AssertNear(level.Transform.TransformPoint(layout.PointAt(27f + GatePairPlacement.DefaultToiletAhead)), toilets[1]);
    }

    /// <summary>
    /// The tolerance is on the whole distance, not per axis. Between unit directions 0.02 is about
    /// 1.1 degrees.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
}
