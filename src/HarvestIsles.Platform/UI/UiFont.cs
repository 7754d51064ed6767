using System.Runtime.InteropServices;
using Raylib_cs;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// The interface font as a raylib font: one atlas holding the Latin glyphs of the Latin font and the CJK
/// glyphs of the CJK font, built for exactly the characters the game shows, so one string can mix both.
/// Needs the window (the atlas is a GPU texture); finding the fonts does not.
/// </summary>
public sealed unsafe class UiFont : ITextMeasure, IDisposable
{
    private readonly Dictionary<int, float> _advance = new();
    private bool _disposed;

    private UiFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
    }

    public Font Font { get; }

    /// <summary>Is the character in the atlas (drawn from a font, or as its replacement glyph)?</summary>
    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>False for raylib's built-in font: rebuilding it for more characters gains nothing.</summary>
    public bool CanGrow => Owned;

    private bool Owned { get; }

    /// <summary>Pixel size the glyphs were rasterised at; drawing scales from it.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>Gap between characters as a share of the size (raylib draws with an explicit spacing).</summary>
    public const float SpacingFactor = 0f;

    public float Advance(int codepoint, float fontSize)
    {
        float scale = fontSize / Font.BaseSize;
        if (_advance.TryGetValue(codepoint, out float a)) return a * scale + SpacingFactor * fontSize;
        return (_advance.TryGetValue('?', out float q) ? q : Font.BaseSize * 0.5f) * scale;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>
    /// Builds the atlas for <paramref name="codepoints"/> at <paramref name="baseSize"/> pixels from the chosen
    /// fonts; with no font files at all it falls back to raylib's built-in Latin font.
    /// </summary>
    public static UiFont Load(FontChoice choice, int[] codepoints, int baseSize = 64) => Upload(Prepare(choice, codepoints, baseSize));

    /// <summary>
    /// The glyphs rasterised and packed into an atlas image, all on the CPU, so it may run on a worker while the
    /// window starts; null when there is nothing to rasterise (raylib's built-in font serves then).
    /// </summary>
    public static PreparedFont? Prepare(FontChoice choice, int[] codepoints, int baseSize = 64)
    {
        if (choice.Latin == null && choice.Cjk == null) return null;
        var groups = new Dictionary<FontFile, List<int>>();
        FontFile fallback = (choice.Latin ?? choice.Cjk)!;
        foreach (int c in codepoints)
        {
            FontFile f = choice.For(c) ?? fallback;
            if (!groups.TryGetValue(f, out List<int>? list)) groups[f] = list = new List<int>();
            list.Add(c);
        }
        int total = 0;
        var parts = new List<(IntPtr Glyphs, int Count)>();
        foreach ((FontFile file, List<int> cps) in groups)
        {
            int[] arr = cps.ToArray();
            GlyphInfo* glyphs;
            fixed (byte* data = file.Data)
            fixed (int* cp = arr)
            {
                glyphs = Raylib.LoadFontData(data, file.Data.Length, baseSize, cp, arr.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                Log.Warn($"fonts: {Path.GetFileName(file.Path)} could not be rasterised");
                continue;
            }
            parts.Add(((IntPtr)glyphs, arr.Length));
            total += arr.Length;
        }
        if (total == 0) return null;
        // One array the font owns; raylib frees it (and the glyph images) when the font is unloaded.
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        int at = 0;
        foreach ((IntPtr p, int count) in parts)
        {
            Buffer.MemoryCopy((void*)p, merged + at, sizeof(GlyphInfo) * (total - at), sizeof(GlyphInfo) * count);
            at += count;
            Raylib.MemFree((void*)p);
        }
        const int padding = 4;
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(merged, &recs, total, baseSize, padding, 0);
        // The glyphs' own images have been copied into the atlas; only memory from here on.
        for (int i = 0; i < total; i++)
        {
            Raylib.UnloadImage(merged[i].Image);
            merged[i].Image = default;
        }
        return new PreparedFont(codepoints, baseSize, padding, total, merged, recs, atlas);
    }

    /// <summary>Puts a prepared atlas on the GPU (the window's thread); null gives raylib's built-in font.</summary>
    public static UiFont Upload(PreparedFont? prepared)
    {
        if (prepared == null) return new UiFont(Raylib.GetFontDefault(), owned: false);
        Font font = prepared.TakeFont();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, owned: true);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>A font's glyphs and atlas image made ready on the CPU, waiting to be uploaded by <see cref="UiFont.Upload"/>.</summary>
public sealed unsafe class PreparedFont : IDisposable
{
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _atlas;
    private readonly int _baseSize, _padding, _count;

    internal PreparedFont(int[] codepoints, int baseSize, int padding, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        Codepoints = codepoints;
        _baseSize = baseSize;
        _padding = padding;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The characters it was made for.</summary>
    public int[] Codepoints { get; }

    public int BaseSize => _baseSize;

    internal Font TakeFont()
    {
        if (_glyphs == null) throw new InvalidOperationException("the prepared font was already uploaded or disposed");
        var font = new Font
        {
            BaseSize = _baseSize,
            GlyphCount = _count,
            GlyphPadding = _padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.MemFree(_glyphs);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
