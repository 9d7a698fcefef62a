/*
 * Builds a level template from a level file that has passed validation and the layout made from
 * it. CreateTemplate first computes the geometry: one GroundGeometry per road piece, the finish
 * road and the water plane. The callback it hands to ObjectTemplate then creates the scene objects
 * from those captured meshes under the given root. Positions come from LevelLayout in level space,
 * which is the root's local space, so Child sets local poses and AddGround converts path points
 * through the root. The file's nullable values are read without checks, so a missing finish or
 * distance throws here.
 */
using System.Numerics;
using Corvale.Quenchway.Content;
using Corvale.Quenchway.Content.Pieces;
using Corvale.Quenchway.Core;
using Corvale.Quenchway.DataContainers;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Paths;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Levels;

/// <summary>Turns a checked level file into its level template: ground pieces with path points, road meshes and colliders, the pieces and the character.</summary>
public static class LevelBuilder
{
    /// <summary>The catalogue name of the character every level holds.</summary>
    public const string CharacterTemplateName = "Character";

    /// <summary>
    /// Measured along the path; CreateTemplate caps it at the path's length.
    /// </summary>
    public const float CharacterStartDistance = 1f;
    private const float WaterDepth = 12f;
    /// <summary>
    /// Added on each side of the level's bounds, so it counts twice in the plane's size.
    /// </summary>
    private const float WaterMargin = 150f;
    private const float FinishRoadExtra = 8f;

    /// <summary>The current engine's shared road materials by name, so that colour schemes can find and tint them.</summary>
    public static LevelMaterials Materials => Engine.Current.Own<LevelMaterials>();

    /// <summary>
    /// The layout must belong to the same file, because the distances of drinks and gates are
    /// looked up on it.
    /// </summary>
    public static ObjectTemplate CreateTemplate(string name, LevelFile file, LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(layout);

        // Meshes are made once per level file; every instance of the template shares them.
        var grounds = layout.Pieces.Select(p => BuildGroundGeometry(layout, p)).ToArray();
        var finish = file.Finish!;
        // Three pads of length 4 give 3 * 4 + 8 = 20 units of finish road.
        var finishLength = (finish.Pads!.Count * finish.PadLength) + FinishRoadExtra;
        var endPoint = layout.PointAt(layout.Length);
        var endForward = layout.ForwardAt(layout.Length);
        var endWidth = layout.WidthAt(layout.Length);
        // Laid straight along +Z from its own origin at one width, because the Finish object's
        // pose carries it to the path's end and turns it to the last heading.
        var finishRoad = RoadMeshes.Build(0f, finishLength, d => (new Vector3(0f, 0f, d), Vector3.UnitX, endWidth), "FinishRoad");
        var finishCollider = MeshBuilder.Merge([(finishRoad.Top, Matrix4x4.Identity), (finishRoad.Sides, Matrix4x4.Identity)], "FinishCollider");
        var water = BuildWater(layout, endPoint + (endForward * finishLength));

        // Every instance of the level lays its path through the same points: the first one's samples serve the others.
        var pathCache = new PathCache();
        return new ObjectTemplate(name, root =>
        {
            root.AddComponent<PathCreator>().Cache = pathCache;
            foreach (var ground in grounds)
            {
                AddGround(root, ground);
            }

            var finishObject = Child(root, "Finish", endPoint, Rotations.LookRotation(endForward));
            AddRoad(finishObject, finishRoad.Top, finishRoad.Sides, finishRoad.Lines, finishCollider);
            FinishTemplates.AddPads(finishObject, finish, endWidth);

            var waterObject = Child(root, "Water", water.Position, Quaternion.Identity);
            AddRenderer(waterObject, water.Mesh, Materials.Water);

            foreach (var drink in file.Drinks)
            {
                // The offset shifts the position sideways, positive to the runner's right, while
                // the facing is that of the path at the same distance.
                var spawn = Child(root, "DrinkSpawnPoint", layout.PointAt(drink.At!.Value, drink.Offset), Rotations.LookRotation(layout.ForwardAt(drink.At.Value)));
                spawn.AddComponent<DrinkSpawnPoint>()._drinkPrefab = DrinkTemplates.Create(drink.Template!, drink.Percent!.Value);
            }

            foreach (var pair in file.Gates)
            {
                var at = pair.At!.Value;
                var gates = Child(root, "Gates", layout.PointAt(at), Rotations.LookRotation(layout.ForwardAt(at)));
                // The gates object stands at the pair, but the toilet's point is passed in level
                // space and lies ToiletAhead further along the curve, not straight ahead.
                GateTemplates.Build(gates, pair, layout.WidthAt(at), layout.PointAt(at + pair.ToiletAhead));
            }

            root.AddComponent<LevelData>().Reward = file.Reward;
            if (ContentCatalog.HasTemplate(CharacterTemplateName))
            {
                // On a path only 0.6 long the character starts at 0.6, the path's end.
                var start = Math.Min(CharacterStartDistance, layout.Length);
                ContentCatalog.FindTemplate(CharacterTemplateName)!
                    .Instantiate(layout.PointAt(start), Rotations.LookRotation(layout.ForwardAt(start)), root.Transform);
            }
        }, typeof(LevelData));
    }

