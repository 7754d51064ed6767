using System.Numerics;

namespace HarvestIsles.Platform.Navigation;

/// <summary>
/// Collects walkable outlines (island shapes, each at its own height) and obstacles, then rasterises them into a
/// <see cref="NavSurface"/>. Points are world (x, z) pairs.
/// </summary>
public sealed class NavSurfaceBuilder
{
    private readonly List<(Vector2[] Outline, float Height)> _areas = new();
    private readonly List<Vector2[]> _obstacles = new();
    private readonly float _cellSize;
    private readonly float _margin;

    /// <param name="cellSize">Grid resolution in world units; paths bend at this scale.</param>
    /// <param name="margin">Clearance kept from outlines and obstacles (the agents' radius).</param>
    public NavSurfaceBuilder(float cellSize = 0.5f, float margin = 0f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        if (margin < 0f) throw new ArgumentOutOfRangeException(nameof(margin), margin, "margin cannot be negative");
        _cellSize = cellSize;
        _margin = margin;
    }

    public NavSurfaceBuilder AddArea(IReadOnlyList<Vector2> outline, float height = 0f)
    {
        _areas.Add((Checked(outline, nameof(outline)), height));
        return this;
    }

    public NavSurfaceBuilder AddObstacle(IReadOnlyList<Vector2> outline)
    {
        _obstacles.Add(Checked(outline, nameof(outline)));
        return this;
    }

    public NavSurfaceBuilder AddCircleObstacle(Vector2 center, float radius) => AddObstacle(Polygon.Circle(center, radius));

    /// <summary>An axis-aligned rectangle of obstacle (a building's footprint).</summary>
    public NavSurfaceBuilder AddBoxObstacle(Vector2 center, Vector2 size)
    {
        Vector2 h = size * 0.5f;
        return AddObstacle(new[] { center - h, new Vector2(center.X + h.X, center.Y - h.Y), center + h, new Vector2(center.X - h.X, center.Y + h.Y) });
    }

    public NavSurface Build()
    {
        if (_areas.Count == 0) throw new InvalidOperationException("a navigation surface needs at least one walkable area");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach ((Vector2[] outline, _) in _areas) Polygon.GetBounds(outline, ref min, ref max);
        min -= new Vector2(_cellSize);
        max += new Vector2(_cellSize);
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _cellSize));
        if ((long)width * depth > 16_000_000)
            throw new InvalidOperationException($"navigation grid of {width} x {depth} cells is too large; use a coarser cell size");

        var walkable = new bool[width * depth];
        var heights = new float[width * depth];
        // Row by row: an outline's crossings of the row give every cell's inside test at once, and only the
        // edges that come within the margin of the row can decide a cell's clearance. Same answers as testing
        // each cell against every edge, a small part of the work (islands are rebuilt as levels come and go).
        var rows = new AreaRow[_areas.Count];
        for (int a = 0; a < rows.Length; a++) rows[a] = new AreaRow(_areas[a].Outline);
        float reach = _margin + _cellSize;
        for (int z = 0; z < depth; z++)
        {
            float rowY = min.Y + (z + 0.5f) * _cellSize;
            foreach (AreaRow row in rows) row.Prepare(rowY, reach);
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(min.X + (x + 0.5f) * _cellSize, rowY);
                int area = -1;
                for (int a = rows.Length - 1; a >= 0; a--)
                {
                    if (rows[a].Contains(p.X) && (_margin <= 0f || rows[a].DistanceToEdges(p) >= _margin))
                    {
                        area = a;
                        break;
                    }
                }
                if (area < 0) continue;
                bool blocked = false;
                foreach (Vector2[] obstacle in _obstacles)
                {
                    if (Polygon.Contains(obstacle, p) || (_margin > 0f && Polygon.DistanceToEdges(obstacle, p) < _margin))
                    {
                        blocked = true;
                        break;
                    }
                }
                if (blocked) continue;
                walkable[z * width + x] = true;
                heights[z * width + x] = _areas[area].Height;
            }
        }
        return new NavSurface(min, _cellSize, width, depth, walkable, heights);
    }

    /// <summary>One outline seen along one grid row: where it crosses the row, and which edges come near it.</summary>
    private sealed class AreaRow(Vector2[] outline)
    {
        private readonly List<float> _crossings = new();
        private readonly List<int> _near = new();

        public void Prepare(float y, float reach)
        {
            _crossings.Clear();
            _near.Clear();
            for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            {
                Vector2 a = outline[i], b = outline[j];
                if (Polygon.Crosses(a, b, y)) _crossings.Add(Polygon.CrossingX(a, b, y));
                // A point closer to an edge than the margin lies within the margin of the edge's span in z.
                if (y >= MathF.Min(a.Y, b.Y) - reach && y <= MathF.Max(a.Y, b.Y) + reach) _near.Add(i);
            }
        }

        /// <summary>Even-odd, as <see cref="Polygon.Contains"/>: inside when an odd number of crossings lie to the right.</summary>
        public bool Contains(float x)
        {
            bool inside = false;
            for (int k = 0; k < _crossings.Count; k++)
                if (x < _crossings[k]) inside = !inside;
            return inside;
        }

        /// <summary>
        /// The distance to the outline where it is below the margin; edges far from the row are left out, so
        /// above the margin the value may be larger than the true one, which decides nothing.
        /// </summary>
        public float DistanceToEdges(Vector2 p)
        {
            float best = float.MaxValue;
            for (int k = 0; k < _near.Count; k++)
            {
                int i = _near[k], j = i == 0 ? outline.Length - 1 : i - 1;
                best = MathF.Min(best, Polygon.EdgeDistanceSquared(outline[j], outline[i], p));
            }
            return MathF.Sqrt(best);
        }
    }

    private static Vector2[] Checked(IReadOnlyList<Vector2> outline, string name)
    {
        ArgumentNullException.ThrowIfNull(outline, name);
        if (outline.Count < 3) throw new ArgumentException("an outline needs at least three points", name);
        var copy = new Vector2[outline.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(outline[i].X) || !float.IsFinite(outline[i].Y))
                throw new ArgumentException($"outline point {i} is not a finite number", name);
            copy[i] = outline[i];
        }
        return copy;
    }
}
