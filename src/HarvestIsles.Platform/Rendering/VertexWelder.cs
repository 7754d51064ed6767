using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Finds the corners a triangle list repeats (same position, normal and colour) so a mesh can be uploaded
/// indexed and each shared corner shaded once. Flat-shaded faces only share corners with coplanar neighbours
/// of the same colour, which is exactly what may be merged without changing the picture. The buffers are
/// kept between meshes.
/// </summary>
internal sealed class VertexWelder
{
    /// <summary>Indices are 16 bits wide on the GPU side.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly Dictionary<(Vector3 P, Vector3 N, Color32 C), int> _map = new(4096);
    private int[] _index = new int[4096];
    private int[] _source = new int[4096];

    /// <summary>Welded vertex of each source vertex, after <see cref="Weld"/>.</summary>
    public ReadOnlySpan<int> Indices => _index.AsSpan(0, SourceCount);

    /// <summary>The first source vertex of each welded vertex, after <see cref="Weld"/>.</summary>
    public ReadOnlySpan<int> Sources => _source.AsSpan(0, UniqueCount);

    public int SourceCount { get; private set; }

    public int UniqueCount { get; private set; }

    /// <summary>Welds <paramref name="mesh"/>; returns the number of distinct vertices.</summary>
    public int Weld(Mesh mesh)
    {
        ReadOnlySpan<Vector3> p = mesh.Positions, n = mesh.Normals;
        ReadOnlySpan<Color32> c = mesh.Colors;
        int count = p.Length;
        if (_index.Length < count) _index = new int[count];
        if (_source.Length < count) _source = new int[count];
        _map.Clear();
        int unique = 0;
        for (int i = 0; i < count; i++)
        {
            var key = (p[i], n[i], c[i]);
            if (!_map.TryGetValue(key, out int u))
            {
                u = unique++;
                _map.Add(key, u);
                _source[u] = i;
            }
            _index[i] = u;
        }
        SourceCount = count;
        UniqueCount = unique;
        return unique;
    }
}
