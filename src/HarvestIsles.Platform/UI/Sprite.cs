using System.Numerics;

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
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Border = border;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    private byte[]? _pixels;

    /// <summary>RGBA, row 0 at the top; gone once the renderer has put them in a texture.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException($"sprite '{Name}' has handed its pixels to the renderer's texture");

    public bool HasPixels => _pixels != null;

    /// <summary>The renderer's texture holds the pixels now; the copy here would only be memory.</summary>
    internal void ReleasePixels() => _pixels = null;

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
