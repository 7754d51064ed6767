/*
 * Checks text layout, the set of characters the game needs, and the finding and reading of font
 * files. Layout tests use ApproximateTextMeasure with a fixed width per character, so their line
 * breaks can be worked out by hand and need no installed font. Tests of real fonts depend on the
 * machine, and some return early when it has no suitable file. Character map tests write tiny
 * fonts built in memory to a temporary path and load them through FontFile.TryLoad. Tests that
 * touch process-wide state, such as the localizer, the log event or an environment variable, put
 * it back afterwards.
 */
using System.Text;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class TextAndFontTests : UiFixture
{
    public override void Dispose()
    {
        // The localizer is static, so terms loaded by one test would otherwise reach the next.
        Localizer.Reset();
        base.Dispose();
    }

    private static Text NewText(string value, bool wrap = true)
    {
        Canvas c = NewCanvas("C");
        Text t = SceneObject.Create<RectTransform>("T", c.Transform).AddComponent<Text>();
        t.Value = value;
        // At size 20 the approximate measure gives 11 px per Latin and 20 px per CJK character,
        // the numbers the expected lines rest on.
        t.FontSize = 20;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>
    /// Cuts the lines out of the current Value by start and length, so the layout must have been
    /// made from that same Value.
    /// </summary>
    private static string[] LinesOf(Text t, TextLayout l) => l.Lines.Select(x => t.Value.Substring(x.Start, x.Length)).ToArray();

    [Fact]
    public void MixedLatinAndChineseWrapsAtSpacesAndBetweenCharacters()
    {
        // 11 px per Latin character and 20 px per CJK character in a 110 px wide box.
        Text t = NewText("Lv. 12 等级达到十二级啦");
        TextLayout l = t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 110, 200));
        // "Lv. 12 " takes 7 x 11 = 77 px and one CJK character makes 97; another would make 117.
        // The second line holds five at 100 px, and the rest goes to the third.
        Assert.Equal(new[] { "Lv. 12 等", "级达到十二", "级啦" }, LinesOf(t, l));
        Assert.All(l.Lines, line => Assert.True(line.Width <= 110.01f));

        t.Value = "Upgrade the pickaxe";
        l = t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 130, 200));
        // "Upgrade the" takes 11 x 11 = 121 of 130 px. The space at the break belongs to neither
        // line.
        Assert.Equal(new[] { "Upgrade the", "pickaxe" }, LinesOf(t, l));

        // Full-width punctuation stays on the line it closes.
        t.Value = "背包已满背！";
        l = t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 100, 200));
        // Six characters need 120 px in a box of 100. The mark may hang over the edge, since it
        // must not start a line.
        Assert.Equal(new[] { "背包已满背！" }, LinesOf(t, l));
    }

    [Fact]
    public void CharactersSetIntoTheLabelsBufferLayOutAsAStringWouldAndACopyKeepsItsOwn()
    {
        Text t = NewText("");
        t.SetCount(12, 345);
        // Taken after the first count, so the comparison below sees only what the repeated call
        // does.
        int version = t.Version;
        Assert.Equal("12/345", t.Value);
        TextLayout l = t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 200, 100));
        Assert.Equal(new[] { "12/345" }, LinesOf(t, l));

        // The same count again changes nothing; a new one lays out anew, longer or shorter.
        t.SetCount(12, 345);
        Assert.Equal(version, t.Version);
        t.SetCount(7, 9);
        Assert.Equal(new[] { "7/9" }, LinesOf(t, t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 200, 100))));

        Text copy = SceneObject.Instantiate(t.SceneObject).GetComponent<Text>()!;
        // If the copy shared the label's character buffer, this write would show up in the
        // original.
        copy.SetCount(1, 2);
        Assert.Equal("7/9", t.Value);
        Assert.Equal("1/2", copy.Value);
        // A string equal to what is shown is no change either.
        version = t.Version;
        t.Value = "7/9";
        Assert.Equal(version, t.Version);

        // Written once with what it showed (as at load), the label's first real change makes nothing.
        Text level = NewText("Lv.1");
        level.SetChars("Lv.1");
        // Nothing but SetChars may stand between the two readings. Value is read after them, so a
        // string it might create is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.SetChars("Lv.2");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Lv.2", level.Value);
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFitsAndAlignmentPlacesLines()
    {
        Text t = NewText("欢迎来到丰收群岛");
        t.BestFit = true;
        t.MinSize = 8;
        t.MaxSize = 60;
        t.Wrap = false;
        t.Alignment = TextAnchor.MiddleRight;
        TextLayout l = t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 200, 100));
        // Eight CJK characters as wide as the font size must fit into 200 px: 200 / 8 = 25, which
        // lies between MinSize and MaxSize.
        Assert.Equal(25f, l.FontSize);
        Assert.Single(l.Lines);
        // The text fills the whole width at size 25, so right alignment leaves 200 - 200 = 0 on
        // the left.
        Assert.Equal(0f, l.Lines[0].X, 3);
        // The line is 30 px high at size 25, so centring it in 100 px leaves 35 above.
        Assert.Equal((100f - 30f) / 2f, l.Lines[0].Y, 3);
        // With the same text and box the label returns the layout it already has instead of a new
        // one.
        Assert.Same(l, t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 200, 100)));
    }

    [Fact]
    public void GlyphSetHoldsAsciiAndEveryCharacterOfTheTerms()
    {
        TermTable terms = Localizer.Terms;
        int[] set = GlyphSet.Build(terms.AllTexts());
        // Equal to its own sorted, distinct form, so the set is in ascending order without
        // duplicates.
        Assert.Equal(set.OrderBy(c => c).Distinct(), set);
        for (int c = 32; c < 127; c++) Assert.Contains(c, set);
        foreach (string text in terms.AllTexts())
        {
            // Runes join surrogate pairs, so a character past the basic plane is looked up as one
            // code point.
            foreach (Rune r in text.EnumerateRunes()) Assert.Contains(r.Value, set);
        }
        Assert.Contains((int)'豐', set);
        Assert.DoesNotContain((int)'\n', set);
    }

    [Fact]
    public void TheMachineHasAFontForEveryChineseCharacterOfTheTerms()
    {
        // .ci/run installs a CJK font package; the game searches for it the same way.
        int[] needed = GlyphSet.Build(Localizer.Terms.AllTexts());
        FontChoice choice = FontLocator.Find(needed);
        Assert.NotNull(choice.Cjk);
        // A character counts as missing if no font is chosen for it or the chosen font lacks it.
        // They are turned back into text so that a failure shows them.
        var missing = needed.Where(c => choice.For(c) is not { } f || !f.Covers(c)).Select(c => char.ConvertFromUtf32(c)).ToArray();
        Assert.Empty(missing);
    }

    [Fact]
    public void WithoutAChineseFontOneLineSaysSoAndChineseFallsToTheLatinFont()
    {
        int[] needed = GlyphSet.Build(["设置 Settings"]);
        string? env = Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable);
        var lines = new List<string>();
        void Collect(string line) => lines.Add(line);
        Log.LineWritten += Collect;
        try
        {
            // A font named in the machine's own environment would win over the empty candidate
            // list and hide the case under test.
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, null);
            FontChoice none = FontLocator.Find(needed, null, () => [], FontLocator.LatinCandidates);
            Assert.Null(none.Cjk);
            // One line for the whole search, not one per character without a font.
            Assert.Single(lines);
            Assert.Contains("no font that draws Chinese", lines[0]);
            // The Chinese characters go to the Latin font, which draws its replacement glyph for them.
            if (none.Latin != null) Assert.Same(none.Latin, none.For('设'));
            Text t = NewText("设置 Settings");
            Assert.NotEmpty(t.GetLayout(ApproximateTextMeasure.Instance, new Rect(0, 0, 300, 100)).Lines);

            // A font named by the setting wins over the search, which is then not needed at all.
            string? system = FontLocator.CjkCandidates().FirstOrDefault();
            if (system == null) return;
            // Drops the message from the first search, which would fail the last check.
            lines.Clear();
            // The search for a CJK font throws if it is called at all, and the Latin list is
            // empty, so the named font has to serve 'A' as well.
            FontChoice chosen = FontLocator.Find(needed, system, () => throw new InvalidOperationException("searched"), () => []);
            Assert.Equal(system, chosen.Cjk?.Path);
            Assert.Same(chosen.Cjk, chosen.For('A'));
            Assert.DoesNotContain(lines, l => l.Contains("no font"));
        }
        finally
        {
            Log.LineWritten -= Collect;
            // The variable belongs to the whole process, so the old value, or its absence, is put
            // back even when an assertion fails.
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, env);
        }
    }

    [Fact]
    public unsafe void AFontCollectionIsReadAsTheSingleFaceItDraws()
    {
        string? ttc = FontLocator.CjkCandidates().FirstOrDefault(p => p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
        if (ttc == null) return; // only single-face fonts on this machine
        FontFile? f = FontFile.TryLoad(ttc, out string? error);
        Assert.True(f != null, error);
        Assert.True(f!.Covers('丰') && f.Covers('A'));
        byte[] face = f.ReadFace();
        // "ttcf" is the tag that opens a collection, so ReadFace must have written a header for
        // one face.
        Assert.NotEqual("ttcf", Encoding.ASCII.GetString(face, 0, 4));
        // The rasteriser, which takes single faces only, draws from it.
        int probe = '丰';
        // Pins the array, because the native call reads it through a raw pointer that the garbage
        // collector must not invalidate.
        fixed (byte* data = face)
        {
            Raylib_cs.GlyphInfo* glyph = Raylib_cs.Raylib.LoadFontData(data, face.Length, 32, &probe, 1, Raylib_cs.FontType.Default);
            Assert.True(glyph != null);
            // The glyph image has one byte per pixel, so any non-zero byte is ink. This is read
            // before the unload below frees the image.
            bool inked = new ReadOnlySpan<byte>(glyph[0].Image.Data, glyph[0].Image.Width * glyph[0].Image.Height).ContainsAnyExcept((byte)0);
            Raylib_cs.Raylib.UnloadFontData(glyph, 1);
            Assert.True(inked);
        }
    }

    // A font file with nothing but a character map: one table directory entry, then the cmap with one subtable.
    private static byte[] FontWithCmap(int encoding, byte[] subtable)
    {
        var bytes = new List<byte>();
        void U16(int v) => bytes.AddRange([(byte)(v >> 8), (byte)v]);
        void U32(long v) => bytes.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        U32(0x00010000);
        // One table, followed by the three search fields that go with that count: 16, 0 and 0.
        U16(1);
        U16(16);
        U16(0);
        U16(0);
        bytes.AddRange("cmap"u8.ToArray());
        U32(0);
        // The cmap starts after the 12-byte header and one 16-byte directory entry: 12 + 16 = 28.
        U32(28);
        U32(12 + subtable.Length);
        U16(0);
        U16(1);
        U16(3);
        U16(encoding);
        // Counted from the start of the cmap: 4 bytes of header and one 8-byte record precede the
        // subtable.
        U32(12);
        bytes.AddRange(subtable);
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes the low 16 bits of each number, high byte first. A 32-bit field therefore takes two
    /// numbers, as 2, 0 for 0x20000.
    /// </summary>
    private static byte[] BigEndian(params int[] words) => words.SelectMany(w => new[] { (byte)(w >> 8), (byte)w }).ToArray();

    /// <summary>
    /// Each case gives a name, a font, characters it must cover and characters just outside. In
    /// format 4 the range offset 4 skips two words to the glyph array, so 0x4E00 gets glyph 5 and
    /// 0x4E02 gets 0, which means none. The closing 0xFFFF with delta 1 wraps to 0 as well.
    /// </summary>
    public static TheoryData<string, byte[], int[], int[]> CharacterMaps() => new()
    {
        {
            // Segments A-C by delta, 一-丅 through the glyph array with 丂 mapped to no glyph, and the closing 0xFFFF.
            "format 4",
            FontWithCmap(1, BigEndian(4, 52, 0, 6, 4, 1, 2, 0x43, 0x4E05, 0xFFFF, 0, 0x41, 0x4E00, 0xFFFF, 1, 0, 1, 0, 4, 0, 5, 6, 0, 7, 8, 9)),
            new[] { 'A', 'C', 0x4E00, 0x4E01, 0x4E03, 0x4E05 },
            new[] { '@', 'D', 0x4E02, 0x4E06, 0xFFFF }
        },
        {
            // Groups of printable ASCII and three characters past the basic plane.
            "format 12",
            FontWithCmap(10, BigEndian(12, 0, 0, 40, 0, 0, 0, 2, 0, 0x20, 0, 0x7E, 0, 1, 2, 0, 2, 2, 0, 100)),
            new[] { ' ', '~', 0x20000, 0x20002 },
            new[] { 0x1F, 0x7F, 0x1FFFF, 0x20003 }
        },
    };

    [Theory]
    [MemberData(nameof(CharacterMaps))]
    public void AFontCoversExactlyTheCharactersItsMapGivesAGlyph(string format, byte[] font, int[] covered, int[] missing)
    {
        // The random name keeps cases and parallel runs from overwriting each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"cmap-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, font);
        try
        {
            FontFile? f = FontFile.TryLoad(path, out string? error);
            Assert.True(f != null, $"{format}: {error}");
            Assert.All(covered, c => Assert.True(f!.Covers(c), $"{format}: U+{c:X4} should be covered"));
            Assert.All(missing, c => Assert.False(f!.Covers(c), $"{format}: U+{c:X4} should not be covered"));
            // Format 4 maps 3 letters and 5 of the 6 characters from 0x4E00 to 0x4E05, which is 8.
            // Format 12 maps 95 ASCII characters and 3 more, which is 98.
            Assert.Equal(format == "format 4" ? 8 : 98, f!.GlyphCount);
            // Unnamed and unweighted, it takes the defaults.
            Assert.Equal(("", 400), (f.Family, f.Weight));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AFileThatIsNoFontIsRefusedWithAReason()
    {
        string path = Path.Combine(Path.GetTempPath(), $"notafont-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("hello, this is not a font at all"));
        try
        {
            Assert.Null(FontFile.TryLoad(path, out string? error));
            Assert.False(string.IsNullOrEmpty(error));
            // A missing file also gives null and does not throw.
            Assert.Null(FontFile.TryLoad(path + ".missing", out error));
            // A font whose tables point past its end (a file cut short) is refused too.
            string? real = FontLocator.LatinCandidates().FirstOrDefault();
            if (real == null) return;
            // Keeps the first 4096 bytes, so the table directory survives while tables further on
            // are cut off.
            File.WriteAllBytes(path, File.ReadAllBytes(real)[..4096]);
            Assert.Null(FontFile.TryLoad(path, out error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
