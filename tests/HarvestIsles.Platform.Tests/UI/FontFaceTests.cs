/*
 * Checks how fonts are chosen and how their glyphs become an atlas. FontFaceTests covers the
 * choice: made-up face lists test the display rule alone, while other tests search the fonts
 * installed on the machine, so what they cover depends on it. From the chosen fonts it prepares an
 * atlas for the characters of the game's texts and checks that each can be drawn. GlyphBakerTests
 * needs no fonts: it feeds small synthetic bitmaps to the baker and checks ring, thickening and
 * packing pixel by pixel.
 */
using System.Text;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class FontFaceTests
{
    /// <summary>
    /// The path is made up from family and weight, so two calls with the same arguments describe
    /// equal faces and a case can name its expected face by repeating the call.
    /// </summary>
    private static FaceInfo F(string family, int weight) => new($"/fonts/{family.Replace(' ', '-')}-{weight}.ttf", family, weight);

    /// <summary>
    /// A null result means that no face qualifies. The cases fix the order of the rules: a weight
    /// of 600 passes and 400 does not, the family's rank comes before weight (Nunito 700 beats
    /// Comfortaa 800), and weight decides only within one family. A family with bold in its name
    /// passes even at 400.
    /// </summary>
    public static TheoryData<string, FaceInfo[], FaceInfo?> DisplayCases() => new()
    {
        { "rounded bold present", [F("DejaVu Sans", 700), F("Quicksand", 400), F("Quicksand", 700)], F("Quicksand", 700) },
        { "only a regular rounded face", [F("Quicksand", 400), F("Comfortaa", 300), F("DejaVu Sans", 700)], null },
        { "semi-bold is heavy enough", [F("Quicksand", 600)], F("Quicksand", 600) },
        { "nothing rounded", [F("DejaVu Sans", 700), F("Liberation Sans", 700)], null },
        { "no fonts at all", [], null },
        { "the better family before the heavier one", [F("Quicksand", 700), F("Comfortaa", 800), F("Nunito", 700)], F("Nunito", 700) },
        { "the heaviest cut of the family", [F("Nunito", 600), F("Nunito", 900), F("Nunito", 700)], F("Nunito", 900) },
        { "the family's name in any case", [F("QUICKSAND", 700)], F("QUICKSAND", 700) },
        { "a family named bold whose one cut says regular", [F("Quicksand", 400), F("Arial Rounded MT Bold", 400)], F("Arial Rounded MT Bold", 400) },
    };

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void TheDisplayFaceIsARoundedFamilyInAHeavyWeightElseNone(string situation, FaceInfo[] faces, FaceInfo? expected)
    {
        Assert.True(expected == FontLocator.PickDisplay(faces), situation);
    }

    [Fact]
    public void OnThisMachineTheLatinFaceIsTheRoundedOneWhenThereElseTheBoldSans()
    {
        int[] needed = GlyphSet.Build(Localizer.Terms.AllTexts());
        // Candidates that fail to load come back as null, and OfType drops them, so the list holds
        // only usable faces.
        var rounded = FontLocator.DisplayCandidates().Select(p => FontFile.TryLoad(p, out _)).OfType<FontFile>().Select(f => f.Info).ToList();
        FaceInfo? display = FontLocator.PickDisplay(rounded);

        FontChoice withDisplay = FontLocator.Search(needed).Choice;
        // The empty list in last place leaves the search without display candidates, which gives
        // the plain Latin face to compare with.
        FontChoice fallback = FontLocator.Search(needed, null, FontLocator.CjkCandidates, FontLocator.LatinCandidates, () => []).Choice;
        Assert.NotNull(fallback.Latin);
        Assert.True(fallback.Latin!.Weight >= 700, $"{fallback.Latin.Path} weighs {fallback.Latin.Weight}");
        // One assertion covers both kinds of machine: with a rounded face its path must win,
        // without one the normal search must agree with the fallback.
        Assert.Equal(display?.Path ?? fallback.Latin.Path, withDisplay.Latin?.Path);
    }

    [Fact]
    public void FontsNameTheirFamilyAndWeight()
    {
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        // The font is checked only where it is installed; elsewhere this part is passed over.
        if (File.Exists(dejaVu))
        {
            FontFile f = FontFile.TryLoad(dejaVu, out _)!;
            Assert.Equal(("DejaVu Sans", 700), (f.Family, f.Weight));
        }
        // A collection draws from a face made for Chinese, named in English.
        string? ttc = FontLocator.CjkCandidates().FirstOrDefault(p => p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
        if (ttc == null) return;
        FontFile cjk = FontFile.TryLoad(ttc, out _)!;
        // A collection holds several faces, so these checks show which one was picked: its name is
        // in ASCII, and it is neither a monospaced nor a Japanese cut.
        Assert.False(string.IsNullOrEmpty(cjk.Family));
        Assert.True(cjk.Family.All(c => c < 128), cjk.Family);
        Assert.DoesNotContain("Mono", cjk.Family);
        Assert.DoesNotContain(" JP", cjk.Family);
    }

    [Fact]
    public void EveryCharacterOfEveryTermIsInTheAtlasFromAFontThatDrawsIt()
    {
        int[] needed = GlyphSet.Build(Localizer.Terms.AllTexts());
        FontChoice choice = FontLocator.Search(needed).Choice;
        PreparedFont prepared = UiFont.Prepare(choice, needed)!;
        Assert.NotNull(prepared);
        var missing = new List<string>();
        foreach (string text in Localizer.Terms.AllTexts())
        {
            foreach (Rune r in text.EnumerateRunes())
            {
                int c = r.Value;
                // These characters leave no ink, so the test for ink below would wrongly report
                // them.
                if (Rune.IsControl(r) || Rune.IsWhiteSpace(r)) continue;
                // Drawn from a font that has it (not a replacement box), and with ink in its bitmap.
                bool ok = Array.IndexOf(prepared.Drawn, c) >= 0 && choice.For(c) is { } f && f.Covers(c) && prepared.Inks(c);
                if (!ok) missing.Add(r.ToString());
            }
        }
        // Collecting the characters first makes a failure list each missing one once, instead of
        // stopping at the first.
        Assert.Empty(missing.Distinct());

        // The rings come for the same characters, each round its glyph.
        PreparedFont ringed = prepared.WithRings();
        // The loop below pairs Fill[i] with Ring[i] by index, which is valid only while both
        // follow the same order of characters.
        Assert.Equal(prepared.Drawn, ringed.Drawn);
        Assert.NotNull(ringed.Ring);
        for (int i = 0; i < ringed.Drawn.Length; i++)
        {
            GlyphQuad fill = ringed.Fill[i], ring = ringed.Ring![i];
            // A space has no ink to ring.
            if (fill.Width == 0) continue;
            Assert.True(ring.OffsetX < fill.OffsetX && ring.OffsetX + ring.Width > fill.OffsetX + fill.Width, $"ring of U+{ringed.Drawn[i]:X4}");
        }
    }
}

public sealed class GlyphBakerTests
{
    // A 4 x 4 block of ink with a soft left column.
    private static GlyphBitmap Block()
    {
        // One byte of coverage per pixel, row by row. The half-covered column at x = 0 shows
        // whether soft edges survive, and the right side is solid so that distances can be
        // measured from it.
        var px = new byte[16];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++) px[y * 4 + x] = x == 0 ? (byte)128 : (byte)255;
        }
        return new GlyphBitmap('A', 4, 4, px, 1f, 2f, 5f);
    }

    private static byte At(GlyphBitmap g, int x, int y) => g.Pixels[y * g.Width + x];

    [Fact]
    public void RingsAndThickeningReachTheirRadiusAndNoFurther()
    {
        GlyphBitmap block = Block();
        // Ring and Grow must give the same shape here, so both go through the same checks; how
        // names the failing one.
        foreach ((string how, GlyphBitmap grown, float radius) in new[] { ("ring", GlyphBaker.Ring(block, 2f), 2f), ("grow", GlyphBaker.Grow(block, 2f), 2f) })
        {
            // A margin of ceil(radius + 0.5) all round; the pen offsets move with it, the advance stays.
            Assert.Equal((10, 10), (grown.Width, grown.Height));
            // With radius 2 the margin is ceil(2.5) = 3, so the size is 4 + 2 * 3 = 10 and the
            // offsets 1 and 2 become -2 and -1.
            Assert.Equal((-2f, -1f, 5f), (grown.OffsetX, grown.OffsetY, grown.Advance));
            for (int y = 0; y < 4; y++)
            {
                for (int x = 0; x < 4; x++) Assert.True(At(grown, x + 3, y + 3) >= At(block, x, y), $"{how} keeps the ink at {x},{y}");
            }
            // Right of the block (its last column is x = 6): full at 1 px, half at the radius, empty beyond; the far corner empty.
            Assert.Equal(255, At(grown, 7, 4));
            Assert.Equal(128, At(grown, 8, 4));
            Assert.Equal(0, At(grown, 9, 4));
            Assert.Equal(0, At(grown, 9, 9));
        }
        GlyphBitmap thick = GlyphBaker.Thicken(block, 2f);
        // Unlike Grow, Thicken also widens the advance, here from 5 to 6 for a radius of 2.
        Assert.Equal(6f, thick.Advance);
        // A radius of zero must hand back the same instance, not a copy.
        Assert.Same(block, GlyphBaker.Thicken(block, 0f));
    }

    [Fact]
    public void PackedGlyphsNeitherOverlapNorLoseInk()
    {
        // The fixed seed gives the same glyphs on each run, so a failure can be repeated.
        var rng = new Random(3);
        var glyphs = new List<GlyphBitmap>();
        var inks = new List<(int Left, int Top, int Width, int Height)>();
        for (int i = 0; i < 300; i++)
        {
            // Ink of random coverage inside blank margins of random widths; every tenth glyph has no ink at all.
            int w = rng.Next(1, 90), h = rng.Next(1, 90), left = rng.Next(0, 4), top = rng.Next(0, 4);
            int fullW = w + left + rng.Next(0, 4), fullH = h + top + rng.Next(0, 4);
            var px = new byte[fullW * fullH];
            bool blank = i % 10 == 9;
            for (int y = 0; y < h && !blank; y++)
            {
                // Coverage starts at 1, not 0, so the inked area is exactly w by h and the trimmed
                // size that Pack finds can be predicted.
                for (int x = 0; x < w; x++) px[(top + y) * fullW + left + x] = (byte)rng.Next(1, 256);
            }
            glyphs.Add(new GlyphBitmap(i, fullW, fullH, px, 10f, 20f, fullW));
            inks.Add(blank ? (0, 0, 0, 0) : (left, top, w, h));
        }
        (GlyphQuad[] quads, byte[] atlas, int width, int height) = GlyphBaker.Pack(glyphs);
        Assert.True(width <= 4096 && height <= 4096, $"{width}x{height}");
        // Holds 0 for a free texel, otherwise the index of its glyph plus one, so that glyph 0
        // differs from free space.
        var owner = new int[width * height];
        for (int i = 0; i < quads.Length; i++)
        {
            GlyphQuad q = quads[i];
            (int left, int top, int w, int h) = inks[i];
            // The quad is the inked part alone, placed where it sat against the pen.
            Assert.Equal((w, h), (q.Width, q.Height));
            // A blank glyph gets an empty quad and takes no room in the atlas, so it has no
            // position to check.
            if (w == 0) continue;
            Assert.Equal((10f + left, 20f + top), (q.OffsetX, q.OffsetY));
            Assert.True(q.X >= GlyphBaker.Gap && q.Y >= GlyphBaker.Gap && q.X + q.Width + GlyphBaker.Gap <= width && q.Y + q.Height + GlyphBaker.Gap <= height);
            for (int y = q.Y - 1; y < q.Y + q.Height + 1; y++)
            {
                for (int x = q.X - 1; x < q.X + q.Width + 1; x++)
                {
                    // Each glyph with its one-texel border (what bilinear sampling reaches) alone.
                    Assert.Equal(0, owner[y * width + x]);
                    owner[y * width + x] = i + 1;
                    bool inside = x >= q.X && y >= q.Y && x < q.X + q.Width && y < q.Y + q.Height;
                    // Maps an atlas texel back to its source pixel: take off the quad's corner,
                    // then add the blank margin that was trimmed. Texels of the border must be 0.
                    byte expected = inside ? glyphs[i].Pixels[(y - q.Y + top) * glyphs[i].Width + x - q.X + left] : (byte)0;
                    Assert.Equal(expected, atlas[y * width + x]);
                }
            }
        }
    }
}
