using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>The six planes of a view and the tests that tell whether a sphere or a box can show in it.</summary>
internal static class Frustum
{
    /// <summary>Fills <paramref name="planes"/> (six, normals pointing inwards) from a row-vector view-projection.</summary>
    public static void Extract(in Matrix4x4 m, Vector4[] planes)
    {
        // Row-vector convention: clip = v * M, so the planes come from the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c3);
        planes[5] = Normalize(c4 - c3);
    }

    public static bool SphereVisible(Vector4[] planes, Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public static bool BoxVisible(Vector4[] planes, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = planes[i];
            // The corner farthest along the plane's normal.
            float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// False only when the box of <paramref name="center"/> and <paramref name="halfSize"/>, placed by
    /// <paramref name="world"/> (a row-vector matrix: turned, scaled and moved), lies wholly outside one plane.
    /// </summary>
    public static bool OrientedBoxVisible(Vector4[] planes, in Matrix4x4 world, Vector3 center, Vector3 halfSize)
    {
        Vector3 c = Vector3.Transform(center, world);
        var ax = new Vector3(world.M11, world.M12, world.M13) * halfSize.X;
        var ay = new Vector3(world.M21, world.M22, world.M23) * halfSize.Y;
        var az = new Vector3(world.M31, world.M32, world.M33) * halfSize.Z;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            // How far the box reaches along the plane's normal from its middle.
            float reach = MathF.Abs(Vector3.Dot(n, ax)) + MathF.Abs(Vector3.Dot(n, ay)) + MathF.Abs(Vector3.Dot(n, az));
            if (Vector3.Dot(n, c) + p.W < -reach) return false;
        }
        return true;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-6f ? p / l : p;
    }
}
