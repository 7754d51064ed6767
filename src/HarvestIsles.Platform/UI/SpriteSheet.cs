namespace HarvestIsles.Platform.UI;

/// <summary>
/// Sprites placed side by side in one texture, so an interface made of many of them draws from one texture and
/// raylib's batch is not split at every image. Packing only decides where each sprite goes (cheap, any thread);
/// the renderer fills the texture from the sprites' own pixels when the sheet is first drawn. Each sprite sits
/// with its edge pixels repeated <see cref="Pad"/> pixels all round, so bilinear filtering at its rim (and at a
/// nine-slice's outer edge) samples its own edge, never a neighbour. A small white cell serves flat rects, so
/// they draw from the same texture too.
/// </summary>
public sealed class SpriteSheet
{
    /// <summary>Edge pixels repeated round each sprite; bilinear sampling without mipmaps reaches one texel out.</summary>
    public const int Pad = 2;

    /// <summary>Side of the white cell (without its pad); flat rects sample its middle.</summary>
    public const int WhiteSize = 4;

    /// <summary>The widest sheet made; a sprite that does not fit keeps a texture of its own.</summary>
    public const int MaxSide = 4096;

    private readonly Sprite[] _sprites;

    private SpriteSheet(string name, int width, int height, Sprite[] sprites, int whiteX, int whiteY)
    {
        Name = name;
        Width = width;
        Height = height;
        _sprites = sprites;
        WhiteX = whiteX;
        WhiteY = whiteY;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The sprites placed in it (each knows its place: <see cref="Sprite.SheetX"/>, <see cref="Sprite.SheetY"/>).</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Top-left pixel of the white cell.</summary>
    public int WhiteX { get; }

    public int WhiteY { get; }

    /// <summary>The renderer's texture for the sheet; opaque to everything else.</summary>
    public object? RendererData { get; set; }

    /// <summary>
    /// Raised (on the packing thread) for every sheet made, so a renderer can fill its texture a little at a time
    /// behind a loading screen instead of all at once on the first frame that shows it.
    /// </summary>
    public static event Action<SpriteSheet>? Packed;

    /// <summary>
    /// Places <paramref name="sprites"/> on shelves, tallest first, in the narrowest power-of-two width that keeps the
    /// sheet no taller than wide. Sprites already in a sheet, repeats and sprites too large are left out (they keep
    /// what they have).
    /// </summary>
    public static SpriteSheet Pack(string name, IEnumerable<Sprite> sprites)
    {
        var list = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (Sprite s in sprites)
        {
            if (s.Sheet == null && s.Width + 2 * Pad <= MaxSide && s.Height + 2 * Pad <= MaxSide && seen.Add(s)) list.Add(s);
        }
        // Tallest first, then widest: shelves fill evenly. The white cell is a last, tiny entry.
        list.Sort((a, b) => a.Height != b.Height ? b.Height.CompareTo(a.Height) : b.Width != a.Width ? b.Width.CompareTo(a.Width) : string.CompareOrdinal(a.Name, b.Name));
        int n = list.Count;
        var w = new int[n + 1];
        var h = new int[n + 1];
        long area = 0;
        int widest = 0;
        for (int i = 0; i <= n; i++)
        {
            w[i] = (i < n ? list[i].Width : WhiteSize) + 2 * Pad;
            h[i] = (i < n ? list[i].Height : WhiteSize) + 2 * Pad;
            area += (long)w[i] * h[i];
            widest = Math.Max(widest, w[i]);
        }
        var x = new int[n + 1];
        var y = new int[n + 1];
        int width = 64;
        while (width < widest || (long)width * width < area) width *= 2;
        int height;
        while (true)
        {
            height = Shelve(width, w, h, x, y);
            if (height <= width || width >= MaxSide) break;
            width *= 2;
        }
        for (int i = 0; i < n; i++)
        {
            list[i].SheetX = x[i] + Pad;
            list[i].SheetY = y[i] + Pad;
        }
        var sheet = new SpriteSheet(name, width, height, list.ToArray(), x[n] + Pad, y[n] + Pad);
        foreach (Sprite s in list) s.Sheet = sheet;
        Packed?.Invoke(sheet);
        return sheet;
    }

    // Left to right on shelves as tall as their first (tallest) entry; returns the height used.
    private static int Shelve(int width, int[] w, int[] h, int[] x, int[] y)
    {
        int cx = 0, cy = 0, shelf = 0;
        for (int i = 0; i < w.Length; i++)
        {
            if (cx + w[i] > width)
            {
                cy += shelf;
                cx = 0;
                shelf = 0;
            }
            x[i] = cx;
            y[i] = cy;
            cx += w[i];
            shelf = Math.Max(shelf, h[i]);
        }
        return cy + shelf;
    }

    /// <summary>Bytes of the block a sprite takes in the sheet: its pixels with the pad round them, RGBA.</summary>
    public static int BlockBytes(Sprite s) => (s.Width + 2 * Pad) * (s.Height + 2 * Pad) * 4;

    /// <summary>
    /// Writes <paramref name="s"/>'s block into <paramref name="block"/> (at least <see cref="BlockBytes"/> long): its
    /// pixels, row 0 at the top, with the outermost row or column repeated into the pad on each side.
    /// </summary>
    public static void Extrude(Sprite s, Span<byte> block)
    {
        int sw = s.Width, sh = s.Height, bw = sw + 2 * Pad, bh = sh + 2 * Pad;
        int rowBytes = bw * 4;
        s.CopyPixels(block, rowBytes, (Pad * bw + Pad) * 4);
        for (int y = Pad; y < Pad + sh; y++)
        {
            Span<byte> row = block.Slice(y * rowBytes, rowBytes);
            for (int p = 0; p < Pad; p++)
            {
                row.Slice(Pad * 4, 4).CopyTo(row.Slice(p * 4, 4));
                row.Slice((Pad + sw - 1) * 4, 4).CopyTo(row.Slice((Pad + sw + p) * 4, 4));
            }
        }
        for (int p = 0; p < Pad; p++)
        {
            block.Slice(Pad * rowBytes, rowBytes).CopyTo(block.Slice(p * rowBytes, rowBytes));
            block.Slice((Pad + sh - 1) * rowBytes, rowBytes).CopyTo(block.Slice((bh - 1 - p) * rowBytes, rowBytes));
        }
    }
}
