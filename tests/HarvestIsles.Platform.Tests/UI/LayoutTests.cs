/*
 * Checks the path from canvas settings to pixels: scale factor, anchored rectangles, world-space
 * canvases, and the shape of partly filled images. Most tests build a canvas and elements through
 * the fixture, call Host.Step so that layout runs, then read sizes and rectangles back; the
 * scaler, fill and rounded-bar checks call the calculation directly. Anchored positions and sizes
 * are in canvas units, while the WorldRect of a screen canvas is in pixels with y going up. On the
 * 540 x 960 window one unit is half a pixel.
 */
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    [Theory]
    // The match rule of the interface canvas: width below a 9:16 ratio, height from 9:16 on.
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    [InlineData(720, 1920, 0f, 0.6666667f)]
    [InlineData(1200, 1920, 0.5f, 1.0540925f)]
    public void ScalerFollowsWidthHeightOrABlend(int w, int h, float match, float expected)
    {
        // Match 0 takes the width ratio, 1 the height ratio. Between them the blend is geometric,
        // not linear: 1200/1080 = 1.1111 and 1920/1920 = 1 at match 0.5 give sqrt(1.1111) =
        // 1.0541, where a plain average would give 1.0556.
        Assert.Equal(expected, CanvasScaler.ScaleFactor(new Vector2(w, h), new Vector2(1080, 1920), match), 4);
    }

    [Fact]
    public void NarrowScreenMatchedByWidthKeepsTheFullLayoutWidth()
    {
        Screen.SetSize(1080, 2340);
        Canvas c = NewCanvas("Hud");
        var root = (RectTransform)c.Transform;
        c.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0f;
        Host.Step();
        Assert.Equal(new Vector2(1080, 2340), root.Size);
        Assert.Equal(1f, c.ScaleFactor, 4);
        // Matching by height gives 2340/1920 = 1.21875, so the canvas is 1920 units high but only
        // about 886 wide, less than the 1080 of the reference layout.
        c.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        Host.Step();
        Assert.Equal(2340f / 1.21875f, root.Size.Y, 2);
        Assert.Equal(1080f / 1.21875f, root.Size.X, 2);
    }

    [Theory]
    // anchor/pivot point, anchored position, size -> screen rect (x, y, w, h) on 540x960 at scale 0.5
    [InlineData(0f, 0f, 20f, 30f, 200f, 100f, 10f, 15f, 100f, 50f)]
    [InlineData(1f, 1f, -20f, -30f, 200f, 100f, 430f, 895f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(0.5f, 1f, 0f, -100f, 1080f, 200f, 0f, 810f, 540f, 100f)]
    public void AnchoredRectsLandWhereTheirAnchorsSay(float ax, float ay, float px, float py, float w, float h, float x, float y, float rw, float rh)
    {
        Canvas c = NewCanvas("C");
        SceneObject o = SceneObject.Create<RectTransform>("E", c.Transform);
        var rt = (RectTransform)o.Transform;
        // The point serves as both anchor and pivot. For (1, 1) with position (-20, -30) and size
        // (200, 100), the right edge is at 540 - 10 = 530 and the top at 960 - 15 = 945, so the
        // rectangle starts at (430, 895) and measures 100 x 50.
        rt.Anchor(new Vector2(ax, ay), new Vector2(px, py), new Vector2(w, h));
        Host.Step();
        Rect r = rt.WorldRect;
        Assert.Equal(new Rect(x, y, rw, rh), Round(r));
    }

    [Fact]
    public void CornerElementsStayInTheirCornersWhenTheWindowResizes()
    {
        Canvas c = NewCanvas("C");
        // Matching by height keeps the scale at 0.5 when only the window's width changes, so the
        // pixel margins below stay the same.
        c.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        SceneObject o = SceneObject.Create<RectTransform>("TopRight", c.Transform);
        var rt = (RectTransform)o.Transform;
        rt.Anchor(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 100));
        SceneObject bar = SceneObject.Create<RectTransform>("Bar", c.Transform);
        var barRect = (RectTransform)bar.Transform;
        // The anchors span the full width, so the -40 is added to the canvas width: at 800 px that
        // is 1600 - 40 = 1560 units, or 780 px.
        barRect.SetLayout(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 80));
        // Lays everything out at the old size first, so that the resize has to update an existing
        // layout.
        Host.Step();

        Screen.SetSize(800, 960);
        Host.Step();
        Rect r = rt.WorldRect;
        Assert.Equal(800f - 5f, r.XMax, 3);
        Assert.Equal(960f - 5f, r.YMax, 3);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        // The stretched bar spans the new width less its margins (20 canvas units = 10 px each side).
        Assert.Equal(new Rect(10, 10, 780, 40), Round(barRect.WorldRect));
    }

    [Fact]
    public void MovingInWorldSpaceAndReparentingKeepTheAnchoredPositionInStep()
    {
        Canvas c = NewCanvas("C");
        SceneObject a = SceneObject.Create<RectTransform>("A", c.Transform);
        var ra = (RectTransform)a.Transform;
        ra.Anchor(new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
        SceneObject b = SceneObject.Create<RectTransform>("B", c.Transform);
        var rb = (RectTransform)b.Transform;
        rb.Anchor(new Vector2(1, 1), new Vector2(-200, -200), new Vector2(300, 300));
        Host.Step();

        // A world move of 150 screen pixels up is 300 canvas units.
        ra.Position += new Vector3(0, 150, 0);
        Assert.Equal(new Vector2(100, 400), ra.AnchoredPosition);

        Vector3 world = ra.Position;
        ra.SetParent(rb, keepWorldPosition: true);
        // Checked before and after a Step: the reparenting must keep the world position at once,
        // and the next layout must not move it by way of a stale anchored position.
        Assert.Equal(world, ra.Position);
        Host.Step();
        Assert.Equal(world.X, ra.Position.X, 3);
        Assert.Equal(world.Y, ra.Position.Y, 3);
    }

    [Fact]
    public void AWorldCanvasKeepsThePlaceAndSizeItsPrefabGaveIt()
    {
        SceneObject sign = SceneObject.Create<RectTransform>("PriceSign");
        var rt = (RectTransform)sign.Transform;
        rt.SizeDelta = new Vector2(300, 120);
        sign.Transform.Position = new Vector3(4, 2, -1);
        sign.Transform.LocalScale = new Vector3(0.01f);
        // Added as a screen canvas first (the default), then switched, as prefab code does it.
        Canvas c = sign.AddComponent<Canvas>();
        // The switch comes before the first Step. Layout must then leave position, size and scale
        // as set, where a screen canvas would take them from the window.
        c.RenderMode = RenderMode.WorldSpace;
        Host.Step();
        Assert.Equal(new Vector3(4, 2, -1), sign.Transform.Position);
        Assert.Equal(new Vector2(300, 120), rt.Size);
        Assert.Equal(new Vector3(0.01f), sign.Transform.LocalScale);
        Image bar = NewElement("Bar", sign.Transform, Vector2.Zero, new Vector2(200, 20)).GetComponent<Image>()!;
        var world = new List<UiDrawItem>();
        // A graphic belongs to one of the two draw lists by the render mode of its canvas, so the
        // bar must be in this one and the screen list must stay empty.
        UiSystem.Current.CollectWorldDrawList(world);
        Assert.Contains(world, d => d.Graphic == bar);
        var screen = new List<UiDrawItem>();
        UiSystem.Current.CollectDrawList(screen);
        Assert.Empty(screen);
    }

    [Fact]
    public void ImageFillIsKeptAsGivenAndDrawnClamped()
    {
        Canvas c = NewCanvas("C");
        Image img = NewElement("Bar", c.Transform, Vector2.Zero, new Vector2(400, 40)).GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 1.3f;
        Assert.Equal(1.3f, img.FillAmount);
        // FillAmount gives back what was stored, even above 1; the limit applies only to the value
        // used for drawing.
        Assert.Equal(1f, img.DrawnFill);
        img.FillAmount = 0.25f;
        img.GetLinearFill(new Rect(-200, -20, 400, 40), out Rect drawn, out Rect uv);
        // A quarter of 400 is 100 units, measured from the left edge at -200. The texture range
        // shrinks by the same share, so the sprite is cropped and not squeezed.
        Assert.Equal(new Rect(-200, -20, 100, 40), drawn);
        Assert.Equal(0.25f, uv.Width);

        img.FillMethod = FillMethod.Radial360;
        Span<Vector2> fan = stackalloc Vector2[12];
        int n = img.GetRadialFill(new Rect(-50, -50, 100, 100), fan);
        // Three points, the centre and two on the rim, are the least that make a triangle.
        Assert.True(n >= 3);
        Assert.Equal(Vector2.Zero, fan[0]);
        // From the bottom, clockwise a quarter turn ends at the left edge.
        Assert.Equal(new Vector2(0, -50), Round(fan[1]));
        Assert.Equal(new Vector2(-50, 0), Round(fan[n - 1]));
    }

    // A bar 200 × 20 px with a fill sprite whose rounded ends are 28 sprite pixels, drawn at 0.5 px a canvas unit:
    // the ends squeeze into the 20 px, so the fill is never shorter than 20 px (a round pip), and otherwise as long as its share.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f, 10f, 10f, 100f, 20f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.02f, 10f, 10f, 20f, 20f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 160f, 10f, 50f, 20f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.999f, 10f, 10f, 199.8f, 20f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.01f, 10f, 10f, 200f, 20f)]
    public void A_rounded_fill_keeps_its_round_end_instead_of_a_cropped_sliver(FillMethod method, int origin, float fill, float x, float y, float w, float h)
    {
        var bar = new Raylib_cs.Rectangle(10f, 10f, 200f, 20f);
        // With a fill of 0.02 the share is only 4 px and is raised to 20. From the right, 0.25 is
        // 50 px, so x is 10 + 200 - 50 = 160. The 0.999 case must stay at 199.8 and not snap to
        // full.
        Raylib_cs.Rectangle area = CanvasPainter.RoundedFillArea(method, origin, new Vector4(28f), bar, 0.5f, fill);
        Assert.Equal((x, y, w, h), (MathF.Round(area.X, 2), MathF.Round(area.Y, 2), MathF.Round(area.Width, 2), MathF.Round(area.Height, 2)));
    }

    /// <summary>
    /// Rounding to two decimals removes float noise, so that whole rectangles can be compared with
    /// plain equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
