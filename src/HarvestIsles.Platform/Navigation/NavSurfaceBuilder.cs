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
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            var p = new Vector2(min.X + (x + 0.5f) * _cellSize, min.Y + (z + 0.5f) * _cellSize);
            int area = -1;
            for (int a = _areas.Count - 1; a >= 0; a--)
            {
                Vector2[] outline = _areas[a].Outline;
                if (Polygon.Contains(outline, p) && (_margin <= 0f || Polygon.DistanceToEdges(outline, p) >= _margin))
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
        return new NavSurface(min, _cellSize, width, depth, walkable, heights);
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
