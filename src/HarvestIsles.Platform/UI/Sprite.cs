using System.Numerics;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// An image for the interface: RGBA pixels (row 0 at the top, 4 bytes a pixel) and an optional nine-slice
/// border in pixels (left, bottom, right, top) so rounded panels stretch without blurring their corners.
/// Sprites are painted in code at start; the renderer draws a sprite packed into a <see cref="SpriteSheet"/> from
/// the sheet's texture, any other from a texture of its own (kept in <see cref="RendererData"/>); changing the
/// pixels afterwards needs <see cref="MarkChanged"/>.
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
        Pixels = pixels;
        Border = border;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top. Zero means a plain stretch.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public Vector2 Size => new(Width, Height);

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's texture for this sprite; opaque to everything else.</summary>
    public object? RendererData { get; set; }

    public void MarkChanged() => Version++;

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
