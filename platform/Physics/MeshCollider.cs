/*
 * Keeps a triangle mesh in world space and answers closest-point, ray and capsule queries against
 * it. SetMesh checks and copies the local triangles; RefreshShape then transforms them, works out
 * a TriangleCull for each and has BuildGrid sort them into cells over X and Z. Ray and capsule
 * queries go through ForEachTriangle, which walks the cells under a box and hands candidates to a
 * struct visitor holding the query's state and result. Queries read the arrays RefreshShape
 * filled, so it must have run since the last mesh or pose change.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// A solid surface made of triangles (generated road pieces and models). The triangles are given in local space; a world copy
/// and a uniform grid over it are rebuilt only when the pose or the mesh changes, so queries touch only nearby triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private Vector3[] _world = [];
    private TriangleCull[] _culls = [];
    private int _triangleCount;
    private int[] _triangleStamp = [];
    private int _stamp;
    /// <summary>
    /// The triangles of cell c are _cellTriangles from _cellStart[c] up to, but not including,
    /// _cellStart[c + 1], so this array has one entry more than there are cells.
    /// </summary>
    private int[] _cellStart = [];
    private int[] _cellTriangles = [];
    private int _cellsX;
    private int _cellsZ;
    private float _cellSize = 1f;
    private Vector3 _gridMin;
    private Aabb _worldBounds;

    /// <summary>Mesh colliders are solid only; asking for a trigger logs an error and changes nothing.</summary>
    public override bool IsTrigger
    {
        get => false;
        set
        {
            if (value)
            {
                EngineLog.Error("a mesh collider cannot be a trigger; use a box, sphere or capsule collider", this);
            }
        }
    }

    public int TriangleCount => _triangleCount;

    internal override float SweepSpacing => 0.05f;

    /// <summary>Sets the triangles: local-space vertices and three indices per triangle. Arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var count = indices.Length / 3;
        if (indices.Length % 3 != 0)
        {
            EngineLog.Error($"mesh collider {Name}: {indices.Length} indices is not a whole number of triangles; the extra ones are ignored", this);
        }

        for (var i = 0; i < count * 3; i++)
        {
            // The unsigned comparison also catches negative indices, since -1 becomes 4294967295.
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                EngineLog.Error($"mesh collider {Name}: index {indices[i]} at {i} is outside the {vertices.Length} vertices; the mesh is left empty", this);
                count = 0;
                break;
            }
        }

        _vertices = vertices.ToArray();
        _indices = indices[..(count * 3)].ToArray();
        _triangleCount = count;
        _triangleStamp = new int[count];
        _world = new Vector3[count * 3];
        _culls = new TriangleCull[count];
        // The new world copy holds only zeros until RefreshShape fills it, so the shape has to be
        // marked stale.
        MarkShapeChanged();
    }

    private protected override Aabb RefreshShape(Transform transform)
    {
        var m = transform.LocalToWorldMatrix;
        // An empty mesh shrinks to a point at the object's position. Zero cells make
        // ForEachTriangle return at once, so cell arrays left from an earlier mesh are not read.
        if (_triangleCount == 0)
        {
            var p = new Vector3(m.M41, m.M42, m.M43);
            _worldBounds = new Aabb(p, p);
            _cellsX = 0;
            _cellsZ = 0;
            return _worldBounds;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _world.Length; i++)
        {
            var w = Vector3.Transform(_vertices[_indices[i]], m);
            _world[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        for (var t = 0; t < _triangleCount; t++)
        {
            _culls[t] = TriangleCull.Of(_world[t * 3], _world[(t * 3) + 1], _world[(t * 3) + 2]);
        }

        _worldBounds = new Aabb(min, max);
        BuildGrid();
        return _worldBounds;
    }

    /// <summary>
    /// Sorts by counting: the first pass counts entries per cell, running totals turn the counts
    /// into start positions, and the second pass writes the triangle numbers there. A triangle is
    /// listed in each cell its X/Z bounds touch. Needs _world and _worldBounds to be set.
    /// </summary>
    private void BuildGrid()
    {
        var size = _worldBounds.Size;
        var area = MathF.Max(size.X * size.Z, 1e-4f);
        // About two triangles per cell on an evenly tessellated surface.
        _cellSize = MathF.Max(MathF.Sqrt(area * 2f / _triangleCount), 0.25f);
        // On a 10 by 10 surface of 200 triangles the cell size is sqrt(100 * 2 / 200) = 1, giving
        // 10 by 10 cells. The lower limit of 1 leaves a wall with no depth one row.
        _cellsX = Math.Clamp((int)MathF.Ceiling(size.X / _cellSize), 1, 512);
        _cellsZ = Math.Clamp((int)MathF.Ceiling(size.Z / _cellSize), 1, 512);
        // Where the cap of 512 cuts the count, cells must grow to still span the bounds: 1000
        // units at size 0.5 would need 2000 cells, so 512 cells of about 1.95 are used.
        _cellSize = MathF.Max(_cellSize, MathF.Max(size.X / _cellsX, size.Z / _cellsZ));
        _gridMin = _worldBounds.Min;
        var cells = _cellsX * _cellsZ;
        var counts = new int[cells + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var t = 0; t < _triangleCount; t++)
            {
                TriangleCells(t, out var x0, out var z0, out var x1, out var z1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = (z * _cellsX) + x;
                        if (pass == 0)
                        {
                            counts[cell + 1]++;
                        }
                        else
                        {
                            _cellTriangles[counts[cell]++] = t;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (var c = 0; c < cells; c++)
                {
                    counts[c + 1] += counts[c];
                }

                // Cloned because the second pass uses counts as write positions and advances them,
                // which would lose the starts.
                _cellStart = (int[])counts.Clone();
                _cellTriangles = new int[counts[cells]];
            }
        }
    }

    private void TriangleCells(int t, out int x0, out int z0, out int x1, out int z1)
    {
        var a = _world[t * 3];
        var b = _world[(t * 3) + 1];
        var c = _world[(t * 3) + 2];
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        CellRange(new Aabb(min, max), out x0, out z0, out x1, out z1);
    }

    /// <summary>
    /// Clamping maps a box beyond the grid to the border cells and keeps a corner on the far edge
    /// inside: with 10 cells of size 1, an X of 10 from the grid's minimum gives 10, clamped to 9.
    /// </summary>
    private void CellRange(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((box.Min.X - _gridMin.X) / _cellSize), 0, _cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((box.Min.Z - _gridMin.Z) / _cellSize), 0, _cellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((box.Max.X - _gridMin.X) / _cellSize), 0, _cellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((box.Max.Z - _gridMin.Z) / _cellSize), 0, _cellsZ - 1);
    }

    /// <summary>Calls back for each triangle whose bounds may touch <paramref name="box"/>, each once.</summary>
    private void ForEachTriangle<TVisitor>(in Aabb box, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        if (_cellsX == 0 || !box.Overlaps(_worldBounds))
        {
            return;
        }

        // A new stamp makes all earlier marks stale without clearing the array for each query.
        // Before the counter can overflow, the marks are wiped and it restarts at 1.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_triangleStamp);
            _stamp = 1;
        }

        CellRange(box, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = (z * _cellsX) + x;
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    var t = _cellTriangles[i];
                    if (_triangleStamp[t] == _stamp)
                    {
                        continue;
                    }

                    _triangleStamp[t] = _stamp;
                    ref readonly var cull = ref _culls[t];
                    // The grid ignores height, so triangles wholly above or below the box are
                    // dropped here.
                    if (box.Max.Y < cull.MinY || box.Min.Y > cull.MaxY)
                    {
                        continue;
                    }

                    visitor.Visit(in cull, _world[t * 3], _world[(t * 3) + 1], _world[(t * 3) + 2]);
                }
            }
        }
    }

    /// <summary>
    /// Tries every triangle without the grid, as the nearest may lie at any distance. An empty mesh
    /// gives back the point itself.
    /// </summary>
    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var best = point;
        var bestD = float.MaxValue;
        for (var t = 0; t < _triangleCount; t++)
        {
            var q = Geometry.ClosestOnTriangle(point, _world[t * 3], _world[(t * 3) + 1], _world[(t * 3) + 2]);
            var d = (q - point).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }

        return best;
    }

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The cap keeps the box finite when maxDistance is infinite, where a zero direction
        // component would otherwise give NaN. Best still starts at the full distance.
        var end = origin + (direction * MathF.Min(maxDistance, 1e6f));
        var visitor = new RayVisitor { Origin = origin, Direction = direction, Best = maxDistance, Hit = false };
        ForEachTriangle(new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)), ref visitor);
        distance = visitor.Best;
        normal = visitor.Normal;
        return visitor.Hit;
    }

    internal override void ResolveCapsule(ref CapsuleProbe probe)
    {
        // The visitor works on its own probe, so the result must be written back for the caller to
        // see the pushes.
        var visitor = new CapsuleVisitor { Probe = probe };
        var box = Geometry.CapsuleBounds(probe.A + probe.Offset, probe.B + probe.Offset, probe.Reach);
        ForEachTriangle(box, ref visitor);
        probe = visitor.Probe;
    }

    /// <summary>
    /// Implemented by structs and passed by ref, so calls need no boxing and what Visit gathers
    /// stays with the caller.
    /// </summary>
    private interface ITriangleVisitor
    {
        void Visit(in TriangleCull cull, Vector3 a, Vector3 b, Vector3 c);
    }

    private struct RayVisitor : ITriangleVisitor
    {
        public Vector3 Origin;
        public Vector3 Direction;
        public float Best;
        public Vector3 Normal;
        public bool Hit;

        public void Visit(in TriangleCull cull, Vector3 a, Vector3 b, Vector3 c)
        {
            // Best shrinks with each hit, so triangles may come in any order and the nearest one
            // remains; on a tie the later one wins.
            if (Geometry.RayTriangle(Origin, Direction, a, b, c, out var t) && t <= Best)
            {
                Best = t;
                Hit = true;
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Normal = Vector3.Dot(n, Direction) > 0f ? -n : n;
            }
        }
    }

    private struct CapsuleVisitor : ITriangleVisitor
    {
        // Far beyond the float error of the exact distance at the level's coordinates (about 1e-4), so a triangle the
        // cheap tests turn away is one the exact test would have found out of reach too.
        private const float FarMargin = 0.01f;

        public CapsuleProbe Probe;

        public void Visit(in TriangleCull cull, Vector3 a, Vector3 b, Vector3 c)
        {
            // Recomputed per triangle so earlier push-outs are taken into account (no double push on shared edges).
            var sa = Probe.A + Probe.Offset;
            var sb = Probe.B + Probe.Offset;
            if (cull.Beyond(sa, sb, Probe.Reach + FarMargin))
            {
                return;
            }

            var d = Geometry.SegmentTriangle(sa, sb, a, b, c, out var s, out var q);
            if (d >= Probe.Reach)
            {
                return;
            }

            Vector3 normal;
            // With a gap, the push runs from q on the triangle to s on the segment, and dividing
            // by d makes it unit length. When the segment touches or crosses the triangle that
            // direction vanishes, so the face normal is used.
            if (d > Geometry.Epsilon)
            {
                normal = (s - q) / d;
            }
            else
            {
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f)
                {
                    return;
                }

                normal = Vector3.Normalize(n);
                // Turns the normal to the side of the segment's midpoint, so the capsule is pushed
                // out whichever way the triangle winds.
                if (Vector3.Dot(normal, ((sa + sb) * 0.5f) - q) < 0f)
                {
                    normal = -normal;
                }
            }

            Probe.Contact(normal, Probe.Radius - d);
        }
    }
}
