/*
 * Builds the held tools and weapons in five tiers and keeps one shared mesh for each kind and
 * tier. Get clamps the tier, looks in the cache under a lock and calls Build on a miss. Build
 * picks the tier's colours and scale, then adds the shapes of one kind, using Handle for the long
 * shafts and BladeQuad for the sickle's blade. Models.Tool wraps the result in a template, and
 * Models.ToolList does so for every tier in order.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>The tools and weapons the figures hold.</summary>
public enum ToolKind { Ax = 0, Pick = 1, Shovel = 2, Sickle = 3, Sword = 4, Bow = 5 }

/// <summary>
/// Tool and weapon meshes by model index. Each later index is visibly better: the head material climbs
/// from stone through iron, gold and crystal to ruby, the tool grows a little and gains trim. The grip sits
/// at the origin and the tool points along +Z with its working edge up (+Y) or forward.
/// </summary>
public static class ToolMeshes
{
    /// <summary>
    /// Bounds the clamps here and the loop in Models.ToolList. Raising it alone gives the new tier
    /// the last arm of both colour switches, so extend those with it.
    /// </summary>
    public const int ModelCount = 5;

    private static readonly Dictionary<(ToolKind, int), Mesh> Cache = new();

    /// <summary>
    /// Clamps for itself because callers outside can pass any index: -2 gives the stone grey and 9
    /// gives ruby.
    /// </summary>
    public static Color32 HeadColor(int index) => Math.Clamp(index, 0, ModelCount - 1) switch
    {
        0 => Color32.Hex("#8E949C"),
        1 => Palette.Iron,
        2 => Palette.Gold,
        3 => Palette.Crystal,
        _ => Palette.Ruby,
    };

    /// <summary>
    /// Has no clamp and relies on Get having done it; a negative index would land in the last arm.
    /// </summary>
    private static Color32 HandleColor(int index) => index switch
    {
        0 => Palette.Wood,
        1 => Palette.WoodDark,
        2 => Color32.Hex("#7A4A2A"),
        3 => Color32.Hex("#3E5C9A"),
        _ => Color32.Hex("#4A2A5E"),
    };

    public static Mesh Get(ToolKind kind, int index)
    {
        // Done before the lookup, so out-of-range requests share the end tiers' entries: 9 is
        // cached and built as 4.
        index = Math.Clamp(index, 0, ModelCount - 1);
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, index), out Mesh? m))
            {
                m = Build(kind, index);
                Cache[(kind, index)] = m;
            }
            return m;
        }
    }

    private static Mesh Build(ToolKind kind, int i)
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        // Grows from 0.98 at tier 0 to 1.26 at tier 4. The scale stays pushed through the whole
        // switch, so sizes below are before scaling, and a case must pop whatever it pushes or the
        // final Pop would remove the wrong matrix.
        float s = 0.98f + 0.07f * i;
        b.Push(Matrix4x4.CreateScale(s));
        Color32 head = HeadColor(i), handle = HandleColor(i);
        Color32 trim = i >= 3 ? Palette.Gold : Palette.GoldDark;
        switch (kind)
        {
            case ToolKind.Ax:
                Handle(b, 0.78f, handle, i);
                // Blade on top of the shaft end, edge up; later tiers get a second (double) blade.
                b.TaperedBox(new Vector3(0, 0.02f, 0.6f), new Vector2(0.1f, 0.18f), new Vector2(0.07f, 0.3f), 0.3f, head);
                b.Box(new Vector3(0, 0.34f, 0.6f), new Vector3(0.06f, 0.06f, 0.34f), head.Scale(1.2f));
                if (i >= 2)
                {
                    // Half a turn about Z makes the second blade grow downwards, from y = 0.02 to
                    // -0.22.
                    b.Push(Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f, 0.6f));
                    b.TaperedBox(Vector3.Zero, new Vector2(0.1f, 0.18f), new Vector2(0.07f, 0.26f), 0.24f, head.Scale(0.9f));
                    b.Pop();
                }
                if (i >= 1) b.Box(new Vector3(0, 0.02f, 0.6f), new Vector3(0.13f, 0.13f, 0.15f), trim);
                break;
            case ToolKind.Pick:
                Handle(b, 0.78f, handle, i);
                // Curved head across the shaft end: two tapered spikes.
                b.Box(new Vector3(0, 0.02f, 0.72f), new Vector3(0.13f, 0.13f, 0.15f), i >= 1 ? trim : head.Scale(0.8f));
                foreach (float tilt in PickSpikes)
                {
                    b.Push(Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateTranslation(0, 0.02f, 0.72f));
                    b.TaperedBox(Vector3.Zero, new Vector2(0.11f, 0.11f), new Vector2(0.03f, 0.03f), 0.38f, head);
                    b.Pop();
                }
                break;
            case ToolKind.Shovel:
                Handle(b, 0.8f, handle, i);
                b.Box(new Vector3(0, 0, 0.06f), new Vector3(0.16f, 0.05f, 0.06f), handle.Scale(0.85f)); // T grip
                b.Box(new Vector3(0, 0, 0.8f), new Vector3(0.09f, 0.07f, 0.1f), i >= 1 ? trim : head);
                b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.82f));
                // The blade runs from z = 0.82 to 1.08 and the point starts at 1.06 with the same
                // 0.3 width, so the two overlap a little and show no step.
                b.TaperedBox(Vector3.Zero, new Vector2(0.22f, 0.055f), new Vector2(0.3f, 0.055f), 0.26f, head);
                b.Pop();
                b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 1.06f));
                b.TaperedBox(Vector3.Zero, new Vector2(0.3f, 0.055f), new Vector2(0.07f, 0.04f), 0.13f, head.Scale(1.08f));
                b.Pop();
                break;
            case ToolKind.Sickle:
                Handle(b, 0.36f, handle, i);
                b.Box(new Vector3(0, 0, 0.36f), new Vector3(0.07f, 0.07f, 0.05f), i >= 1 ? trim : head.Scale(0.8f));
                // A crescent blade from flat segments bending up and back.
                int seg = 6;
                for (int k = 0; k < seg; k++)
                {
                    // The blade follows a circle of radius 0.22 from its lowest point through 2.6
                    // radians, about 149 degrees. The float cast matters: k / seg in whole numbers
                    // would be 0 for every segment.
                    float a0 = k / (float)seg * 2.6f, a1 = (k + 1) / (float)seg * 2.6f;
                    float r = 0.22f;
                    Vector3 c = new(0, r, 0.38f);
                    Vector3 p0 = c + new Vector3(0, -MathF.Cos(a0) * r, MathF.Sin(a0) * r);
                    Vector3 p1 = c + new Vector3(0, -MathF.Cos(a1) * r, MathF.Sin(a1) * r);
                    // The width falls from 0.093 at the root to 0.018 at the tip and is taken off
                    // towards the circle's centre. A segment's w1 equals the next one's w0, so the
                    // inner edge runs on without a break.
                    float w0 = 0.075f * (1 - k / (float)seg) + 0.018f, w1 = 0.075f * (1 - (k + 1) / (float)seg) + 0.018f;
                    Vector3 n0 = Vector3.Normalize(p0 - c), n1 = Vector3.Normalize(p1 - c);
                    BladeQuad(b, p0, p1, p0 - n0 * w0, p1 - n1 * w1, 0.02f, head);
                }
                break;
            case ToolKind.Sword:
                // Hilt, guard and a long tapered blade; later tiers get a bigger guard and a gem.
                b.Cylinder(new Vector3(0, 0, -0.04f), 0.04f, 0.04f, 0.01f, 5, handle);
                b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2));
                b.Cylinder(new Vector3(0, -0.06f, 0), 0.045f, 0.045f, 0.2f, 6, handle);
                b.Sphere(new Vector3(0, -0.08f, 0), 0.05f, 0, i >= 2 ? trim : handle.Scale(0.8f));
                b.Pop();
                b.Box(new Vector3(0, 0, 0.15f), new Vector3(0.3f + 0.05f * i, 0.07f, 0.08f), i >= 1 ? trim : Palette.WoodDark);
                b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.18f));
                b.TaperedBox(Vector3.Zero, new Vector2(0.14f, 0.045f), new Vector2(0.11f, 0.035f), 0.62f, head);
                b.Pop();
                b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.8f));
                // Starts at z = 0.8, where the 0.62 long blade from 0.18 ends, and with the same
                // cross-section; change them together.
                b.TaperedBox(Vector3.Zero, new Vector2(0.11f, 0.035f), new Vector2(0.005f, 0.005f), 0.16f, head.Scale(1.1f));
                b.Pop();
                if (i >= 3) b.Sphere(new Vector3(0, 0.035f, 0.15f), 0.035f, 0, Palette.Ruby);
                break;
            case ToolKind.Bow:
                // Bow held upright: the limbs bend forward from the grip, the string runs behind.
                int segs = 7;
                float span = 0.62f + 0.04f * i;
                Vector3 top = default, bottom = default;
                for (int k = 0; k < segs; k++)
                {
                    // t runs from -1 at the lower tip to 1 at the upper. The bend is 0.16 * (1 - t
                    // * t), so it is 0 at both tips and deepest in the middle, which lets a
                    // straight upright string join them.
                    float t0 = k / (float)segs * 2 - 1, t1 = (k + 1) / (float)segs * 2 - 1;
                    var p0 = new Vector3(0, t0 * span, 0.16f * (1 - t0 * t0));
                    var p1 = new Vector3(0, t1 * span, 0.16f * (1 - t1 * t1));
                    if (k == 0) bottom = p0;
                    if (k == segs - 1) top = p1;
                    Vector3 d = p1 - p0;
                    // Turns the cylinder's +Y axis onto the direction from p0 to p1. At tier 0 the
                    // first segment rises 0.177 and goes 0.078 forward, an angle of about 24
                    // degrees.
                    Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(d.Z, d.Y));
                    b.Push(p0, q, Vector3.One);
                    // The extra 0.01 covers the joint to the next segment. Segment 3 is the middle
                    // of seven and gets the leather grip, so this number depends on segs.
                    b.Cylinder(Vector3.Zero, 0.048f, 0.04f, d.Length() + 0.01f, 5, k is 3 ? Palette.Leather : head);
                    b.Pop();
                }
                b.Push(bottom, Quaternion.Identity, Vector3.One);
                b.Cylinder(Vector3.Zero, 0.012f, 0.012f, top.Y - bottom.Y, 3, Palette.Cloth);
                b.Pop();
                if (i >= 1)
                {
                    b.Sphere(top, 0.045f, 0, trim);
                    b.Sphere(bottom, 0.045f, 0, trim);
                }
                break;
        }
        b.Pop();
        return b.Build($"{kind}_{i}");
    }

    /// <summary>
    /// Tilts from +Y in radians. The first spike points up and the second down, since -2.89 is
    /// about 0.25 short of half a turn; both lean back towards the grip by the same amount.
    /// </summary>
    private static readonly float[] PickSpikes = [-0.25f, -2.89f];

    /// <summary>
    /// Starts 0.1 behind the origin so that the grip surrounds it, which puts the far end at length
    /// - 0.1: 0.68 for the ax. Tier 1 adds a leather wrap and tier 2 a gold ring, placed from the
    /// length so that it moves with the shaft.
    /// </summary>
    private static void Handle(MeshBuilder b, float length, Color32 c, int index)
    {
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2));
        b.Cylinder(new Vector3(0, -0.1f, 0), 0.05f, 0.043f, length, 6, c);
        if (index >= 1) b.Cylinder(new Vector3(0, -0.08f, 0), 0.06f, 0.06f, 0.16f, 6, Palette.Leather);
        if (index >= 2) b.Cylinder(new Vector3(0, length - 0.3f, 0), 0.062f, 0.062f, 0.05f, 6, Palette.Gold);
        b.Pop();
    }

    /// <summary>
    /// Makes one blade segment, twice half thick, from its outer edge o0 to o1 and inner edge i0 to
    /// i1. The ends get no faces, because neighbouring segments meet there. The two flat sides list
    /// their corners in opposite order so that they face opposite ways; keep that order when
    /// editing.
    /// </summary>
    private static void BladeQuad(MeshBuilder b, Vector3 o0, Vector3 o1, Vector3 i0, Vector3 i1, float half, Color32 c)
    {
        var x = new Vector3(half, 0, 0);
        b.Quad(o0 + x, o1 + x, i1 + x, i0 + x, c);
        b.Quad(o0 - x, i0 - x, i1 - x, o1 - x, c);
        b.Quad(o0 - x, o1 - x, o1 + x, o0 + x, c.Scale(1.15f));
        b.Quad(i0 + x, i1 + x, i1 - x, i0 - x, c.Scale(0.9f));
    }
}
