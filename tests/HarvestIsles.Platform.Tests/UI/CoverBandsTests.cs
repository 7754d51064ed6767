using System.Numerics;
using HarvestIsles.Platform.UI;
using Raylib_cs;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class CoverBandsTests
{
    private static bool Inside(float px, float py, float x0, float y0, float x1, float y1) => px >= x0 && px < x1 && py >= y0 && py < y1;

    [Theory]
    // A dimming backdrop over the whole window (given by its centre, as the painter does) under an ad card.
    [InlineData(270f, 480f, 540f, 960f, 270f, 480f, 35f, 80f, 505f, 860f, 4)]
    // A cover reaching the quad's right and bottom edges: no bands there.
    [InlineData(100.25f, 50.5f, 300f, 200.75f, 0f, 0f, 120f, 90f, 500f, 400f, 2)]
    // A cover over all of it: nothing left to draw.
    [InlineData(10f, 10f, 50f, 50f, 0f, 0f, 0f, 0f, 100f, 100f, 0)]
    // No overlap: not split.
    [InlineData(10f, 10f, 50f, 50f, 0f, 0f, 70f, 70f, 100f, 100f, -1)]
    public void BandsPaintThePixelsOfTheQuadOutsideTheCoverOnceEach(float x, float y, float w, float h, float ox, float oy, float cx0, float cy0, float cx1, float cy1, int expected)
    {
        Span<Rectangle> parts = stackalloc Rectangle[4];
        int n = CanvasPainter.Bands(new Rectangle(x, y, w, h), new Vector2(ox, oy), cx0, cy0, cx1, cy1, parts);
        Assert.Equal(expected, n);
        if (n < 0) return;
        float ax0 = x - ox, ay0 = y - oy, ax1 = ax0 + w, ay1 = ay0 + h;
        for (int py = -2; py < 1000; py++)
        {
            for (int px = -2; px < 600; px++)
            {
                float sx = px + 0.5f, sy = py + 0.5f;
                int painted = 0;
                for (int i = 0; i < n; i++)
                    if (Inside(sx, sy, parts[i].X, parts[i].Y, parts[i].X + parts[i].Width, parts[i].Y + parts[i].Height)) painted++;
                bool wanted = Inside(sx, sy, ax0, ay0, ax1, ay1) && !Inside(sx, sy, cx0, cy0, cx1, cy1);
                Assert.True(painted == (wanted ? 1 : 0), $"pixel {px},{py}: painted {painted} times");
            }
        }
    }
}
