/*
 * Narrows overlap and ray queries down to candidate ids, which the caller must still test exactly,
 * since ids are matched by cell and not by true bounds. PhysicsWorld passes collider slots through
 * Update and Remove, then reads candidates with Query or QueryRay. Each entry records the cell
 * range it was filed under, and that range drives its later removal. The queries share one stamp
 * counter, which keeps an id that lies in several cells from being reported twice.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

/// <summary>
/// Uniform hashed grid over world space. Entries are small integer ids with a bounding box; an entry that would
/// cover too many cells (a whole island's floor) goes on a short list that every query visits.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>
    /// A box spanning 4 x 4 x 4 cells (64) is still filed cell by cell; 5 x 5 x 3 (75) goes to the
    /// large list.
    /// </summary>
    private const int MaxCellsPerEntry = 64;

    private readonly float _cellSize;
    private readonly float _inverseCell;
    private readonly Dictionary<long, List<int>> _cells = new();
    /// <summary>
    /// Emptied cell lists wait here for reuse, so entries moving between cells seldom allocate.
    /// </summary>
    private readonly Stack<List<int>> _spareLists = new();
    private readonly List<int> _large = new();
    private Entry[] _entries = new Entry[64];
    /// <summary>
    /// Holds, per id, the stamp of the last query that reported it; it must stay as long as
    /// _entries.
    /// </summary>
    private int[] _visitStamp = new int[64];
    private int _stamp;

    private struct Entry
    {
        public bool InUse;
        public bool Large;
        public Int3 Min;
        public Int3 Max;
    }

    private readonly record struct Int3(int X, int Y, int Z);

    public SpatialGrid(float cellSize = 4f)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        _cellSize = cellSize;
        _inverseCell = 1f / cellSize;
    }

    public float CellSize => _cellSize;

    public int Count { get; private set; }

    /// <summary>
    /// Files an id under its cells; an id already in use is removed first, so Count stays right and
    /// no old cell keeps it.
    /// </summary>
    public void Insert(int id, in Bounds bounds)
    {
        EnsureCapacity(id);
        if (_entries[id].InUse) Remove(id);
        Int3 min = Cell(bounds.Min), max = Cell(bounds.Max);
        // The long product cannot overflow: Floor limits each axis to 2,000,001 cells, whose cube
        // is about 8.0e18, below the long maximum of about 9.2e18.
        long cells = (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
        // Taken only after EnsureCapacity and Remove, because a resize replaces the array and
        // would leave an earlier reference on the old one.
        ref Entry e = ref _entries[id];
        e.InUse = true;
        e.Min = min;
        e.Max = max;
        e.Large = cells > MaxCellsPerEntry;
        Count++;
        if (e.Large)
        {
            _large.Add(id);
            return;
        }
        for (int x = min.X; x <= max.X; x++)
        for (int y = min.Y; y <= max.Y; y++)
        for (int z = min.Z; z <= max.Z; z++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out List<int>? list))
            {
                list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<int>(16);
                _cells.Add(key, list);
            }
            list.Add(id);
        }
    }

    /// <summary>Moves an entry; cheap when it stays within the same cells.</summary>
    public void Update(int id, in Bounds bounds)
    {
        // Large entries skip the shortcut and are always filed anew; an unknown id also falls
        // through to Insert.
        if (id < _entries.Length && _entries[id].InUse && !_entries[id].Large)
        {
            Int3 min = Cell(bounds.Min), max = Cell(bounds.Max);
            if (min == _entries[id].Min && max == _entries[id].Max) return;
        }
        Insert(id, bounds);
    }

    /// <summary>
    /// Does nothing for an id that is not filed, so repeated removal is harmless.
    /// </summary>
    public void Remove(int id)
    {
        if (id >= _entries.Length || !_entries[id].InUse) return;
        ref Entry e = ref _entries[id];
        e.InUse = false;
        Count--;
        if (e.Large)
        {
            _large.Remove(id);
            return;
        }
        for (int x = e.Min.X; x <= e.Max.X; x++)
        for (int y = e.Min.Y; y <= e.Max.Y; y++)
        for (int z = e.Min.Z; z <= e.Max.Z; z++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out List<int>? list)) continue;
            list.Remove(id);
            if (list.Count == 0)
            {
                // Dropping empty cells keeps _cells.Count equal to the occupied cells, which Query
                // compares its span against.
                _cells.Remove(key);
                _spareLists.Push(list);
            }
        }
    }

    /// <summary>Adds every entry whose cells touch <paramref name="bounds"/> to <paramref name="results"/>, once each.</summary>
    public void Query(in Bounds bounds, List<int> results)
    {
        int stamp = NextStamp();
        foreach (int id in _large)
            Visit(id, stamp, results);
        Int3 min = Cell(bounds.Min), max = Cell(bounds.Max);
        long span = (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
        if (span > _cells.Count)
        {
            // A query larger than the occupied area: walking the occupied cells is cheaper.
            foreach (KeyValuePair<long, List<int>> pair in _cells)
            {
                Int3 c = Unpack(pair.Key);
                if (c.X < min.X || c.X > max.X || c.Y < min.Y || c.Y > max.Y || c.Z < min.Z || c.Z > max.Z) continue;
                foreach (int id in pair.Value) Visit(id, stamp, results);
            }
            return;
        }
        for (int x = min.X; x <= max.X; x++)
        for (int y = min.Y; y <= max.Y; y++)
        for (int z = min.Z; z <= max.Z; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out List<int>? list)) continue;
            foreach (int id in list) Visit(id, stamp, results);
        }
    }

    /// <summary>Entries whose cells a ray segment passes, walked cell by cell from the origin.</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float maxDistance, List<int> results)
    {
        int stamp = NextStamp();
        foreach (int id in _large)
            Visit(id, stamp, results);
        if (_cells.Count == 0) return;
        // An unbounded ray is cut at 10000, as the walk needs an end once it has left the occupied
        // cells.
        float length = float.IsFinite(maxDistance) ? maxDistance : 10000f;
        // Cells are visited in order along the ray (3D DDA); the caller keeps the nearest hit.
        Int3 c = Cell(origin);
        // A zero component gets step -1, but its crossing value is infinite, so that axis is never
        // stepped.
        int stepX = dir.X > 0 ? 1 : -1, stepY = dir.Y > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float tMaxX = Boundary(origin.X, dir.X, c.X), tMaxY = Boundary(origin.Y, dir.Y, c.Y), tMaxZ = Boundary(origin.Z, dir.Z, c.Z);
        float tDeltaX = MathF.Abs(dir.X) > 1e-9f ? _cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = MathF.Abs(dir.Y) > 1e-9f ? _cellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? _cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        int guard = 0;
        int x = c.X, y = c.Y, z = c.Z;
        while (guard++ < 100000)
        {
            if (_cells.TryGetValue(Key(x, y, z), out List<int>? list))
                foreach (int id in list) Visit(id, stamp, results);
            float t = MathF.Min(tMaxX, MathF.Min(tMaxY, tMaxZ));
            if (t > length) break;
            // Ties go to X, then Y, then Z, so a ray through a corner crosses one face at a time.
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxY <= tMaxZ)
            {
                y += stepY;
                tMaxY += tDeltaY;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    /// <summary>
    /// Ray parameter at which the first cell edge on this axis is crossed. With cell size 4, origin
    /// 5 and cell 1, direction 1 gives (8 - 5) / 1 = 3 and direction -1 gives (4 - 5) / -1 = 1.
    /// </summary>
    private float Boundary(float o, float d, int cell)
    {
        if (MathF.Abs(d) < 1e-9f) return float.PositiveInfinity;
        float edge = (d > 0 ? cell + 1 : cell) * _cellSize;
        return (edge - o) / d;
    }

    private void Visit(int id, int stamp, List<int> results)
    {
        if (_visitStamp[id] == stamp) return;
        _visitStamp[id] = stamp;
        results.Add(id);
    }

    private int NextStamp()
    {
        // Stamps start at 1, so zeroed slots never look visited; clearing on wrap-around stops old
        // stamps from matching new ones and hiding entries.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            _stamp = 1;
        }
        return _stamp;
    }

    private void EnsureCapacity(int id)
    {
        if (id < _entries.Length) return;
        int size = Math.Max(id + 1, _entries.Length * 2);
        Array.Resize(ref _entries, size);
        Array.Resize(ref _visitStamp, size);
    }

    private Int3 Cell(Vector3 p) => new(Floor(p.X), Floor(p.Y), Floor(p.Z));

    private int Floor(float v)
    {
        // Floor, not a plain cast, which would round -0.25 to 0 and merge the cells on both sides
        // of zero.
        float c = MathF.Floor(v * _inverseCell);
        // The limit keeps every coordinate within the signed 21 bits (-1,048,576 to 1,048,575)
        // that Key stores.
        return (int)Math.Clamp(c, -1_000_000f, 1_000_000f);
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    private static Int3 Unpack(long key)
    {
        // Shifting left then right by 43 extends the sign of the low 21 bits: a stored 0x1FFFFF
        // comes back as -1.
        static int Sign(long v) => (int)((v << 43) >> 43);
        return new Int3(Sign(key >> 42), Sign(key >> 21), Sign(key));
    }
}
