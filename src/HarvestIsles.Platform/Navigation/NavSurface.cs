using System.Numerics;

namespace HarvestIsles.Platform.Navigation;

/// <summary>
/// The walkable ground as a grid of cells in the XZ plane, built by <see cref="NavSurfaceBuilder"/>. Finds paths
/// (A* over the cells, then straightened) and keeps points on the walkable cells. Paths are computed on the
/// caller's thread into the caller's list; the search buffers are reused, so a steady stream of queries
/// allocates nothing.
/// </summary>
public sealed class NavSurface
{
    private const float Sqrt2 = 1.41421356f;

    private readonly Vector2 _origin;
    private readonly bool[] _walkable;
    private readonly float[] _heights;

    // A* buffers, one set per surface.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _visited;
    private readonly int[] _closed;
    // Sized to the surface when it is built, so the first long walk across an island does not grow them.
    private int[] _heap;
    private float[] _heapKey;
    private int _heapCount;
    private int _searchStamp;
    private readonly List<int> _cellPath;

    internal NavSurface(Vector2 origin, float cellSize, int width, int depth, bool[] walkable, float[] heights)
    {
        _origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _walkable = walkable;
        _heights = heights;
        int n = width * depth;
        _g = new float[n];
        _parent = new int[n];
        _visited = new int[n];
        _closed = new int[n];
        _heap = new int[Math.Max(256, n)];
        _heapKey = new float[_heap.Length];
        _cellPath = new List<int>(Math.Max(64, width + depth) * 2);
        foreach (bool w in walkable) if (w) WalkableCellCount++;
    }

    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCellCount { get; }

    public bool IsWalkable(Vector3 p)
    {
        int c = CellOf(p);
        return c >= 0 && _walkable[c];
    }

    /// <summary>Height of the ground under <paramref name="p"/>, or of the nearest walkable cell.</summary>
    public float HeightAt(Vector3 p)
    {
        int c = CellOf(p);
        if (c < 0 || !_walkable[c]) c = NearestWalkableCell(p, int.MaxValue);
        return c < 0 ? p.Y : _heights[c];
    }

