using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// A triangle list with per-vertex positions, normals and colours. The data is built once on the CPU
/// (usually by <see cref="MeshBuilder"/>) and uploaded to the GPU the first time it is drawn; after that
/// it is never changed, so one mesh may be shared by every copy of a template. Once uploaded, the renderer
/// lets the CPU copy go (the bounds stay), unless <see cref="KeepData"/> says something still builds from it.
/// </summary>
public sealed class Mesh
{
    private Vector3[]? positions;
    private Vector3[]? normals;
    private Color32[]? colors;
    private readonly int vertexCount;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (positions.Length % 3 != 0)
            throw new ArgumentException("a triangle list needs a multiple of three vertices");
        Name = name;
        vertexCount = positions.Length;
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        if (positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = positions[0], max = positions[0];
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    public int VertexCount => vertexCount;
    public int TriangleCount => vertexCount / 3;
    public ReadOnlySpan<Vector3> Positions => positions ?? throw Released();
    public ReadOnlySpan<Vector3> Normals => normals ?? throw Released();
    public ReadOnlySpan<Color32> Colors => colors ?? throw Released();

    /// <summary>Keep the vertices on the CPU after upload: for a part that later meshes are built from.</summary>
    public bool KeepData { get; set; }

    /// <summary>False once the renderer let the CPU copy go.</summary>
    public bool HasData => positions != null;

    /// <summary>Called by the renderer once the GPU holds the vertices.</summary>
    internal void ReleaseData()
    {
        if (KeepData) return;
        positions = null;
        normals = null;
        colors = null;
    }

    private InvalidOperationException Released() =>
        new($"mesh '{Name}' is on the GPU and its vertices were let go; a mesh that others are built from needs {nameof(KeepData)}");
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Set by the renderer once the data lives on the GPU; the renderer owns the handle.</summary>
    internal GpuMesh? Gpu { get; set; }

    public override string ToString() => $"Mesh {Name} ({TriangleCount} triangles)";
}

/// <summary>The GPU side of a mesh, owned by the renderer that uploaded it.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Handle;
    public int Generation;

    /// <summary>Indexed by position with each face's data on its last corner: drawn with the flat lit shader.</summary>
    public bool Flat;
}
