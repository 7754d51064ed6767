/*
 * Builds a HUD picture set in code, with no image files: each sprite is a stack of simple shapes
 * filled one over another. Create makes the instance and assigns every property, and All lists the
 * finished sprites. Each picture goes through Paint, which gives the drawing callback a painter of
 * its own and turns the result into a named sprite; the two switches get there through
 * PaintSwitch. Shape positions are fractions of the canvas, with y growing downwards, so 0.5, 0.5
 * is the centre. Within a callback the order of the fills matters, because later shapes cover
 * earlier ones.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.UI;
using static HarvestIsles.Content.SpritePainter;

namespace HarvestIsles.UI;

/// <summary>
/// The HUD's own sprites beside the shared library: counter pills, bars, the round side buttons and their
/// symbols, the settings switches and the clouds of the scene transition. Painted once per scene.
/// </summary>
public sealed class HudSprites
{
    /// <summary>
    /// Dark outline shared by most symbols, and also the fill of the padlock's keyhole; changing it
    /// recolours them together.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#3A2A22");
    private static readonly Color Cream = Color.Hex("#FFF8EC");

    /// <summary>
    /// Private, so that a set can only come from Create. The properties start as null behind null!,
    /// which silences the compiler, and an instance made any other way would hold nothing but
    /// nulls.
    /// </summary>
    private HudSprites()
    {
    }

    /// <summary>Dark see-through capsule behind a counter (nine-slice).</summary>
    public Sprite Pill { get; private set; } = null!;

    /// <summary>Back of a progress bar (nine-slice).</summary>
    public Sprite BarBack { get; private set; } = null!;

    /// <summary>A rounded bar face, tinted by the image colour.</summary>
    public Sprite BarFill { get; private set; } = null!;

    /// <summary>Round face of the side buttons, tinted by the image colour.</summary>
    public Sprite RoundButton { get; private set; } = null!;

    public Sprite Gear { get; private set; } = null!;
    public Sprite Map { get; private set; } = null!;
    public Sprite Flag { get; private set; } = null!;
    public Sprite Bag { get; private set; } = null!;
    public Sprite Music { get; private set; } = null!;
    public Sprite Sound { get; private set; } = null!;
    public Sprite Vibrate { get; private set; } = null!;
    public Sprite ArrowLeft { get; private set; } = null!;
    public Sprite ArrowRight { get; private set; } = null!;
    public Sprite SwitchOn { get; private set; } = null!;
    public Sprite SwitchOff { get; private set; } = null!;

    /// <summary>A small red marker with an exclamation mark (something to collect).</summary>
    public Sprite Tip { get; private set; } = null!;

    /// <summary>Three dots: an advertisement is still loading.</summary>
    public Sprite Loading { get; private set; } = null!;

    public Sprite Cloud { get; private set; } = null!;

    /// <summary>A little house: back to the home island.</summary>
    public Sprite Home { get; private set; } = null!;

    /// <summary>A play mark on a screen: the reward comes after an advertisement.</summary>
    public Sprite Video { get; private set; } = null!;

    /// <summary>A ribbon behind banner texts (nine-slice), tinted by the image colour.</summary>
    public Sprite Ribbon { get; private set; } = null!;

    /// <summary>A green tick on a gold badge: the shop's mark of an item at its top level.</summary>
    public Sprite Top { get; private set; } = null!;

    /// <summary>A padlock: the mark over a shop row whose tool has not been found yet.</summary>
    public Sprite Padlock { get; private set; } = null!;

    /// <summary>A white five-point star with a soft rim, tinted per spark of a celebration.</summary>
    public Sprite Star { get; private set; } = null!;

    /// <summary>A white paper strip, tinted per piece of confetti.</summary>
    public Sprite Confetti { get; private set; } = null!;

    /// <summary>Every sprite of the set, for packing into the interface's sheet.</summary>
    public IEnumerable<Sprite> All() =>
    [
        Pill, BarBack, BarFill, RoundButton, Gear, Map, Flag, Bag, Music,
        Sound, Vibrate, ArrowLeft, ArrowRight, SwitchOn, SwitchOff, Tip, Loading, Cloud,
        Home, Video, Ribbon, Top, Padlock, Star, Confetti,
    ];

    /// <summary>
    /// Paints the whole set anew on each call; nothing is cached here, so callers should keep the
    /// result. A new sprite needs three edits: its property, its painting here and its entry in
    /// All. The compiler won't report a missed one, as null! hides an unassigned property and All
    /// is written by hand.
    /// </summary>
    public static HudSprites Create()
    {
        var s = new HudSprites();
        // The round left end begins at 0.03 and its curve ends at 0.03 + 0.42 = 0.45, about 43 of
        // 96 pixels. The 44 pixel border therefore holds the whole curve, and only the middle 8
        // pixels stretch. Changing size or radius means checking the border again.
        s.Pill = Paint(96, 96, "HudPill", p =>
        {
            // The shadow is the same capsule set 0.03 lower and must be filled first, so that it
            // shows mainly below the face.
            p.Fill(RoundRect(new(0.5f, 0.53f), new(0.47f, 0.42f), 0.42f), new Color(0f, 0f, 0f, 0.18f));
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.47f, 0.42f), 0.42f), new Color(0.1f, 0.16f, 0.28f, 0.62f), 0.025f, new Color(1f, 1f, 1f, 0.55f));
        }, new Vector4(44, 44, 44, 44));
        s.BarBack = Paint(64, 64, "HudBarBack", p =>
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.47f, 0.44f), 0.44f), new Color(0.08f, 0.12f, 0.22f, 0.7f), 0.04f, new Color(1f, 1f, 1f, 0.8f)),
            new Vector4(30, 30, 30, 30));
        // White and grey only, because a tint multiplies the pixels: the face takes the tint and
        // the grey becomes a darker shade of it.
        s.BarFill = Paint(64, 64, "HudBarFill", p =>
        {
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.46f, 0.42f), 0.42f), Color.White, 0f, null, new Color(0.78f, 0.78f, 0.78f));
            p.Fill(RoundRect(new(0.5f, 0.3f), new(0.36f, 0.08f), 0.08f), new Color(1f, 1f, 1f, 0.55f));
        }, new Vector4(28, 28, 28, 28));
        s.RoundButton = Paint(160, 160, "HudRoundButton", p =>
        {
            p.Fill(Circle(new(0.5f, 0.54f), 0.44f), new Color(0f, 0f, 0f, 0.25f));
            p.Fill(Circle(new(0.5f, 0.5f), 0.44f), Color.White, 0.03f, Color.White, new Color(0.8f, 0.8f, 0.8f));
            p.Fill(Ellipse(new(0.5f, 0.3f), new(0.26f, 0.1f)), new Color(1f, 1f, 1f, 0.45f));
        });
        s.Gear = Paint(128, 128, "HudGear", p =>
        {
            Vector2 c = new(0.5f, 0.5f);
            Field teeth = Circle(c, 0.3f);
            // Each tooth is the same block above the centre, turned about it in 45 degree steps,
            // so eight fill the circle. A tooth spans y 0.06 to 0.26 and the disc starts at 0.2,
            // so the overlap of 0.06 joins them without a gap.
            for (int i = 0; i < 8; i++) teeth = Union(teeth, Rotate(RoundRect(new(0.5f, 0.16f), new(0.07f, 0.1f), 0.03f), c, i * 45));
            // The hole is cut after the teeth are merged, so a single fill outlines the gear as
            // one shape with no lines where teeth meet the disc.
            p.Fill(Subtract(teeth, Circle(c, 0.12f)), Cream, 0.03f, Ink);
        });
        s.Map = Paint(128, 128, "HudMap", p =>
        {
            p.Fill(Polygon(new(0.14f, 0.26f), new(0.38f, 0.18f), new(0.62f, 0.28f), new(0.86f, 0.2f), new(0.86f, 0.78f), new(0.62f, 0.86f), new(0.38f, 0.76f), new(0.14f, 0.84f)), Color.Hex("#F4E3B8"), 0.03f, Ink);
            // The middle fold reuses four corners of the sheet above; move them in both places or
            // the fold will no longer line up with the edge.
            p.Fill(Polygon(new(0.38f, 0.18f), new(0.62f, 0.28f), new(0.62f, 0.86f), new(0.38f, 0.76f)), Color.Hex("#E2C98E"));
            p.Fill(Capsule(new(0.24f, 0.66f), new(0.5f, 0.5f), 0.015f), Color.Hex("#D8503E"));
            p.Fill(Capsule(new(0.5f, 0.5f), new(0.7f, 0.4f), 0.015f), Color.Hex("#D8503E"));
            p.Fill(Union(Capsule(new(0.66f, 0.32f), new(0.78f, 0.44f), 0.025f), Capsule(new(0.78f, 0.32f), new(0.66f, 0.44f), 0.025f)), Color.Hex("#D8503E"));
        });
        s.Flag = Paint(128, 128, "HudFlag", p =>
        {
            p.Fill(Capsule(new(0.3f, 0.14f), new(0.3f, 0.88f), 0.035f), Color.Hex("#8A5A33"), 0.025f, Ink);
            p.Fill(Polygon(new(0.33f, 0.16f), new(0.84f, 0.3f), new(0.33f, 0.5f)), Color.Hex("#F0564A"), 0.03f, Ink);
            p.Fill(Circle(new(0.5f, 0.32f), 0.06f), Color.Hex("#FFD23F"));
        });
        s.Bag = Paint(128, 128, "HudBag", p =>
        {
            // The handle is a full ring painted first; the bag body starts at y 0.32 and hides its
            // lower half.
            p.Fill(Ring(new(0.5f, 0.3f), 0.13f, 0.05f), Color.Hex("#7E4A26"), 0.02f, Ink);
            p.Fill(RoundRect(new(0.5f, 0.6f), new(0.32f, 0.28f), 0.14f), Color.Hex("#C8874A"), 0.03f, Ink, Color.Hex("#A0653A"));
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.2f, 0.08f), 0.05f), Color.Hex("#E0A868"), 0.02f, Ink);
            p.Fill(Circle(new(0.5f, 0.52f), 0.035f), Color.Hex("#FFD23F"));
        });
        s.Music = Paint(128, 128, "HudMusic", p =>
        {
            p.Fill(Ellipse(new(0.32f, 0.74f), new(0.13f, 0.1f)), Cream, 0.03f, Ink);
            p.Fill(Ellipse(new(0.72f, 0.66f), new(0.13f, 0.1f)), Cream, 0.03f, Ink);
            p.Fill(Capsule(new(0.43f, 0.72f), new(0.43f, 0.24f), 0.03f), Cream, 0.025f, Ink);
            p.Fill(Capsule(new(0.83f, 0.64f), new(0.83f, 0.16f), 0.03f), Cream, 0.025f, Ink);
            // The beam comes last and runs from x 0.41 to 0.85, so it covers the tops of both
            // stems, at 0.43 and 0.83.
            p.Fill(Polygon(new(0.41f, 0.2f), new(0.85f, 0.1f), new(0.85f, 0.24f), new(0.41f, 0.34f)), Cream, 0.025f, Ink);
        });
        s.Sound = Paint(128, 128, "HudSound", p =>
        {
            p.Fill(Polygon(new(0.14f, 0.38f), new(0.3f, 0.38f), new(0.52f, 0.18f), new(0.52f, 0.82f), new(0.3f, 0.62f), new(0.14f, 0.62f)), Cream, 0.03f, Ink);
            // A sound wave is a ring with its left side cut away by a larger circle. Here the cut
            // reaches x 0.3 + 0.26 = 0.56 while the ring extends to about 0.7, which leaves an arc
            // open towards the speaker.
            p.Fill(Subtract(Ring(new(0.52f, 0.5f), 0.18f, 0.05f), Circle(new(0.3f, 0.5f), 0.26f)), Cream, 0.02f, Ink);
            p.Fill(Subtract(Ring(new(0.52f, 0.5f), 0.32f, 0.05f), Circle(new(0.3f, 0.5f), 0.36f)), Cream, 0.02f, Ink);
        });
        s.Vibrate = Paint(128, 128, "HudVibrate", p =>
        {
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.17f, 0.3f), 0.06f), Cream, 0.03f, Ink);
            p.Fill(RoundRect(new(0.5f, 0.47f), new(0.11f, 0.2f), 0.02f), Color.Hex("#7FD3F7"));
            // Runs for -1 and 1 only, mirroring the shake marks: the inner pair lands at x 0.24
            // and 0.76, the shorter outer pair at 0.14 and 0.86.
            for (int side = -1; side <= 1; side += 2)
            {
                p.Fill(Capsule(new(0.5f + side * 0.26f, 0.36f), new(0.5f + side * 0.26f, 0.64f), 0.022f), Cream, 0.02f, Ink);
                p.Fill(Capsule(new(0.5f + side * 0.36f, 0.42f), new(0.5f + side * 0.36f, 0.58f), 0.022f), Cream, 0.02f, Ink);
            }
        });
        s.ArrowLeft = Paint(96, 96, "HudArrowLeft", p =>
            p.Fill(Polygon(new(0.68f, 0.2f), new(0.68f, 0.8f), new(0.26f, 0.5f)), Color.White, 0.04f, Color.Hex("#2460A8")));
        // Mirror image of the left arrow: each x becomes 1 - x, such as 0.26 to 0.74. Keep the two
        // in step.
        s.ArrowRight = Paint(96, 96, "HudArrowRight", p =>
            p.Fill(Polygon(new(0.32f, 0.2f), new(0.74f, 0.5f), new(0.32f, 0.8f)), Color.White, 0.04f, Color.Hex("#2460A8")));
        // The switches differ only in colours and knob position; 0.7 and 0.3 lie equally far from
        // the centre, so the knob appears to slide across.
        s.SwitchOn = PaintSwitch("HudSwitchOn", Color.Hex("#5CCB4A"), Color.Hex("#2E8A28"), 0.7f);
        s.SwitchOff = PaintSwitch("HudSwitchOff", Color.Hex("#B8C0CC"), Color.Hex("#7A828E"), 0.3f);
        s.Tip = Paint(64, 64, "HudTip", p =>
        {
            p.Fill(Circle(new(0.5f, 0.5f), 0.42f), Color.Hex("#F0443A"), 0.06f, Color.White);
            p.Fill(Capsule(new(0.5f, 0.26f), new(0.5f, 0.56f), 0.06f), Color.White);
            p.Fill(Circle(new(0.5f, 0.74f), 0.065f), Color.White);
        });
        s.Loading = Paint(96, 48, "HudLoading", p =>
        {
            // Dots land at x 0.22, 0.5 and 0.78, evenly spaced about the centre.
            for (int i = 0; i < 3; i++) p.Fill(Circle(new(0.22f + i * 0.28f, 0.5f), 0.1f), Color.White, 0.03f, Ink);
        });
        s.Cloud = Paint(256, 160, "HudCloud", p =>
        {
            // Puffs all round, so stacked clouds overlap without a straight seam.
            Field puff = Union(Union(Union(Ellipse(new(0.22f, 0.58f), new(0.18f, 0.28f)), Ellipse(new(0.42f, 0.4f), new(0.22f, 0.36f))),
                    Union(Ellipse(new(0.64f, 0.38f), new(0.2f, 0.34f)), Ellipse(new(0.82f, 0.58f), new(0.15f, 0.26f)))),
                Union(Ellipse(new(0.36f, 0.7f), new(0.2f, 0.26f)), Ellipse(new(0.64f, 0.7f), new(0.2f, 0.26f))));
            // All puffs are merged into one field before this single fill, so the shading runs
            // across the whole cloud and not puff by puff.
            p.Fill(puff, Color.White, 0f, null, Color.Hex("#EAF3FC"));
        });
        s.Home = Paint(128, 128, "HudHome", p =>
        {
            // Walls go first: their top at y 0.42 is tucked under the roof, whose base is at 0.48.
            // The door's lower edge meets theirs at 0.86.
            p.Fill(RoundRect(new(0.5f, 0.64f), new(0.27f, 0.22f), 0.04f), Cream, 0.03f, Ink);
            p.Fill(Polygon(new(0.14f, 0.48f), new(0.5f, 0.16f), new(0.86f, 0.48f)), Color.Hex("#E65B4A"), 0.03f, Ink);
            p.Fill(RoundRect(new(0.5f, 0.74f), new(0.08f, 0.12f), 0.03f), Color.Hex("#A0653A"), 0.02f, Ink);
        });
        s.Video = Paint(96, 96, "HudVideo", p =>
        {
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.38f, 0.28f), 0.08f), Cream, 0.035f, Ink);
            p.Fill(Polygon(new(0.42f, 0.36f), new(0.64f, 0.5f), new(0.42f, 0.64f)), Color.Hex("#F0564A"));
        });
        // The tails end at x 0.16, about 26 of 160 pixels, well inside the 40 pixel side borders,
        // so their notches keep their shape while the middle stretches.
        s.Ribbon = Paint(160, 96, "HudRibbon", p =>
        {
            p.Fill(Polygon(new(0.02f, 0.3f), new(0.16f, 0.3f), new(0.16f, 0.82f), new(0.02f, 0.82f), new(0.08f, 0.56f)), new Color(0.72f, 0.72f, 0.72f));
            p.Fill(Polygon(new(0.98f, 0.3f), new(0.84f, 0.3f), new(0.84f, 0.82f), new(0.98f, 0.82f), new(0.92f, 0.56f)), new Color(0.72f, 0.72f, 0.72f));
            p.Fill(RoundRect(new(0.5f, 0.46f), new(0.38f, 0.3f), 0.06f), Color.White, 0.02f, new Color(0.6f, 0.6f, 0.6f), new Color(0.86f, 0.86f, 0.86f));
        }, new Vector4(40, 30, 40, 30));
        s.Top = Paint(96, 96, "HudTop", p =>
        {
            p.Fill(Circle(new(0.5f, 0.5f), 0.42f), Color.Hex("#FFD23F"), 0.04f, Color.Hex("#C97E10"));
            // Both strokes share the point 0.45, 0.67 and are merged first, so the white outline
            // doesn't cut through the corner of the tick.
            p.Fill(Union(Capsule(new(0.3f, 0.52f), new(0.45f, 0.67f), 0.06f), Capsule(new(0.45f, 0.67f), new(0.72f, 0.36f), 0.06f)), Color.Hex("#4DBB3C"), 0.025f, Color.White);
        });
        s.Padlock = Paint(96, 96, "HudPadlock", p =>
        {
            // The shackle is a whole ring; the body painted next covers its lower part.
            p.Fill(Ring(new(0.5f, 0.4f), 0.17f, 0.07f), Color.Hex("#C9D1DA"), 0.025f, Ink);
            p.Fill(RoundRect(new(0.5f, 0.64f), new(0.28f, 0.2f), 0.06f), Color.Hex("#FFC933"), 0.035f, Ink);
            p.Fill(Circle(new(0.5f, 0.62f), 0.05f), Ink);
        });
        s.Star = Paint(64, 64, "HudStar", p =>
        {
            var v = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Starts at -90 degrees, straight up, and steps by 36. Even points use the outer
                // radius and odd ones the inner: i = 0 gives (0.5, 0.07), the top tip, and i = 1
                // gives about (0.62, 0.37), the notch beside it. The centre sits at 0.53 because
                // the lower tips only reach about 0.90.
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float r = i % 2 == 0 ? 0.46f : 0.2f;
                v[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
            }
            p.Fill(Polygon(v), Color.White, 0.035f, new Color(1f, 1f, 1f, 0.6f), new Color(0.86f, 0.86f, 0.86f));
        });
        s.Confetti = Paint(32, 48, "HudConfetti", p =>
            p.Fill(RoundRect(new(0.5f, 0.5f), new(0.36f, 0.44f), 0.08f), Color.White, 0f, null, new Color(0.8f, 0.8f, 0.8f)));
        return s;
    }

    /// <summary>
    /// Paints track, knob shadow and knob in that order, with knobX as the knob's centre across the
    /// width. The canvas is twice as wide as high, so the knob is an ellipse in fractions to look
    /// round in pixels: 0.16 × 160 = 25.6 against 0.33 × 80 = 26.4.
    /// </summary>
    private static Sprite PaintSwitch(string name, Color face, Color edge, float knobX) => Paint(160, 80, name, p =>
    {
        p.Fill(RoundRect(new(0.5f, 0.5f), new(0.46f, 0.4f), 0.4f), face, 0.03f, edge);
        p.Fill(Ellipse(new(knobX, 0.54f), new(0.17f, 0.36f)), new Color(0f, 0f, 0f, 0.18f));
        p.Fill(Ellipse(new(knobX, 0.5f), new(0.16f, 0.33f)), Color.White, 0.02f, edge);
    });

    /// <summary>
    /// Runs draw once, at once, on a fresh painter, and only then makes the sprite, so callbacks
    /// share no canvas. The border is in pixels of the w by h canvas; leaving it out passes zeros,
    /// as the sprites that aren't nine-sliced do.
    /// </summary>
    private static Sprite Paint(int w, int h, string name, Action<SpritePainter> draw, Vector4 border = default)
    {
        var p = new SpritePainter(w, h);
        draw(p);
        return p.ToSprite(name, border);
    }
}
