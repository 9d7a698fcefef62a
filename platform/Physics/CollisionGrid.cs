using System.Numerics;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// The physics world's broad phase: a uniform grid over X and Z that holds the colliders that do not move on their own,
/// so that queries look only at the cells a box touches.
/// </summary>
/// <remarks>
/// A collider spanning more than <see cref="MaxCellsPerCollider"/> cells is kept in one list of oversize colliders
/// instead, and a query box spanning very many cells reads every registered collider rather than walking them. Lists of
/// cells that empty are kept for cells that fill later, so a round allocates no cells.
/// </remarks>
internal sealed class CollisionGrid(List<Collider> all)
{
    private const int MaxCellsPerCollider = 256;

    // Room for the cells a level empties at once (pickups destroyed, the level cleared) without growing the stack.
    private const int SpareCellsCapacity = 512;

    private readonly List<Collider> _all = all;
    private readonly Dictionary<long, List<Collider>> _cells = [];

    // Lists of cells that emptied, for cells that fill later: a level's cells come back when it is cleared, so the next
    // level, and a collider entering a new cell in the middle of a round, reuse them instead of allocating.
    private readonly Stack<List<Collider>> _spareCells = new(SpareCellsCapacity);
    private readonly List<Collider> _oversize = [];
    private int _stamp;

    /// <summary>Adds <paramref name="results"/> the non-moving colliders whose bounds overlap <paramref name="box"/>, each once (solid ones only when <paramref name="solidsOnly"/>).</summary>
    public void Gather(in Aabb box, List<Collider> results, bool solidsOnly)
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var c in _all)
            {
                c.QueryStamp = 0;
            }
        }

        CellRange(box, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider * 4L)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out var list))
                    {
                        AddMatching(list, box, results, solidsOnly);
                    }
                }
            }
        }
        else
        {
            AddMatching(_all, box, results, solidsOnly);
        }

        AddMatching(_oversize, box, results, solidsOnly);
    }

    /// <summary>Puts <paramref name="c"/> into the cells its bounds cover now (nothing changes when they are the same).</summary>
    public void Rebin(Collider c)
    {
        CellRange(c.CachedBounds, out var x0, out var z0, out var x1, out var z1);
        var oversize = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.InGrid && c.Oversize == oversize &&
            (oversize || (c.CellMinX == x0 && c.CellMinZ == z0 && c.CellMaxX == x1 && c.CellMaxZ == z1)))
        {
            return;
        }

        Remove(c);
        c.InGrid = true;
        c.Oversize = oversize;
        if (oversize)
        {
            _oversize.Add(c);
            return;
        }

        (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ) = (x0, z0, x1, z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareCells.Count > 0 ? _spareCells.Pop() : [];
                    _cells[key] = list;
                }

                list.Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.Oversize)
        {
            _oversize.Remove(c);
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = Key(x, z);
                if (_cells.TryGetValue(key, out var list) && list.Remove(c) && list.Count == 0)
                {
                    _cells.Remove(key);
                    _spareCells.Push(list);
                }
            }
        }
    }

    private void AddMatching(List<Collider> source, in Aabb box, List<Collider> results, bool solidsOnly)
    {
        for (var i = 0; i < source.Count; i++)
        {
            var c = source[i];
            if (c.QueryStamp == _stamp || c.IsMover || (solidsOnly && c.IsTrigger))
            {
                continue;
            }

            c.QueryStamp = _stamp;
            if (c.CachedBounds.Overlaps(box))
            {
                results.Add(c);
            }
        }
    }

    private static void CellRange(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(box.Min.X);
        z0 = Cell(box.Min.Z);
        x1 = Cell(box.Max.X);
        z1 = Cell(box.Max.Z);
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / PhysicsWorld.CellSize), -1e9f, 1e9f);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
