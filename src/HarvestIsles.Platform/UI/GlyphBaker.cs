using System.Runtime.CompilerServices;

namespace HarvestIsles.Platform.UI;

/// <summary>One glyph's coverage bitmap (one byte a pixel) and where it sits against the pen, in atlas pixels.</summary>
public sealed class GlyphBitmap(int codepoint, int width, int height, byte[] pixels, float offsetX, float offsetY, float advance)
{
    public int Codepoint { get; } = codepoint;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    /// <summary>From the pen to the bitmap's left edge, and from the line's top to its top edge.</summary>
    public float OffsetX { get; } = offsetX;

    public float OffsetY { get; } = offsetY;

    public float Advance { get; } = advance;
}

/// <summary>A glyph's place in the atlas and where to draw it from the pen, in atlas pixels (scaled by size / base size when drawn).</summary>
public readonly record struct GlyphQuad(int X, int Y, int Width, int Height, float OffsetX, float OffsetY);

/// <summary>
/// Turns rasterised glyphs into what the interface draws: thin faces thickened, a ring round every glyph (so an
/// outlined label costs one extra quad a character, from the same texture), all packed into one atlas.
/// Pure CPU work on byte arrays, so it runs on a worker while the window starts.
/// </summary>
public static class GlyphBaker
{
    /// <summary>Empty pixels between neighbours in the atlas, so bilinear sampling never bleeds one glyph into another.</summary>
    public const int Gap = 2;

    /// <summary>Ring thickness as a share of the base size: about what a casual game's numbers wear.</summary>
    public const float RingShare = 0.09f;

    /// <summary>
    /// How much a face of the given weight is thickened, in pixels at <paramref name="baseSize"/>: a regular face
    /// (a CJK font that comes only so) gains enough to stand beside bold Latin, a bold one a little, a black one nothing.
    /// </summary>
    public static float ThickenPixels(int weight, int baseSize, bool cjk) => (weight, cjk) switch
    {
        (>= 800, _) => 0f,
        // An ideograph's many strokes close up fast: a bold one gains only a touch.
        (>= 600, true) => baseSize * 0.015f,
        (_, true) => baseSize * 0.055f,
        _ => baseSize * 0.07f,
    };

    /// <summary>How much of the size a display face's capitals should fill (a bold sans's share, a little over).</summary>
    public const float CapShare = 0.64f;

    /// <summary>
    /// The size factor that brings a face whose "H" is <paramref name="capHeight"/> pixels tall at
    /// <paramref name="baseSize"/> up to <see cref="CapShare"/>; never smaller, and at most a third larger.
    /// </summary>
    public static float CapScale(int capHeight, int baseSize) =>
        capHeight <= 0 ? 1f : Math.Clamp(CapShare * baseSize / capHeight, 1f, 1.33f);

    /// <summary>How much of the size a full-box ideograph ("田") should fill.</summary>
    public const float IdeographShare = 0.7f;

    /// <summary>The size factor for a CJK face whose "田" is <paramref name="height"/> pixels tall at <paramref name="baseSize"/> (see <see cref="CapScale"/>).</summary>
    public static float IdeographScale(int height, int baseSize) =>
        height <= 0 ? 1f : Math.Clamp(IdeographShare * baseSize / height, 1f, 1.33f);

