using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HarvestIsles.Platform.UI;

/// <summary>Takes textured quads (raylib's DrawTexturePro, unturned) to draw later.</summary>
public interface IQuadSink
{
    void Quad(Texture2D texture, Rectangle source, Rectangle dest, RlColor tint);
}

/// <summary>
/// The interface font: one atlas holding the Latin glyphs of the Latin font and the CJK glyphs of the CJK font,
/// built for exactly the characters the game shows, so one string can mix both, and beside each glyph its
/// ring for outlined labels. Needs the window (the atlas is a GPU texture); finding the fonts does not.
/// </summary>
public sealed unsafe class UiFont : ITextMeasure, IDisposable
{
    private readonly Dictionary<int, int> _index = new();
    private readonly GlyphQuad[] _fill;
    private readonly GlyphQuad[]? _ring;
    private readonly float[] _advance;
    private bool _disposed;

    private UiFont(Texture2D texture, int baseSize, int[] codepoints, GlyphQuad[] fill, GlyphQuad[]? ring, float[] advance, bool owned)
    {
        Texture = texture;
        BaseSize = baseSize;
        _fill = fill;
        _ring = ring;
        _advance = advance;
        Owned = owned;
        for (int i = 0; i < codepoints.Length; i++) _index.TryAdd(codepoints[i], i);
    }

    public Texture2D Texture { get; }

    /// <summary>What it was uploaded from while its rings are to come (null once it has them, and for raylib's built-in font).</summary>
    public PreparedFont? Source { get; private init; }

    /// <summary>Is the character in the atlas (drawn from a font, or as its replacement glyph)?</summary>
    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>False for raylib's built-in font: rebuilding it for more characters gains nothing.</summary>
    public bool CanGrow => Owned;

    /// <summary>Are rings baked beside the glyphs (not with raylib's built-in font)?</summary>
    public bool HasRings => _ring != null;

    private bool Owned { get; }

    /// <summary>Pixel size the glyphs were rasterised at; drawing scales from it.</summary>
    public int BaseSize { get; }

