using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class SpriteSheetTests
{
    // Every pixel of a sprite tells where it came from, so a misplaced or overlapping copy shows.
    private static Sprite Numbered(string name, int w, int h, byte tag)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)x;
                px[i + 1] = (byte)y;
                px[i + 2] = tag;
                px[i + 3] = 255;
            }
        }
        return new Sprite(name, w, h, px);
    }

    // Half flat, half numbered, and kept packed: runs and literal stretches both cross its rows.
    private static Sprite PackedHalfFlat(string name, int w, int h, byte tag)
    {
        byte[] px = Numbered(name, w, h, tag).Pixels;
        for (int i = 0; i < w * h; i++) if (i % w < w / 2) px.AsSpan(i * 4, 4).Fill(tag);
        return Sprite.Packed(name, w, h, px);
    }

    [Fact]
    public void Every_sprite_gets_its_own_padded_block_inside_the_sheet_holding_its_own_pixels()
    {
        int[][] sizes = [[128, 128], [96, 96], [96, 96], [256, 160], [160, 80], [8, 8], [600, 24], [1, 1], [390, 292], [32, 48]];
        var sprites = new List<Sprite>();
        for (int i = 0; i < sizes.Length; i++) sprites.Add(i % 3 == 2 ? PackedHalfFlat("s" + i, sizes[i][0], sizes[i][1], (byte)(i + 1)) : Numbered("s" + i, sizes[i][0], sizes[i][1], (byte)(i + 1)));
        var elsewhere = Numbered("elsewhere", 16, 16, 99);
        SpriteSheet.Pack("other", [elsewhere]);
        var tooLarge = Numbered("huge", SpriteSheet.MaxSide, 2, 100);

        SpriteSheet sheet = SpriteSheet.Pack("test", [.. sprites, sprites[0], elsewhere, tooLarge]);

        Assert.Equal(sprites.Count, sheet.Sprites.Count);
        Assert.NotSame(sheet, elsewhere.Sheet);
        Assert.Null(tooLarge.Sheet);
        const int pad = SpriteSheet.Pad;
        var blocks = new List<(int X, int Y, int W, int H, string Name)>();
        foreach (Sprite s in sprites)
        {
            Assert.Same(sheet, s.Sheet);
            blocks.Add((s.SheetX - pad, s.SheetY - pad, s.Width + 2 * pad, s.Height + 2 * pad, s.Name));
        }
        blocks.Add((sheet.WhiteX - pad, sheet.WhiteY - pad, SpriteSheet.WhiteSize + 2 * pad, SpriteSheet.WhiteSize + 2 * pad, "white"));
        for (int i = 0; i < blocks.Count; i++)
        {
            var a = blocks[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= sheet.Width && a.Y + a.H <= sheet.Height, $"{a.Name} leaves the {sheet.Width}x{sheet.Height} sheet");
            for (int j = i + 1; j < blocks.Count; j++)
            {
                var b = blocks[j];
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a.Name} overlaps {b.Name}");
            }
        }
        Assert.True(sheet.Height <= sheet.Width, "the sheet should be no taller than wide");

        // The block: the sprite itself in the middle, its edge pixel repeated across the pad (corners take the corner).
        foreach (Sprite s in sprites)
        {
            int bw = s.Width + 2 * pad, bh = s.Height + 2 * pad;
            var block = new byte[SpriteSheet.BlockBytes(s)];
            SpriteSheet.Extrude(s, block);
            byte[] pixels = s.Pixels;
            for (int by = 0; by < bh; by++)
            {
                for (int bx = 0; bx < bw; bx++)
                {
                    int sx = Math.Clamp(bx - pad, 0, s.Width - 1), sy = Math.Clamp(by - pad, 0, s.Height - 1);
                    int at = (by * bw + bx) * 4, from = (sy * s.Width + sx) * 4;
                    Assert.True(block.AsSpan(at, 4).SequenceEqual(pixels.AsSpan(from, 4)), $"{s.Name} block pixel {bx},{by}");
                }
            }
        }
    }

    [Fact]
    public void Packed_pixels_come_back_as_they_were_whatever_their_runs()
    {
        // Runs at and past the longest a byte counts, literal stretches at and past theirs, lone pixels between
        // runs and at the very end, and a run that goes on across rows.
        var px = new List<uint>();
        void Run(uint colour, int n) { for (int i = 0; i < n; i++) px.Add(colour); }
        void Literal(int n, uint seed) { for (int i = 0; i < n; i++) px.Add(seed + (uint)i * 2654435761u); }
        Run(0, 129); Run(1, 130); Literal(128, 7); Literal(129, 9); Run(2, 2); Literal(1, 3); Run(0xFFFFFFFF, 300); Literal(1, 5);
        int width = 17;
        while (px.Count % width != 0) px.Add(0x11223344);
        uint[] original = [.. px];
        byte[] packed = PixelRuns.Pack(original);
        Assert.True(packed.Length < original.Length * 4 / 2, $"{packed.Length} bytes packed for {original.Length * 4}");
        // Unpacked into rows that lie further apart than they are wide (a sheet block's inside), and into its own.
        const int stride = 20;
        var spaced = new uint[original.Length / width * stride];
        PixelRuns.Unpack(packed, width, spaced, stride);
        for (int i = 0; i < original.Length; i++) Assert.Equal(original[i], spaced[i / width * stride + i % width]);
        byte[] rgba = System.Runtime.InteropServices.MemoryMarshal.AsBytes(original.AsSpan()).ToArray();
        Sprite sprite = Sprite.Packed("runs", width, original.Length / width, rgba);
        Assert.Equal(rgba, sprite.Pixels);
        Assert.Equal(packed.Length, sprite.HeldBytes);
    }
}
