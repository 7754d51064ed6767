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
    public static UiFont Load(FontChoice choice, int[] codepoints, int baseSize = 64)
    {
        if (choice.Latin == null && choice.Cjk == null) return new UiFont(Raylib.GetFontDefault(), owned: false);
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
        if (total == 0) return new UiFont(Raylib.GetFontDefault(), owned: false);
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
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = total,
            GlyphPadding = padding,
            Glyphs = merged,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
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