    public float Advance(int codepoint, float fontSize)
    {
        float scale = fontSize / BaseSize;
        if (_index.TryGetValue(codepoint, out int i)) return _advance[i] * scale;
        return (_index.TryGetValue('?', out int q) ? _advance[q] : BaseSize * 0.5f) * scale;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>
    /// Queues one line of glyphs at <paramref name="pen"/> (the line's top-left, window pixels): their rings when
    /// <paramref name="ring"/>, else the glyphs. Every quad samples the one atlas, so they batch with each other.
    /// </summary>
    public void DrawLine(ReadOnlySpan<int> codepoints, Vector2 pen, float size, RlColor tint, bool ring, IQuadSink into)
    {
        GlyphQuad[]? quads = ring ? _ring : _fill;
        if (quads == null) return;
        float scale = size / BaseSize;
        float x = pen.X;
        for (int c = 0; c < codepoints.Length; c++)
        {
            int cp = codepoints[c];
            if (!_index.TryGetValue(cp, out int i) && !_index.TryGetValue('?', out i)) continue;
            GlyphQuad q = quads[i];
            if (cp != ' ' && cp != '\t' && q.Width > 0 && q.Height > 0)
            {
                // One texel of the gap round the glyph, so its soft edge fades out rather than being cut.
                var src = new Rectangle(q.X - 1, q.Y - 1, q.Width + 2, q.Height + 2);
                var dst = new Rectangle(x + (q.OffsetX - 1) * scale, pen.Y + (q.OffsetY - 1) * scale, (q.Width + 2) * scale, (q.Height + 2) * scale);
                into.Quad(Texture, src, dst, tint);
            }
            x += _advance[i] * scale;
        }
    }

    /// <summary>
    /// Builds the atlas for <paramref name="codepoints"/> at <paramref name="baseSize"/> pixels from the chosen
    /// fonts; with no font files at all it falls back to raylib's built-in Latin font.
    /// </summary>
    public static UiFont Load(FontChoice choice, int[] codepoints, int baseSize = 64) => Upload(Prepare(choice, codepoints, baseSize));

    /// <summary>
    /// The glyphs rasterised, thickened where the face is thin, ringed and packed into an atlas, all on the CPU,
    /// so it may run on a worker while the window starts; null when there is nothing to rasterise (raylib's
    /// built-in font serves then).
    /// </summary>
    public static PreparedFont? Prepare(FontChoice choice, int[] codepoints, int baseSize = 64)
    {
        if (choice.Latin == null && choice.Cjk == null) return null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var groups = new Dictionary<FontFile, List<int>>();
        FontFile fallback = (choice.Latin ?? choice.Cjk)!;
        foreach (int c in codepoints)
        {
            FontFile f = choice.For(c) ?? fallback;
            if (!groups.TryGetValue(f, out List<int>? list)) groups[f] = list = new List<int>();
            list.Add(c);
        }
        var byCodepoint = new Dictionary<int, GlyphBitmap>();
        foreach ((FontFile file, List<int> cps) in groups)
        {
            int[] arr = cps.ToArray();
            byte[] face;
            try
            {
                face = file.ReadFace();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warn($"fonts: {Path.GetFileName(file.Path)} could not be read again ({e.Message})");
                continue;
            }
            // Faces differ in how much of their size their capitals fill; a small-eyed face is drawn larger,
            // centred on the same line, so the numbers keep their size whichever face the machine has.
            bool cjk = file == choice.Cjk && file != choice.Latin;
            int size = (int)MathF.Round(baseSize * (cjk ? GlyphBaker.IdeographScale(CapHeight(file, face, baseSize, '田'), baseSize) : GlyphBaker.CapScale(CapHeight(file, face, baseSize, 'H'), baseSize)));
            GlyphInfo* glyphs = Rasterise(face, arr, size);
            if (glyphs == null)
            {
                Log.Warn($"fonts: {Path.GetFileName(file.Path)} could not be rasterised");
                continue;
            }
            float thicken = GlyphBaker.ThickenPixels(file.Weight, baseSize, cjk);
            float lift = (size - baseSize) * 0.5f;
            var copies = new GlyphBitmap[arr.Length];
            for (int i = 0; i < arr.Length; i++) copies[i] = Copy(glyphs[i], arr[i], lift);
            Raylib.UnloadFontData(glyphs, arr.Length);
            // Each glyph on its own: the cores share the work.
            Parallel.For(0, copies.Length, i => copies[i] = GlyphBaker.Thicken(copies[i], thicken));
            for (int i = 0; i < arr.Length; i++) byCodepoint[arr[i]] = copies[i];
        }
        if (byCodepoint.Count == 0) return null;
        int[] drawn = codepoints.Where(byCodepoint.ContainsKey).ToArray();
        var fills = new GlyphBitmap[drawn.Length];
        for (int i = 0; i < drawn.Length; i++) fills[i] = byCodepoint[drawn[i]];
        PreparedFont prepared = PreparedFont.Pack(codepoints, drawn, baseSize, fills, rings: false);
        Log.Info($"fonts: {drawn.Length} characters in a {prepared.Width}x{prepared.Height} atlas in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
        return prepared;
    }

    private static GlyphInfo* Rasterise(byte[] face, int[] codepoints, int size)
    {
        fixed (byte* data = face)
        fixed (int* cp = codepoints)
        {
            return Raylib.LoadFontData(data, face.Length, size, cp, codepoints.Length, FontType.Default);
        }
    }

    /// <summary>Height in pixels of the face's <paramref name="probe"/> rasterised at <paramref name="size"/> (0 when it has none).</summary>
    private static int CapHeight(FontFile file, byte[] face, int size, int probe)
    {
        if (!file.Covers(probe)) return 0;
        GlyphInfo* h = Rasterise(face, [probe], size);
        if (h == null) return 0;
        int height = h[0].Image.Height;
        Raylib.UnloadFontData(h, 1);
        return height;
    }

    private static GlyphBitmap Copy(GlyphInfo g, int codepoint, float lift)
    {
        int w = g.Image.Width, h = g.Image.Height;
        var pixels = new byte[Math.Max(0, w * h)];
        // The space comes as a blank image in another format; only real coverage is copied.
        if (g.Image.Data != null && g.Image.Format == PixelFormat.UncompressedGrayscale && codepoint != ' ')
        {
            new ReadOnlySpan<byte>(g.Image.Data, pixels.Length).CopyTo(pixels);
        }
        else
        {
            Array.Clear(pixels);
        }
        float advance = g.AdvanceX != 0 ? g.AdvanceX : w;
        return new GlyphBitmap(codepoint, w, h, pixels, g.OffsetX, g.OffsetY - lift, advance);
    }

    /// <summary>Puts a prepared atlas on the GPU (the window's thread); null gives raylib's built-in font.</summary>
    public static UiFont Upload(PreparedFont? prepared)
    {
        if (prepared == null) return BuiltIn();
        Texture2D texture = CoverageTexture.Upload(prepared.Atlas, prepared.Width, prepared.Height);
        return new UiFont(texture, prepared.BaseSize, prepared.Drawn, prepared.Fill, prepared.Ring, prepared.Advance, owned: true)
        {
            // Kept only while its rings are still to be made: the glyphs' bitmaps are much memory to hold for nothing.
            Source = prepared.Ring == null ? prepared : null,
        };
    }

    /// <summary>A texture of the pixels, sampled bilinearly (sprites and the glyph atlas alike).</summary>
    internal static Texture2D SmoothTexture(byte[] pixels, int width, int height, PixelFormat format)
    {
        Texture2D texture;
        fixed (byte* px = pixels)
        {
            var image = new Raylib_cs.Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static UiFont BuiltIn()
    {
        Font f = Raylib.GetFontDefault();
        var codepoints = new int[f.GlyphCount];
        var fill = new GlyphQuad[f.GlyphCount];
        var advance = new float[f.GlyphCount];
        for (int i = 0; i < f.GlyphCount; i++)
        {
            GlyphInfo g = f.Glyphs[i];
            Rectangle r = f.Recs[i];
            codepoints[i] = g.Value;
            fill[i] = new GlyphQuad((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY);
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
        }
        return new UiFont(f.Texture, f.BaseSize, codepoints, fill, null, advance, owned: false);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Owned) Raylib.UnloadTexture(Texture);
    }
}

/// <summary>
/// A font's glyphs and atlas made ready on the CPU (managed memory only), waiting to be uploaded by
/// <see cref="UiFont.Upload"/>. The glyphs come first without their rings, so the first frame need not wait
/// for them; <see cref="WithRings"/> makes the full atlas beside it.
/// </summary>
public sealed class PreparedFont
{
    private readonly GlyphBitmap[] _glyphs;

    private PreparedFont(int[] codepoints, int[] drawn, int baseSize, GlyphBitmap[] glyphs, GlyphQuad[] fill, GlyphQuad[]? ring, byte[] atlas, int width, int height)
    {
        Codepoints = codepoints;
        Drawn = drawn;
        BaseSize = baseSize;
        _glyphs = glyphs;
        Fill = fill;
        Ring = ring;
        Atlas = atlas;
        Width = width;
        Height = height;
        Advance = new float[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++) Advance[i] = glyphs[i].Advance;
    }

    /// <summary>The characters it was made for.</summary>
    public int[] Codepoints { get; }

    /// <summary>The characters it holds (those a font could rasterise), in the order of <see cref="Fill"/>.</summary>
    public int[] Drawn { get; }

    public int BaseSize { get; }

    public GlyphQuad[] Fill { get; }

    /// <summary>The rings' quads, or null while only the glyphs are packed.</summary>
    public GlyphQuad[]? Ring { get; }

    public float[] Advance { get; }

    /// <summary>Coverage, one byte a pixel, <see cref="Width"/> by <see cref="Height"/>.</summary>
    public byte[] Atlas { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Does the glyph drawn for <paramref name="codepoint"/> hold any ink?</summary>
    public bool Inks(int codepoint)
    {
        int i = Array.IndexOf(Drawn, codepoint);
        return i >= 0 && Array.Exists(_glyphs[i].Pixels, p => p > 0);
    }

    internal static PreparedFont Pack(int[] codepoints, int[] drawn, int baseSize, GlyphBitmap[] glyphs, bool rings)
    {
        if (!rings)
        {
            (GlyphQuad[] q, byte[] a, int w, int h) = GlyphBaker.Pack(glyphs);
            return new PreparedFont(codepoints, drawn, baseSize, glyphs, q, null, a, w, h);
        }
        // Fills first, then their rings, in one atlas: an outlined label never switches texture.
        float radius = baseSize * GlyphBaker.RingShare;
        var all = new GlyphBitmap[glyphs.Length * 2];
        Array.Copy(glyphs, all, glyphs.Length);
        Parallel.For(0, glyphs.Length, i => all[glyphs.Length + i] = GlyphBaker.Ring(glyphs[i], radius));
        (GlyphQuad[] quads, byte[] atlas, int width, int height) = GlyphBaker.Pack(all);
        return new PreparedFont(codepoints, drawn, baseSize, glyphs, quads[..glyphs.Length], quads[glyphs.Length..], atlas, width, height);
    }

    /// <summary>The same glyphs with a ring round each, packed anew (the CPU work of a worker; this one is left as it is).</summary>
    public PreparedFont WithRings() => Ring != null ? this : Pack(Codepoints, Drawn, BaseSize, _glyphs, rings: true);
}
