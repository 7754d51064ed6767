using System.Text;

namespace HarvestIsles.Platform.UI;

/// <summary>The characters a font atlas is built for: printable ASCII plus every character of the given texts.</summary>
public static class GlyphSet
{
    /// <summary>Sorted, distinct codepoints; control characters are left out (they are never drawn).</summary>
    public static int[] Build(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        // Latin-1 (accents, ·, ×, °) and a few typographic marks, for texts written by code rather than terms.
        for (int c = 0xA1; c <= 0xFF; c++) set.Add(c);
        foreach (int c in (int[])[0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022]) set.Add(c);
        foreach (string text in texts)
        {
            foreach (Rune r in text.EnumerateRunes())
            {
                if (!Rune.IsControl(r)) set.Add(r.Value);
            }
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    /// <summary>Is the codepoint one of the wide East Asian ranges (shown in the CJK font)?</summary>
    public static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF // radicals, punctuation, kana, unified ideographs
            or >= 0xAC00 and <= 0xD7AF // hangul
            or >= 0xF900 and <= 0xFAFF // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F // vertical forms
            or >= 0xFF00 and <= 0xFFEF // full-width forms (，！（）)
            or >= 0x20000 and <= 0x3FFFF;
}
