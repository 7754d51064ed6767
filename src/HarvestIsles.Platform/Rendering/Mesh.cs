using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// A triangle list with per-vertex positions, normals and colours. The data is built once on the CPU
/// (usually by <see cref="MeshBuilder"/>) and uploaded to the GPU the first time it is drawn; after that
/// it is never changed, so one mesh may be shared by every copy of a template.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly Color32[] colors;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (positions.Length % 3 != 0)
            throw new ArgumentException("a triangle list needs a multiple of three vertices");
        Name = name;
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
    public int VertexCount => positions.Length;
    public int TriangleCount => positions.Length / 3;
    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Color32> Colors => colors;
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
