using System.Numerics;
using System.Runtime.InteropServices;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// An image for the interface: RGBA pixels (row 0 at the top, 4 bytes a pixel) and an optional nine-slice
/// border in pixels (left, bottom, right, top) so rounded panels stretch without blurring their corners.
/// Sprites are painted in code at start; the renderer draws a sprite packed into a <see cref="SpriteSheet"/> from
/// the sheet's texture, any other from a texture of its own (kept in <see cref="RendererData"/>). Once its pixels
/// are in a texture the renderer lets them go (the texture holds them), so a sprite's pixels never change.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default)
        : this(name, width, height, border)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckLength(pixels.Length);
        _pixels = pixels;
    }

    private Sprite(string name, int width, int height, Vector4 border)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Border = border;
    }

    /// <summary>
    /// A sprite that keeps <paramref name="rgba"/> packed (<see cref="PixelRuns"/>) until the renderer takes it: painted
    /// icons are mostly flat fills, so they hold a fraction of the memory while they wait to be shown.
    /// </summary>
    public static Sprite Packed(string name, int width, int height, ReadOnlySpan<byte> rgba, Vector4 border = default)
    {
        var s = new Sprite(name, width, height, border);
        s.CheckLength(rgba.Length);
        s._packed = PixelRuns.Pack(MemoryMarshal.Cast<byte, uint>(rgba));
        return s;
    }

    private void CheckLength(int bytes)
    {
        if (bytes != Width * Height * 4)
            throw new ArgumentException($"sprite '{Name}' needs {Width * Height * 4} bytes of RGBA, got {bytes}");
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    // One of the two, until the renderer has the pixels in a texture.
    private byte[]? _pixels;
    private byte[]? _packed;

    /// <summary>RGBA, row 0 at the top (unpacked into a new array for a packed sprite); gone once the renderer has put them in a texture.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels != null) return _pixels;
            var px = new byte[Width * Height * 4];
            CopyPixels(px, Width * 4, 0);
            return px;
        }
    }

    public bool HasPixels => _pixels != null || _packed != null;

    /// <summary>Bytes the sprite holds for its pixels now (packed, raw or none).</summary>
    public int HeldBytes => _pixels?.Length ?? _packed?.Length ?? 0;

    /// <summary>Writes the pixels into <paramref name="dst"/>, row after row <paramref name="stride"/> bytes apart from <paramref name="offset"/> on.</summary>
    public void CopyPixels(Span<byte> dst, int stride, int offset)
    {
        if (_packed != null)
        {
            PixelRuns.Unpack(_packed, Width, MemoryMarshal.Cast<byte, uint>(dst[offset..]), stride / 4);
            return;
        }
        ReadOnlySpan<byte> src = _pixels ?? throw new InvalidOperationException($"sprite '{Name}' has handed its pixels to the renderer's texture");
        int row = Width * 4;
        for (int y = 0; y < Height; y++) src.Slice(y * row, row).CopyTo(dst.Slice(offset + y * stride, row));
    }

    /// <summary>The renderer's texture holds the pixels now; the copy here would only be memory.</summary>
    internal void ReleasePixels()
    {
        _pixels = null;
        _packed = null;
    }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top. Zero means a plain stretch.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public Vector2 Size => new(Width, Height);

    /// <summary>The renderer's texture for this sprite; opaque to everything else.</summary>
    public object? RendererData { get; set; }

    /// <summary>The sheet the sprite was packed into, or null.</summary>
    public SpriteSheet? Sheet { get; internal set; }

    /// <summary>Where the sprite's top-left pixel sits in its sheet.</summary>
    public int SheetX { get; internal set; }

    public int SheetY { get; internal set; }

    /// <summary>Paints a sprite pixel by pixel; (x, y) with y = 0 at the top row.</summary>
    public static Sprite Paint(string name, int width, int height, Func<int, int, Color> painter, Vector4 border = default)
    {
        byte[] px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b, byte a) = painter(x, y).ToBytes();
                int i = (y * width + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        }
        return new Sprite(name, width, height, px, border);
    }
}

/// <summary>
/// Pixels as runs: a byte n below 128 starts n + 1 pixels given as they are, a byte n from 128 up one pixel repeated
/// n - 126 times (2 to 129). Flat fills and clear surroundings cost 5 bytes a run, anything else a byte per 128 pixels more than raw.
/// </summary>
public static class PixelRuns
{
    private const int MaxLiteral = 128;
    private const int MaxRepeat = 129;

    public static byte[] Pack(ReadOnlySpan<uint> px)
    {
        // Sized first, then written: the packed bytes are exactly what stays.
        var packed = new byte[Write(px, default)];
        Write(px, packed);
        return packed;
    }

    /// <summary>Writes the runs into <paramref name="dst"/> when it is not empty; the packed length either way.</summary>
    private static int Write(ReadOnlySpan<uint> px, Span<byte> dst)
    {
        bool write = !dst.IsEmpty;
        int at = 0, i = 0;
        while (i < px.Length)
        {
            int run = Repeats(px, i);
            if (run >= 2)
            {
                if (write)
                {
                    dst[at] = (byte)(run + 126);
                    MemoryMarshal.Write(dst[(at + 1)..], px[i]);
                }
                at += 5;
                i += run;
                continue;
            }
            int start = i;
            while (i < px.Length && i - start < MaxLiteral && Repeats(px, i) < 2) i++;
            int count = i - start;
            if (write)
            {
                dst[at] = (byte)(count - 1);
                MemoryMarshal.AsBytes(px.Slice(start, count)).CopyTo(dst[(at + 1)..]);
            }
            at += 1 + count * 4;
        }
        return at;
    }

    private static int Repeats(ReadOnlySpan<uint> px, int i)
    {
        int n = 1;
        while (i + n < px.Length && n < MaxRepeat && px[i + n] == px[i]) n++;
        return n;
    }

    /// <summary>Unpacks rows of <paramref name="width"/> pixels into <paramref name="dst"/>, <paramref name="stride"/> pixels apart.</summary>
    public static void Unpack(ReadOnlySpan<byte> packed, int width, Span<uint> dst, int stride)
    {
        int x = 0, row = 0, at = 0;
        while (at < packed.Length)
        {
            int h = packed[at++];
            bool repeat = h >= MaxLiteral;
            int count = repeat ? h - 126 : h + 1;
            uint colour = repeat ? MemoryMarshal.Read<uint>(packed[at..]) : 0;
            for (int k = 0; k < count; k++)
            {
                dst[row + x] = repeat ? colour : MemoryMarshal.Read<uint>(packed[(at + k * 4)..]);
                if (++x == width)
                {
                    x = 0;
                    row += stride;
                }
            }
            at += repeat ? 4 : count * 4;
        }
    }
}