    /// <summary>
    /// The glyph grown by <paramref name="radius"/> pixels all round, with soft edges: each pixel takes the strongest
    /// coverage within the radius, fading over the last pixel. Only edge pixels spread (an inner pixel's reach is
    /// covered by its neighbours'), which keeps the cost near the outline's length rather than the area's.
    /// </summary>
    // Runs once at start-up, on a worker, over every glyph: worth optimising at once rather than after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GlyphBitmap Grow(GlyphBitmap g, float radius)
    {
        if (radius <= 0f) return g;
        int m = (int)MathF.Ceiling(radius + 0.5f);
        int w = g.Width + 2 * m, h = g.Height + 2 * m;
        byte[] src = g.Pixels, dst = new byte[w * h];
        int reach = m;
        // The kernel's weight per offset: 1 inside the radius, falling to 0 over the next pixel.
        int side = 2 * reach + 1;
        Span<float> kernel = side * side <= 1024 ? stackalloc float[side * side] : new float[side * side];
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                kernel[(dy + reach) * side + dx + reach] = Math.Clamp(radius + 0.5f - d, 0f, 1f);
            }
        }
        for (int y = 0; y < g.Height; y++)
        {
            for (int x = 0; x < g.Width; x++)
            {
                int c = src[y * g.Width + x];
                if (c == 0) continue;
                if (c == 255 && Full(src, g.Width, g.Height, x - 1, y) && Full(src, g.Width, g.Height, x + 1, y)
                    && Full(src, g.Width, g.Height, x, y - 1) && Full(src, g.Width, g.Height, x, y + 1))
                {
                    dst[(y + m) * w + x + m] = 255;
                    continue;
                }
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int row = (y + m + dy) * w + x + m;
                    int k = (dy + reach) * side + reach;
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        float kw = kernel[k + dx];
                        if (kw <= 0f) continue;
                        byte v = (byte)(c * kw + 0.5f);
                        if (v > dst[row + dx]) dst[row + dx] = v;
                    }
                }
            }
        }
        return new GlyphBitmap(g.Codepoint, w, h, dst, g.OffsetX - m, g.OffsetY - m, g.Advance);
    }

    /// <summary>
    /// The ring round a glyph: every pixel within <paramref name="radius"/> of its ink (the pixels at least half
    /// covered), fading over the last pixel, found with an exact distance transform, so the cost is a few passes
    /// over the bitmap whatever the radius.
    /// </summary>
    // Runs once at start-up, on a worker, over every glyph: worth optimising at once rather than after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GlyphBitmap Ring(GlyphBitmap g, float radius)
    {
        if (radius <= 0f) return g;
        int m = (int)MathF.Ceiling(radius + 0.5f);
        int w = g.Width + 2 * m, h = g.Height + 2 * m;
        float far = w * w + h * h + 1f;
        var dist = new float[w * h];
        Array.Fill(dist, far);
        for (int y = 0; y < g.Height; y++)
        {
            for (int x = 0; x < g.Width; x++)
            {
                if (g.Pixels[y * g.Width + x] >= 128) dist[(y + m) * w + x + m] = 0f;
            }
        }
        int longest = Math.Max(w, h);
        var f = new float[longest];
        var d = new float[longest];
        var v = new int[longest];
        var z = new float[longest + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = dist[y * w + x];
            SquaredDistances(f, d, v, z, h);
            for (int y = 0; y < h; y++) dist[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(dist, y * w, f, 0, w);
            SquaredDistances(f, d, v, z, w);
            Array.Copy(d, 0, dist, y * w, w);
        }
        var dst = new byte[w * h];
        for (int i = 0; i < dst.Length; i++)
        {
            float a = Math.Clamp(radius + 0.5f - MathF.Sqrt(dist[i]), 0f, 1f);
            dst[i] = (byte)(a * 255f + 0.5f);
        }
        // The glyph's own soft edge stays under the ring where the distance rounds it away.
        for (int y = 0; y < g.Height; y++)
        {
            for (int x = 0; x < g.Width; x++)
            {
                int at = (y + m) * w + x + m;
                dst[at] = Math.Max(dst[at], g.Pixels[y * g.Width + x]);
            }
        }
        return new GlyphBitmap(g.Codepoint, w, h, dst, g.OffsetX - m, g.OffsetY - m, g.Advance);
    }

    // One line of the squared Euclidean distance transform (lower envelope of parabolas, Felzenszwalb and Huttenlocher).
    // Runs once at start-up, on a worker, over every glyph: worth optimising at once rather than after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SquaredDistances(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = (f[q] + q * q - (f[v[k]] + v[k] * v[k])) / (2f * (q - v[k]));
            while (s <= z[k])
            {
                k--;
                s = (f[q] + q * q - (f[v[k]] + v[k] * v[k])) / (2f * (q - v[k]));
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static bool Full(byte[] p, int w, int h, int x, int y) => x >= 0 && y >= 0 && x < w && y < h && p[y * w + x] == 255;

    /// <summary>The glyph thickened by <paramref name="pixels"/>; its advance grows by as much, so letters keep their spacing.</summary>
    public static GlyphBitmap Thicken(GlyphBitmap g, float pixels)
    {
        if (pixels <= 0f) return g;
        GlyphBitmap grown = Grow(g, pixels * 0.5f);
        return new GlyphBitmap(g.Codepoint, grown.Width, grown.Height, grown.Pixels, grown.OffsetX, grown.OffsetY, g.Advance + pixels * 0.5f);
    }

    /// <summary>
    /// Packs the inked part of each bitmap (its blank rows and columns left out: a thickened glyph's or a ring's
    /// margin is partly empty, and the space between quads is blank anyway) in rows, tallest first, into an atlas
    /// as wide as a square of their area would be (a power of two) and as tall as the rows need. Returns each
    /// bitmap's quad in the input's order (empty for a bitmap without ink) and the atlas as one coverage byte a
    /// pixel (drawn as white with the coverage as alpha).
    /// </summary>
    // Runs once at start-up, on a worker, over every glyph: worth optimising at once rather than after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (GlyphQuad[] Quads, byte[] Atlas, int Width, int Height) Pack(IReadOnlyList<GlyphBitmap> glyphs)
    {
        var inked = new (int Left, int Top, int Width, int Height)[glyphs.Count];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < glyphs.Count; i++)
        {
            inked[i] = Inked(glyphs[i]);
            area += (long)(inked[i].Width + Gap) * (inked[i].Height + Gap);
            widest = Math.Max(widest, inked[i].Width + 2 * Gap);
        }
        // Square-ish up to 2048 wide, then taller rather than wider, which every GPU takes.
        int width = 256;
        while (width < widest || width < 2048 && (long)width * width < area * 1.15 || area * 1.15 / width > 4096) width *= 2;
        var order = new int[glyphs.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => inked[b].Height != inked[a].Height ? inked[b].Height.CompareTo(inked[a].Height) : a.CompareTo(b));
        var quads = new GlyphQuad[glyphs.Count];
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (int i in order)
        {
            GlyphBitmap g = glyphs[i];
            (int left, int top, int w, int h) = inked[i];
            if (w == 0)
            {
                quads[i] = new GlyphQuad(0, 0, 0, 0, g.OffsetX, g.OffsetY);
                continue;
            }
            if (x + w + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            quads[i] = new GlyphQuad(x, y, w, h, g.OffsetX + left, g.OffsetY + top);
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(4, y + rowHeight + Gap);
        var atlas = new byte[width * height];
        for (int i = 0; i < glyphs.Count; i++)
        {
            GlyphBitmap g = glyphs[i];
            GlyphQuad q = quads[i];
            (int left, int top, _, _) = inked[i];
            for (int row = 0; row < q.Height; row++) g.Pixels.AsSpan((top + row) * g.Width + left, q.Width).CopyTo(atlas.AsSpan((q.Y + row) * width + q.X));
        }
        return (quads, atlas, width, height);
    }

    /// <summary>The smallest rectangle of the bitmap that holds all its ink; 0 by 0 when it has none.</summary>
    private static (int Left, int Top, int Width, int Height) Inked(GlyphBitmap g)
    {
        int top = 0, bottom = g.Height - 1;
        while (top <= bottom && !g.Pixels.AsSpan(top * g.Width, g.Width).ContainsAnyExcept((byte)0)) top++;
        if (top > bottom) return (0, 0, 0, 0);
        while (!g.Pixels.AsSpan(bottom * g.Width, g.Width).ContainsAnyExcept((byte)0)) bottom--;
        int left = g.Width, right = -1;
        for (int row = top; row <= bottom; row++)
        {
            ReadOnlySpan<byte> line = g.Pixels.AsSpan(row * g.Width, g.Width);
            int first = line.IndexOfAnyExcept((byte)0);
            if (first < 0) continue;
            left = Math.Min(left, first);
            right = Math.Max(right, line.LastIndexOfAnyExcept((byte)0));
        }
        return (left, top, right - left + 1, bottom - top + 1);
    }
}