    /// <summary>
    /// The point itself (at ground height) when it stands on walkable ground, else the nearest walkable point.
    /// A surface without any walkable cell returns the point unchanged.
    /// </summary>
    public Vector3 ClampToSurface(Vector3 p)
    {
        int c = CellOf(p);
        if (c >= 0 && _walkable[c]) return new Vector3(p.X, _heights[c], p.Z);
        int nearest = NearestWalkableCell(p, int.MaxValue);
        if (nearest < 0) return p;
        return ClampIntoCell(p, nearest);
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        int rings = (int)MathF.Ceiling(MathF.Max(0f, maxDistance) / CellSize) + 1;
        int c = CellOf(p);
        if (c >= 0 && _walkable[c])
        {
            hit = new Vector3(p.X, _heights[c], p.Z);
            return true;
        }
        int nearest = NearestWalkableCell(p, rings);
        if (nearest >= 0)
        {
            hit = ClampIntoCell(p, nearest);
            if (Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(p.X, p.Z)) <= maxDistance)
                return true;
        }
        hit = p;
        return false;
    }

    /// <summary>True when the straight segment from a to b stays on walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => Clear(ToGrid(a), ToGrid(b));

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="from"/> to the walkable point
    /// nearest <paramref name="to"/> (the start point itself excluded, the end included).
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (WalkableCellCount == 0) return NavPathStatus.Invalid;
        Vector3 start = ClampToSurface(from);
        Vector3 end = ClampToSurface(to);
        int sc = CellOf(start), ec = CellOf(end);
        if (sc < 0 || ec < 0) return NavPathStatus.Invalid;

        if (Clear(ToGrid(start), ToGrid(end)))
        {
            corners.Add(end);
            return NavPathStatus.Complete;
        }

        int reached = Search(sc, ec);
        NavPathStatus status = reached == ec ? NavPathStatus.Complete : NavPathStatus.Partial;
        if (status == NavPathStatus.Partial) end = CellCenter(reached);

        _cellPath.Clear();
        for (int c = reached; c != sc; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();

        // String pulling: from each anchor jump to the farthest cell still in sight.
        Vector2 anchor = ToGrid(start);
        int i = 0;
        while (i < _cellPath.Count)
        {
            int farthest = i;
            for (int j = _cellPath.Count - 1; j > i; j--)
            {
                Vector2 target = j == _cellPath.Count - 1 ? ToGrid(end) : CellGridCenter(_cellPath[j]);
                if (Clear(anchor, target))
                {
                    farthest = j;
                    break;
                }
            }
            if (farthest == _cellPath.Count - 1) break;
            Vector3 corner = CellCenter(_cellPath[farthest]);
            corners.Add(corner);
            anchor = ToGrid(corner);
            i = farthest + 1;
        }
        corners.Add(end);
        return status;
    }

    // A* from cell s toward cell e (8 neighbours, no cutting of blocked corners). Returns e, or the explored cell
    // nearest e when e cannot be reached.
    private int Search(int s, int e)
    {
        if (++_searchStamp == int.MaxValue)
        {
            Array.Clear(_visited);
            Array.Clear(_closed);
            _searchStamp = 1;
        }
        int stamp = _searchStamp;
        int ex = e % Width, ez = e / Width;
        _heapCount = 0;
        _g[s] = 0f;
        _parent[s] = s;
        _visited[s] = stamp;
        Push(s, Heuristic(s, ex, ez));
        int best = s;
        float bestH = Heuristic(s, ex, ez);
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == stamp) continue;
            _closed[c] = stamp;
            if (c == e) return e;
            float h = Heuristic(c, ex, ez);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            int cx = c % Width, cz = c / Width;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                int n = nz * Width + nx;
                if (!_walkable[n] || _closed[n] == stamp) continue;
                if (dx != 0 && dz != 0 && (!_walkable[cz * Width + nx] || !_walkable[nz * Width + cx])) continue;
                float g = _g[c] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                if (_visited[n] == stamp && g >= _g[n]) continue;
                _visited[n] = stamp;
                _g[n] = g;
                _parent[n] = c;
                Push(n, g + Heuristic(n, ex, ez));
            }
        }
        return best;
    }

    private float Heuristic(int c, int ex, int ez)
    {
        int dx = Math.Abs(c % Width - ex), dz = Math.Abs(c / Width - ez);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Sqrt2;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = last;
        _heapKey[i] = lastKey;
        return top;
    }

    // Grid-space walk of every cell the segment touches (passing exactly through a corner checks both sides).
    private bool Clear(Vector2 a, Vector2 b)
    {
        int x = (int)MathF.Floor(a.X), z = (int)MathF.Floor(a.Y);
        int ex = (int)MathF.Floor(b.X), ez = (int)MathF.Floor(b.Y);
        if (!Walkable(x, z)) return false;
        Vector2 d = b - a;
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Y > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(d.X) > 1e-9f ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(d.Y) > 1e-9f ? 1f / MathF.Abs(d.Y) : float.PositiveInfinity;
        float tMaxX = MathF.Abs(d.X) > 1e-9f ? ((d.X > 0 ? x + 1 : x) - a.X) / d.X : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(d.Y) > 1e-9f ? ((d.Y > 0 ? z + 1 : z) - a.Y) / d.Y : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (tMaxX > 1f) break;
                if (!Walkable(x + stepX, z) || !Walkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f) break;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f) break;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Walkable(x, z)) return false;
        }
        return true;
    }

    private bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    private Vector2 ToGrid(Vector3 p) => new((p.X - _origin.X) / CellSize, (p.Z - _origin.Y) / CellSize);

    private Vector2 CellGridCenter(int c) => new(c % Width + 0.5f, c / Width + 0.5f);

    private Vector3 CellCenter(int c) =>
        new(_origin.X + (c % Width + 0.5f) * CellSize, _heights[c], _origin.Y + (c / Width + 0.5f) * CellSize);

    private int CellOf(Vector3 p)
    {
        Vector2 g = ToGrid(p);
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) return -1;
        int x = (int)MathF.Floor(g.X), z = (int)MathF.Floor(g.Y);
        return x >= 0 && z >= 0 && x < Width && z < Depth ? z * Width + x : -1;
    }

    private Vector3 ClampIntoCell(Vector3 p, int c)
    {
        // Stay a hair inside the cell so the result tests as walkable.
        float inset = CellSize * 0.01f;
        float minX = _origin.X + c % Width * CellSize + inset, minZ = _origin.Y + c / Width * CellSize + inset;
        float maxX = minX + CellSize - 2 * inset, maxZ = minZ + CellSize - 2 * inset;
        return new Vector3(Math.Clamp(p.X, minX, maxX), _heights[c], Math.Clamp(p.Z, minZ, maxZ));
    }

    /// <summary>Squared distance in the XZ plane from <paramref name="p"/> to the grid's rectangle (0 inside it).</summary>
    public float BoundsDistanceSquared(Vector3 p)
    {
        float minX = _origin.X, minZ = _origin.Y;
        float maxX = minX + Width * CellSize, maxZ = minZ + Depth * CellSize;
        float dx = MathF.Max(MathF.Max(minX - p.X, p.X - maxX), 0f);
        float dz = MathF.Max(MathF.Max(minZ - p.Z, p.Z - maxZ), 0f);
        return dx * dx + dz * dz;
    }

    /// <summary>Cells looked at by the last nearest-ground search (for tests of its cost).</summary>
    internal int LastRingSearchSteps { get; private set; }

    // Nearest walkable cell by ring search around the point's cell, measured to the cell's square. Each ring
    // visits only its own edge cells that lie on the grid.
    private int NearestWalkableCell(Vector3 p, int maxRings)
    {
        LastRingSearchSteps = 0;
        Vector2 g = ToGrid(p);
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) return -1;
        int cx = Math.Clamp((int)MathF.Floor(g.X), 0, Width - 1), cz = Math.Clamp((int)MathF.Floor(g.Y), 0, Depth - 1);
        // Points off the grid start their search at the nearest edge cell; no ring reaches past the whole grid.
        int limit = Math.Min(Math.Max(Width, Depth), maxRings);
        int best = -1;
        float bestD = float.MaxValue;
        int steps = 0;
        for (int r = 0; r <= limit; r++)
        {
            // Once a ring's nearest possible distance exceeds the best found, no farther ring can beat it.
            if (best >= 0 && (r - 1) > MathF.Sqrt(bestD)) break;
            int x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            // The ring has left the grid on every side: nothing farther out can be walkable.
            if (x0 < 0 && z0 < 0 && x1 >= Width && z1 >= Depth) break;
            int xa = Math.Max(x0, 0), xb = Math.Min(x1, Width - 1);
            int za = Math.Max(z0 + 1, 0), zb = Math.Min(z1 - 1, Depth - 1);
            // Bottom and top rows, then the left and right columns between them.
            if (z0 >= 0) for (int x = xa; x <= xb; x++) Consider(x, z0, g, ref best, ref bestD, ref steps);
            if (r > 0 && z1 < Depth) for (int x = xa; x <= xb; x++) Consider(x, z1, g, ref best, ref bestD, ref steps);
            if (x0 >= 0) for (int z = za; z <= zb; z++) Consider(x0, z, g, ref best, ref bestD, ref steps);
            if (r > 0 && x1 < Width) for (int z = za; z <= zb; z++) Consider(x1, z, g, ref best, ref bestD, ref steps);
        }
        LastRingSearchSteps = steps;
        return best;
    }

    private void Consider(int x, int z, Vector2 g, ref int best, ref float bestD, ref int steps)
    {
        steps++;
        if (!_walkable[z * Width + x]) return;
        float dx = MathF.Max(MathF.Max(x - g.X, g.X - (x + 1)), 0f);
        float dz = MathF.Max(MathF.Max(z - g.Y, g.Y - (z + 1)), 0f);
        float d = dx * dx + dz * dz;
        if (d < bestD)
        {
            bestD = d;
            best = z * Width + x;
        }
    }
}

public enum NavPathStatus
{
    /// <summary>The path ends at the requested point (or the walkable point nearest it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends as close to it as the ground allows.</summary>
    Partial,

    /// <summary>No path: the surface has no walkable ground.</summary>
    Invalid,
}
