using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Indexes a flat-shaded mesh by position, so the corners that faces of different normals or colours meet at
/// are shaded once instead of once per face. Each triangle's face data (its normal and colour) rides on one
/// corner, the last one, which GL's flat interpolation takes for the whole triangle; the other two corners only
/// lend their positions. Corners that can carry the same face data for several triangles (a fan of one face, a
/// quad's diagonal) are shared. Works only where every triangle's three corners agree on normal and colour; the
/// buffers are kept between meshes.
/// </summary>
internal sealed class FaceIndexer
{
    private readonly Dictionary<Vector3, int> _positionIds = new(4096);
    // A corner carrying one face's data at one position, by (position, normal, colour).
    private readonly Dictionary<(int P, Vector3 N, Color32 C), int> _carriers = new(4096);
    private readonly Dictionary<(int P, Vector3 N, Color32 C), int> _wanted = new(4096);
    private int[] _positionOf = new int[4096];
    private int[] _latestAt = new int[4096];
    private int[] _source = new int[4096];
    private int[] _index = new int[4096];
    private int _vertices;

    /// <summary>Three vertices a triangle, the face's own corner last, after <see cref="Index"/>.</summary>
    public ReadOnlySpan<int> Indices => _index.AsSpan(0, IndexCount);

    /// <summary>For each vertex, the source vertex whose position, normal and colour it takes.</summary>
    public ReadOnlySpan<int> Sources => _source.AsSpan(0, VertexCount);

    public int IndexCount { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>True when every triangle of <paramref name="mesh"/> has one normal and one colour at all three corners.</summary>
    public static bool FacesAreFlat(Mesh mesh)
    {
        ReadOnlySpan<Vector3> n = mesh.Normals;
        ReadOnlySpan<Color32> c = mesh.Colors;
        for (int i = 0; i < n.Length; i += 3)
        {
            if (n[i] != n[i + 1] || n[i] != n[i + 2] || c[i] != c[i + 1] || c[i] != c[i + 2]) return false;
        }
        return true;
    }

    /// <summary>Indexes <paramref name="mesh"/> (flat faces only, see <see cref="FacesAreFlat"/>); returns the number of vertices.</summary>
    public int Index(Mesh mesh)
    {
        ReadOnlySpan<Vector3> p = mesh.Positions, n = mesh.Normals;
        ReadOnlySpan<Color32> c = mesh.Colors;
        int count = p.Length;
        Grow(ref _positionOf, count);
        Grow(ref _source, count);
        Grow(ref _index, count);
        _positionIds.Clear();
        _carriers.Clear();
        _wanted.Clear();
        int positions = 0;
        for (int i = 0; i < count; i++)
        {
            if (!_positionIds.TryGetValue(p[i], out int id))
            {
                id = positions++;
                _positionIds.Add(p[i], id);
            }
            _positionOf[i] = id;
        }
        Grow(ref _latestAt, positions);
        Array.Fill(_latestAt, -1, 0, positions);
        // How many triangles each possible carrier could serve: a new carrier goes where it serves the most.
        for (int i = 0; i < count; i++)
        {
            var key = (_positionOf[i], n[i], c[i]);
            _wanted[key] = _wanted.GetValueOrDefault(key) + 1;
        }
        _vertices = 0;
        for (int t = 0; t < count; t += 3)
        {
            int carrier = -1, corner = 0, best = -1;
            for (int k = 0; k < 3 && carrier < 0; k++)
            {
                var key = (_positionOf[t + k], n[t], c[t]);
                if (_carriers.TryGetValue(key, out int v))
                {
                    carrier = v;
                    corner = k;
                }
                else if (_wanted[key] > best)
                {
                    best = _wanted[key];
                    corner = k;
                }
            }
            if (carrier < 0) carrier = Add(t + corner, n[t], c[t]);
            // Rotating the corners keeps the winding: the carrier goes last.
            int a = t + (corner + 1) % 3, b = t + (corner + 2) % 3;
            _index[t] = At(a, n[t], c[t]);
            _index[t + 1] = At(b, n[t], c[t]);
            _index[t + 2] = carrier;
        }
        VertexCount = _vertices;
        IndexCount = count;
        return _vertices;
    }

    // Any vertex at the corner's position will do for a corner that does not carry its face.
    private int At(int source, Vector3 normal, Color32 color) =>
        _latestAt[_positionOf[source]] is int v and >= 0 ? v : Add(source, normal, color);

    private int Add(int source, Vector3 normal, Color32 color)
    {
        int v = _vertices++;
        _source[v] = source;
        _carriers[(_positionOf[source], normal, color)] = v;
        _latestAt[_positionOf[source]] = v;
        return v;
    }

    private static void Grow(ref int[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new int[Math.Max(size, buffer.Length * 2)];
    }
}
