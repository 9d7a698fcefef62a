/*
 * Builds one level from text and checks the parts that lie beyond its path. The constructor parses
 * the text twice: the layout supplies the expected end point and directions, and the instantiated
 * template is what gets tested. The run-out is checked both as something solid, by casting rays
 * down at it, and as something drawn, by measuring its mesh. The water is measured against the
 * road's points together with the far end of the run-out.
 */
using System.Numerics;
using Corvale.Quenchway.DataContainers;
using Corvale.Quenchway.Levels;
using Stoneleaf.Platform.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Level;

/// <summary>What a built level holds past its path: the finish run-out's road and the water under it all.</summary>
public sealed class LevelBuildTests : IDisposable
{
    // Far from the origin, heading 45 degrees; the road ends turned 50 degrees more, 4 wide, so the run-out is neither on
    // an axis nor at the level's width. Three pads of 2.5 and the run-out's extra stretch of 8 make it 15.5 long.
    private const string Json = "{ \"start\": { \"x\": 400, \"y\": 0, \"z\": -250 }, \"heading\": 45, \"road\": [{ \"straight\": 80, \"rise\": -3 }, { \"turn\": 50, \"radius\": 12, \"width\": 4, \"rise\": 5 }], \"finish\": { \"pads\": [1, 2, 3], \"padLength\": 2.5 } }";
    private const float RunOut = 15.5f;
    private const float EndWidth = 4f;

    private readonly Engine _engine = new();
    private readonly LevelLayout _layout;
    private readonly LevelData _level;

    /// <summary>
    /// Runs anew for each test case, after the field initialisers, so the engine exists before the
    /// level is instantiated. The level is placed with no offset or rotation, which lets the tests
    /// compare layout coordinates with world positions directly. One frame runs before a test looks
    /// at it.
    /// </summary>
    public LevelBuildTests()
    {
        var errors = new ContentErrors();
        _layout = LevelLayout.Build(ContentLoader.Parse<LevelFile>(Json, "level.json", errors)!)!;
        _level = LevelLoader.Parse(Json, "level.json", errors)!.Template.Instantiate<LevelData>(default, Quaternion.Identity);
        Assert.Empty(errors);
        _engine.RunFrame(1 / 60.0);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// With Forward and Right this forms a frame of reference at the road's end, so the tests can
    /// speak of distances along and across the run-out whatever its heading.
    /// </summary>
    private Vector3 End => _layout.PointAt(_layout.Length);

    private Vector3 Forward => _layout.ForwardAt(_layout.Length);

    private Vector3 Right => _layout.RightAt(_layout.Length);

    /// <summary>
    /// The run-out is 15.5 long and 2 to each side of its middle. So 15 along and 1.7 across are
    /// still on it, while 17 along or 2.6 across are off it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(7f, -1.7f, true)]
    [InlineData(15f, 0f, true)]
    [InlineData(15f, 1.7f, true)]
    [InlineData(7f, 2.6f, false)]
    [InlineData(7f, -2.6f, false)]
    [InlineData(17f, 0f, false)]
    public void TheRunOut_IsSolidRoad_AsLongAsItsPadsAndItsExtraStretch_AtTheEndsWidth(float along, float across, bool solid)
    {
        // The road ends at height 2 (down 3, then up 5), so the ray runs from 7 down to -3. It
        // stops above the water, which lies at least 1 below the road's lowest point of -3, so a
        // miss really means no road.
        var above = End + (Forward * along) + (Right * across) + new Vector3(0, 5, 0);

        var hit = PhysicsWorld.For(_engine).Raycast(above, -Vector3.UnitY, 10f, out var ray);

        Assert.Equal(solid, hit);
        if (solid)
        {
            Assert.Equal(End.Y, ray.Point.Y, 0.05f);
        }
    }

    [Fact]
    public void TheRunOut_IsDrawnAsRoad_OverItsWholeLength()
    {
        var finish = _level.Transform.Find("Finish")!;
        var top = finish.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SharedMaterial == LevelBuilder.Materials.RoadTop);
        // Vertices become world offsets from the road's end, so their dot products with Forward
        // and Right read directly as length and width: 0 to 15.5 along, -2 to 2 across.
        var world = top.Mesh!.Vertices.Select(v => top.Transform.TransformPoint(v) - End).ToArray();

        Assert.NotEmpty(world);
        Assert.Equal(RunOut, world.Max(v => Vector3.Dot(v, Forward)), 0.05f);
        Assert.Equal(0f, world.Min(v => Vector3.Dot(v, Forward)), 0.05f);
        Assert.Equal(EndWidth / 2, world.Max(v => Vector3.Dot(v, Right)), 0.05f);
        Assert.Equal(-EndWidth / 2, world.Min(v => Vector3.Dot(v, Right)), 0.05f);
        var materials = finish.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).ToHashSet();
        // A superset check: the finish may use further materials, but these three must be among
        // them.
        Assert.Superset(new HashSet<Material?> { LevelBuilder.Materials.RoadTop, LevelBuilder.Materials.RoadSide, LevelBuilder.Materials.RoadLine }, materials);
    }

    [Fact]
    public void TheWater_LiesUnderTheWholeRoad_AndReachesWellPastIt()
    {
        var water = _level.Transform.Find("Water")!;
        var mesh = water.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        var corners = mesh.Vertices.Select(water.TransformPoint).ToArray();
        // The layout's points end where the road does, so the far end of the run-out is added by
        // hand.
        var road = _layout.Path.Points.Append(End + (Forward * RunOut)).ToArray();
        var lowest = road.Min(p => p.Y);

        Assert.Equal(-3f, lowest, 0.1f);
        Assert.InRange(water.Position.Y, lowest - 50f, lowest - 1f);
        Assert.All(corners, c => Assert.Equal(water.Position.Y, c.Y, 1e-3f));
        // An even margin on every side of the road and its run-out, and a wide one.
        var margins = new[]
        {
            road.Min(p => p.X) - corners.Min(c => c.X), corners.Max(c => c.X) - road.Max(p => p.X),
            road.Min(p => p.Z) - corners.Min(c => c.Z), corners.Max(c => c.Z) - road.Max(p => p.Z),
        };
        Assert.All(margins, m => Assert.InRange(m, 100f, 400f));
        // The margins are listed as low x, high x, low z, high z. Equal pairs mean the water is
        // centred on the road along each axis; the two axes may have different margins.
        Assert.Equal(margins[0], margins[1], 0.1f);
        Assert.Equal(margins[2], margins[3], 0.1f);
    }
}
