using System.Numerics;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Content;

/// <summary>
/// A small vector painter for the interface sprites: shapes are signed distance fields composited in
/// order with a one-pixel soft edge, so icons come out smooth at any size they are painted at.
/// Coordinates are in 0..1 of the sprite (x right, y down).
/// </summary>
internal sealed class SpritePainter
{
    // The float canvas is scratch: it is borrowed from a pool and handed back once the sprite's bytes exist,
    // so painting a hundred sprites at start-up does not leave a hundred large arrays for the collector. The
    // pool is the painters' own: the shared one would keep the largest canvases for the whole run.
    private Vector4[]? px;

    private static System.Buffers.ArrayPool<Vector4> _canvases = NewPool();

    private static System.Buffers.ArrayPool<Vector4> NewPool() => System.Buffers.ArrayPool<Vector4>.Create();

    /// <summary>Lets the pooled canvases go once the start-up painting is over (a later painter fills a new pool).</summary>
    public static void ForgetCanvases() => _canvases = NewPool();

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        px = _canvases.Rent(width * height);
        Array.Clear(px, 0, width * height);
    }

    public int Width { get; }
    public int Height { get; }

    private float Px => 1f / Math.Min(Width, Height);

    public delegate float Field(Vector2 p);

    /// <summary>Fills where <paramref name="field"/> is negative, with an outline of <paramref name="outline"/> (in 0..1 units).</summary>
    public SpritePainter Fill(Field field, Color color, float outline = 0, Color? outlineColor = null, Color? bottomColor = null)
    {
        float aa = Px;
        Vector4 c = color.ToVector4(), oc = (outlineColor ?? new Color(0.2f, 0.16f, 0.14f)).ToVector4();
        Vector4 bc = (bottomColor ?? color).ToVector4();
        bool gradient = bottomColor != null;
        float reach = outline + aa;
        // Every field is a distance that grows at most one unit per unit moved, so a block whose centre is
        // farther out than its half diagonal holds no covered pixel and is skipped without looking inside.
        float halfDiagonal = new Vector2(Block * 0.5f / Width, Block * 0.5f / Height).Length();
        for (int by = 0; by < Height; by += Block)
        {
            for (int bx = 0; bx < Width; bx += Block)
            {
                int x1 = Math.Min(bx + Block, Width), y1 = Math.Min(by + Block, Height);
                var centre = new Vector2((bx + x1) * 0.5f / Width, (by + y1) * 0.5f / Height);
                if (field(centre) - halfDiagonal > reach) continue;
                for (int y = by; y < y1; y++)
                {
                    for (int x = bx; x < x1; x++)
                    {
                        var p = new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height);
                        float d = field(p);
                        if (d > reach) continue;
                        Vector4 fill = gradient ? Vector4.Lerp(c, bc, Math.Clamp(p.Y, 0, 1)) : c;
                        if (outline > 0)
                        {
                            float t = Smooth(-aa, aa, d);
                            float cover = 1f - Smooth(outline - aa, outline + aa, d);
                            Blend(x, y, Vector4.Lerp(fill, oc, t), cover);
                        }
                        else
                        {
                            Blend(x, y, fill, 1f - Smooth(-aa, aa, d));
                        }
                    }
                }
            }
        }
        return this;
    }

    /// <summary>Side of the square blocks a fill is tested in before its pixels are.</summary>
    private const int Block = 8;

    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Blend(int x, int y, Vector4 c, float cover)
    {
        if (cover <= 0) return;
        int i = y * Width + x;
        Vector4[] px = Canvas;
        Vector4 dst = px[i];
        float a = c.W * cover;
        float outA = a + dst.W * (1 - a);
        if (outA <= 0) return;
        Vector3 rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        px[i] = new Vector4(rgb, outA);
    }

    /// <summary>The painted pixels as a sprite; the painter is spent afterwards.</summary>
    public Sprite ToSprite(string name, Vector4 border = default)
    {
        Vector4[] px = Canvas;
        int n = Width * Height;
        // The bytes are written over the canvas itself: pixel i's four bytes land before canvas entry i, which is
        // read first, so no entry is overwritten before it has been read.
        Span<byte> bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan(0, n));
        for (int i = 0; i < n; i++)
        {
            Vector4 c = px[i];
            bytes[i * 4] = B(c.X);
            bytes[i * 4 + 1] = B(c.Y);
            bytes[i * 4 + 2] = B(c.Z);
            bytes[i * 4 + 3] = B(c.W);
        }
        Sprite sprite = Sprite.Packed(name, Width, Height, bytes[..(n * 4)], border);
        this.px = null;
        _canvases.Return(px);
        return sprite;
    }

    private Vector4[] Canvas => px ?? throw new InvalidOperationException("this painter has already made its sprite");

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ------------------------------------------------------------------ fields

    public static Field Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Field Ellipse(Vector2 c, Vector2 r) => p =>
    {
        Vector2 q = (p - c) / r;
        float k = q.Length();
        return (k - 1f) * MathF.Min(r.X, r.Y);
    };

    public static Field RoundRect(Vector2 c, Vector2 half, float radius) => p =>
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A thick line from a to b with round ends.</summary>
    public static Field Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A convex or concave polygon (points in order).</summary>
    public static Field Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A ring between radii r - w/2 and r + w/2.</summary>
    public static Field Ring(Vector2 c, float r, float w) => p => MathF.Abs(Vector2.Distance(p, c) - r) - w / 2;

    public static Field Union(Field a, Field b) => p => MathF.Min(a(p), b(p));

    public static Field Subtract(Field a, Field b) => p => MathF.Max(a(p), -b(p));

    public static Field Rotate(Field f, Vector2 pivot, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return p =>
        {
            Vector2 q = p - pivot;
            return f(pivot + new Vector2(q.X * c + q.Y * s, -q.X * s + q.Y * c));
        };
    }
}