    private static GroundGeometry BuildGroundGeometry(LevelLayout layout, RoadPiece piece)
    {
        // The piece faces back down the road: the finish run-out leaves along the reverse of the last piece's forward axis.
        var endForward = layout.ForwardAt(piece.EndDistance);
        // Pieces after the first do not repeat the previous piece's end point, so the origin can
        // lie inside the piece: a straight of 8 starting at z = 10 has points at 14 and 18, and
        // its origin is 14.
        var origin = piece.Points.Count > 0 ? piece.Points[0] : layout.PointAt(piece.StartDistance);
        var rotation = Rotations.LookRotation(-endForward);
        // Vectors multiply from the left, so the translation applies first and the inverse
        // rotation second. With origin (0, 0, 10) and a road running along +Z, the point (1, 0,
        // 14) becomes (-1, 0, -4); the ground object's pose then undoes this.
        var toLocal = Matrix4x4.CreateTranslation(-origin) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        // Each piece starts at the distance where the one before it ends, so neighbouring meshes
        // meet without a gap in distance.
        var (top, sides, lines) = RoadMeshes.Build(piece.StartDistance, piece.EndDistance, d => (layout.PointAt(d), layout.RightAt(d), layout.WidthAt(d)), "Ground" + piece.Index);
        var localTop = Transformed(top, toLocal);
        var localSides = Transformed(sides, toLocal);
        var localLines = Transformed(lines, toLocal);
        var collider = MeshBuilder.Merge([(localTop, Matrix4x4.Identity), (localSides, Matrix4x4.Identity)], "GroundCollider" + piece.Index);
        return new GroundGeometry(piece, origin, rotation, localTop, localSides, localLines, collider);
    }

    private static void AddGround(SceneObject root, GroundGeometry geometry)
    {
        var ground = Child(root, "Ground" + geometry.Piece.Index, geometry.Origin, geometry.Rotation);
        var markers = new Transform[geometry.Piece.Points.Count];
        for (var i = 0; i < markers.Length; i++)
        {
            var marker = new SceneObject("PathPoint" + i);
            marker.Transform.SetParent(ground.Transform, keepWorldPose: false);
            // Piece points are in level space, not the ground's turned space, so the world
            // position is set through the root, after parenting.
            marker.Transform.Position = root.Transform.TransformPoint(geometry.Piece.Points[i]);
            markers[i] = marker.Transform;
        }

        ground.AddComponent<Ground>()._pathPoints = markers;
        AddRoad(ground, geometry.Top, geometry.Sides, geometry.Lines, geometry.Collider);
    }

    /// <summary>
    /// The collider sits on the owner itself and the three visible meshes on child objects; the
    /// line mesh takes no part in collision.
    /// </summary>
    private static void AddRoad(SceneObject owner, Mesh top, Mesh sides, Mesh lines, Mesh collider)
    {
        owner.AddComponent<MeshCollider>().SetMesh(collider.Vertices, collider.Indices);
        Part(owner, "RoadTop", top, Materials.RoadTop);
        Part(owner, "RoadSides", sides, Materials.RoadSide);
        Part(owner, "EdgeLines", lines, Materials.RoadLine);
    }

    private static void Part(SceneObject owner, string name, Mesh mesh, Material material)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(owner.Transform, keepWorldPose: false);
        AddRenderer(part, mesh, material);
    }

    internal static MeshRenderer AddRenderer(SceneObject owner, Mesh mesh, Material material)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Bakes the transform into the vertices of a new mesh that keeps the name, leaving the pose to
    /// the object that shows it.
    /// </summary>
    private static Mesh Transformed(Mesh mesh, Matrix4x4 transform)
    {
        var b = new MeshBuilder();
        b.Append(mesh, transform);
        return b.Build(mesh.Name);
    }

    private static (Mesh Mesh, Vector3 Position) BuildWater(LevelLayout layout, Vector3 finishEnd)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The far end of the finish road is included, as it reaches past the last path point.
        foreach (var p in layout.Path.Points.Append(finishEnd))
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // A level from x = -10 to x = 30 gets a plane 40 + 300 = 340 wide, centred on x = 10.
        var size = max - min + new Vector3(WaterMargin * 2f);
        var centre = (min + max) * 0.5f;
        return (Mesh.Plane(size.X, size.Z, 4), new Vector3(centre.X, min.Y - WaterDepth, centre.Z));
    }

    /// <summary>
    /// The pose is set after parenting because it is relative to the parent.
    /// </summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        child.Transform.LocalRotation = localRotation;
        return child;
    }

    /// <summary>
    /// The meshes are in the space given by Origin and Rotation, so they only line up with the road
    /// on an object with that pose.
    /// </summary>
    private sealed record GroundGeometry(RoadPiece Piece, Vector3 Origin, Quaternion Rotation, Mesh Top, Mesh Sides, Mesh Lines, Mesh Collider);
}
