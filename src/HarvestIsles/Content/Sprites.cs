/*
 * Paints the game's interface sprites in code and keeps them in one library object. Create is the
 * way in: it fills the named sprites, then the icon list and the three dictionaries, and the
 * lookup methods only read what it stored. Each picture goes through Paint, which hands a fresh
 * SpritePainter to a drawing callback and turns the result into a sprite. Callbacks lay shapes
 * down back to front, so a later Fill covers an earlier one. Positions are fractions of the
 * picture, with y growing downwards, and a shape is a Field that is negative inside.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.UI;
using static HarvestIsles.Content.SpritePainter;

namespace HarvestIsles.Content;

/// <summary>Colours of the rounded buttons.</summary>
public enum ButtonColor { Green, Yellow, Blue, Red, Grey, Purple }

/// <summary>
/// Every interface sprite, painted in code when the game starts: goods and money icons (in the order of
/// <see cref="AssetType"/>, then the island), equipment icons by stage for the nine kinds, pet faces,
/// nine-slice buttons and panels, progress pips and the joystick. Build one set with <see cref="Create"/>.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>
    /// Side of a square icon in pixels. The shapes are placed in fractions of the picture, so
    /// another size changes the detail and memory used but not the layout.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>Equipment icon stages; each stage is a visibly better tool.</summary>
    public const int Stages = 5;

    /// <summary>
    /// Filled by Create with one list for each defined kind, where the position in the list is the
    /// stage. Equipment returns the stored list itself, so a caller that changes it changes what
    /// later callers see.
    /// </summary>
    private readonly Dictionary<EquipmentType, List<Sprite>> equipment = new();
    private readonly Dictionary<PetColor, Sprite> pets = new();
    private readonly Dictionary<ButtonColor, Sprite> buttons = new();

    /// <summary>
    /// Private, so outside code gets an instance through Create and does not see one whose sprites
    /// are still unset.
    /// </summary>
    private SpriteLibrary()
    {
    }

    /// <summary>
    /// The null! here and below only quiets the nullable check. The value is null until Create
    /// assigns it, so a new sprite property needs its own assignment there.
    /// </summary>
    public Sprite Money { get; private set; } = null!;
    public Sprite Wood { get; private set; } = null!;
    public Sprite Ore { get; private set; } = null!;
    public Sprite Corn { get; private set; } = null!;
    public Sprite Fruit { get; private set; } = null!;
    public Sprite Island { get; private set; } = null!;

    /// <summary>Money, wood, ore, corn, fruit, island: the HUD's asset icon list.</summary>
    public List<Sprite> AssetIcons { get; } = new();

    /// <summary>White rounded panel (nine-slice) for dialogs and rows.</summary>
    public Sprite Panel { get; private set; } = null!;

    /// <summary>A darker rounded panel for headers and insets.</summary>
    public Sprite PanelDark { get; private set; } = null!;

    public Sprite PipEmpty { get; private set; } = null!;
    public Sprite PipFull { get; private set; } = null!;
    public Sprite JoystickBackground { get; private set; } = null!;
    public Sprite JoystickKnob { get; private set; } = null!;

    /// <summary>A plain white square, for bars and fills that take their colour from the image.</summary>
    public Sprite White { get; private set; } = null!;

    /// <summary>Round close button (a cross on red).</summary>
    public Sprite Close { get; private set; } = null!;

    /// <summary>The padlock on a locked building site's plate.</summary>
    public Sprite Padlock { get; private set; } = null!;

    /// <summary>The ring that fills (radially) while the player waits on a site before paying.</summary>
    public Sprite SiteRing { get; private set; } = null!;

    /// <summary>The round-ended plate behind a site's price or lock label.</summary>
    public Sprite SitePlate { get; private set; } = null!;

    /// <summary>Icons of one equipment kind, stage 0 first.</summary>
    public List<Sprite> Equipment(EquipmentType kind) => equipment[kind];

    /// <summary>
    /// Create paints a face for each defined PetColor. A value cast from a number outside the enum
    /// has no entry, and the lookup throws KeyNotFoundException.
    /// </summary>
    public Sprite Pet(PetColor color) => pets[color];

    /// <summary>Pet icons in <see cref="PetColor"/> order.</summary>
    public List<Sprite> PetIcons()
    {
        var list = new List<Sprite>();
        // Enum.GetValues sorts by numeric value, so the position in the list matches the colour's
        // number only while the numbers run from 0 without gaps.
        foreach (PetColor c in Enum.GetValues<PetColor>()) list.Add(pets[c]);
        return list;
    }

    public Sprite Button(ButtonColor color) => buttons[color];

    /// <summary>
    /// The sprites the HUD, its dialogs and the signs draw, for packing into the interface's sheet. The equipment
    /// stages and the pet faces are left out: only panels show them, a few at a time, and a sheet would hold all
    /// sixty in memory from the start where a texture of their own is made only once one is shown.
    /// </summary>
    public IEnumerable<Sprite> Common()
    {
        // Copies the icon list, so the additions below do not end up in AssetIcons.
        var all = new List<Sprite>(AssetIcons);
        // Takes whatever the dictionary holds, so a new ButtonColor joins the sheet without a
        // change here.
        all.AddRange(buttons.Values);
        // Named by hand: a new single sprite must be added to this list as well as to Create, or
        // it is left out of the sheet.
        all.AddRange([Panel, PanelDark, PipEmpty, PipFull, JoystickBackground, JoystickKnob, White, Close, Padlock, SiteRing, SitePlate]);
        return all;
    }

    /// <summary>
    /// Paints the whole set on each call and shares nothing between calls, so the result is best
    /// kept and passed around. The named icons must be painted before the icon list is filled from
    /// them.
    /// </summary>
    public static SpriteLibrary Create()
    {
        var lib = new SpriteLibrary();
        lib.Money = PaintCoin(IconSize);
        lib.Wood = PaintLog(IconSize);
        lib.Ore = PaintOre(IconSize);
        lib.Corn = PaintCorn(IconSize);
        lib.Fruit = PaintFruit(IconSize);
        lib.Island = PaintIsland(IconSize);
        // The order is a contract: BaseUtils.GetAssetIconIndex uses the AssetType number as the
        // index, so Money is 0 and Fruit is 4. The island has no AssetType and takes index 5.
        // Inserting a sprite before it would shift the icons that follow.
        lib.AssetIcons.AddRange([lib.Money, lib.Wood, lib.Ore, lib.Corn, lib.Fruit, lib.Island]);
        foreach (EquipmentType kind in Enum.GetValues<EquipmentType>())
        {
            var list = new List<Sprite>();
            // Stages are appended in rising order, so index s is stage s. Each s also indexes
            // StageColors and StageBacks, so raising Stages without lengthening both arrays would
            // throw here at start-up.
            for (int s = 0; s < Stages; s++) list.Add(PaintEquipment(kind, s, IconSize));
            lib.equipment[kind] = list;
        }
        foreach (PetColor c in Enum.GetValues<PetColor>()) lib.pets[c] = PaintPet(c, IconSize);
        foreach (ButtonColor c in Enum.GetValues<ButtonColor>()) lib.buttons[c] = PaintButton(c);
        lib.Panel = PaintPanel("Panel", Color.Hex("#FFF8EC"), Color.Hex("#E9D6B4"));
        lib.PanelDark = PaintPanel("PanelDark", Color.Hex("#5A7FB8"), Color.Hex("#3E5E93"));
        // Both pips use the same circle and outline width and differ only in colour, so swapping
        // one for the other does not shift or resize the pip.
        lib.PipEmpty = Paint(32, 32, "PipEmpty", p => p.Fill(Circle(new(0.5f, 0.5f), 0.4f), Color.Hex("#D7DDE6"), 0.07f, Color.Hex("#9AA4B2")));
        lib.PipFull = Paint(32, 32, "PipFull", p => p.Fill(Circle(new(0.5f, 0.5f), 0.4f), Color.Hex("#FFD23F"), 0.07f, Color.Hex("#D08A10")));
        lib.JoystickBackground = Paint(256, 256, "JoystickBackground", p =>
        {
            p.Fill(Circle(new(0.5f, 0.5f), 0.47f), new Color(1, 1, 1, 0.22f));
            p.Fill(Ring(new(0.5f, 0.5f), 0.45f, 0.025f), new Color(1, 1, 1, 0.75f));
            for (int i = 0; i < 4; i++)
            {
                // A triangle pointing up at the top edge, tip at y 0.07. Turning it about the
                // picture's centre by 0, 90, 180 and 270 degrees gives the four direction marks.
                Field arrow = Polygon(new(0.5f, 0.07f), new(0.56f, 0.14f), new(0.44f, 0.14f));
                p.Fill(Rotate(arrow, new(0.5f, 0.5f), i * 90), new Color(1, 1, 1, 0.8f));
            }
        });
        lib.JoystickKnob = Paint(128, 128, "JoystickKnob", p =>
        {
            // The shadow goes first, slightly larger and lower than the knob: it reaches y 0.97
            // where the face ends at 0.92, so a soft rim shows mostly below.
            p.Fill(Circle(new(0.5f, 0.53f), 0.44f), new Color(0, 0, 0, 0.18f));
            p.Fill(Circle(new(0.5f, 0.5f), 0.42f), Color.Hex("#FFFFFF"), 0.035f, Color.Hex("#C9D4E4"), Color.Hex("#E4ECF6"));
            p.Fill(Circle(new(0.5f, 0.5f), 0.2f), Color.Hex("#FFD23F"));
        });
        // The field is -1 everywhere, which counts as inside, so the fill reaches each corner
        // without a soft edge. A shape with a border would leave faded edges on bars that are
        // stretched from this sprite.
        lib.White = Paint(8, 8, "White", p => p.Fill(_ => -1, Color.White));
        lib.Close = Paint(64, 64, "Close", p =>
        {
            p.Fill(Circle(new(0.5f, 0.5f), 0.44f), Color.Hex("#F0564A"), 0.05f, Color.Hex("#FFFFFF"));
            p.Fill(Union(Capsule(new(0.33f, 0.33f), new(0.67f, 0.67f), 0.06f), Capsule(new(0.67f, 0.33f), new(0.33f, 0.67f), 0.06f)), Color.White);
        });
        lib.Padlock = Paint(IconSize, IconSize, "Padlock", p =>
        {
            // The shackle: the upper half of a ring, with its two legs down into the body.
            p.Fill(Subtract(Ring(new(0.5f, 0.38f), 0.17f, 0.08f), RoundRect(new(0.5f, 0.7f), new(0.4f, 0.32f), 0f)), Color.Hex("#C9D1DA"), Line, Ink);
            // The legs stand at 0.5 minus and plus 0.17, the ring's radius, and start at y 0.38,
            // where the ring was cut, so they continue the arc. They end at 0.5, below the body's
            // top edge at 0.42, and the body painted next hides their feet.
            p.Fill(Capsule(new(0.33f, 0.38f), new(0.33f, 0.5f), 0.04f), Color.Hex("#C9D1DA"), Line, Ink);
            p.Fill(Capsule(new(0.67f, 0.38f), new(0.67f, 0.5f), 0.04f), Color.Hex("#C9D1DA"), Line, Ink);
            p.Fill(RoundRect(new(0.5f, 0.66f), new(0.32f, 0.24f), 0.07f), Color.Hex("#FFC933"), Line, Ink, Color.Hex("#F09A18"));
            p.Fill(Circle(new(0.5f, 0.62f), 0.06f), Ink);
            p.Fill(Capsule(new(0.5f, 0.64f), new(0.5f, 0.76f), 0.025f), Ink);
        });
        lib.SiteRing = Paint(256, 256, "SiteRing", p => p.Fill(Ring(new(0.5f, 0.5f), 0.42f, 0.1f), Color.White));
        // Nine-slice borders in pixels. Even two borders of 28 add up to 56, less than the 64
        // pixel height, so a middle strip is left to stretch.
        lib.SitePlate = Paint(128, 64, "SitePlate", p => p.Fill(RoundRect(new(0.5f, 0.5f), new(0.47f, 0.42f), 0.3f), Color.White), new Vector4(28, 24, 28, 24));
        return lib;
    }

    /// <summary>
    /// Shared route for each sprite: make a painter, let the callback fill it, then convert it. The
    /// callback runs to its end before ToSprite, so drawing has to happen inside it. Leaving out
    /// border passes a zero vector, meaning no nine-slice margins.
    /// </summary>
    private static Sprite Paint(int w, int h, string name, Action<SpritePainter> draw, Vector4 border = default)
    {
        var p = new SpritePainter(w, h);
        draw(p);
        return p.ToSprite(name, border);
    }

    private static readonly Color Ink = Color.Hex("#3A2A22");
    /// <summary>
    /// Outline width as a fraction of the picture, about 4 pixels at 128. Small details multiply it
    /// by 0.5 to 0.8 so that the outline does not swamp them.
    /// </summary>
    private const float Line = 0.03f;

    private static Sprite PaintCoin(int size) => Paint(size, size, "IconMoney", p =>
    {
        // The rim is the same circle as the face but 0.06 lower. The face covers all but a
        // crescent at the bottom, which reads as the coin's thickness.
        p.Fill(Circle(new(0.5f, 0.54f), 0.4f), Color.Hex("#D08A10"), Line, Ink);
        p.Fill(Circle(new(0.5f, 0.48f), 0.4f), Color.Hex("#FFD23F"), Line, Ink, Color.Hex("#FFB21E"));
        p.Fill(Circle(new(0.5f, 0.48f), 0.29f), Color.Hex("#FFE27A"));
        p.Fill(Star(new(0.5f, 0.48f), 0.22f, 0.1f), Color.Hex("#F0A418"));
        p.Fill(Capsule(new(0.3f, 0.3f), new(0.36f, 0.24f), 0.025f), new Color(1, 1, 1, 0.8f));
    });

    private static Sprite PaintLog(int size) => Paint(size, size, "IconWood", p =>
    {
        // Body and grain line are drawn level and turned by the same angle about the same point,
        // so they stay aligned. The cut end below is not turned but placed by hand where the
        // body's right end lands, near (0.79, 0.42). Changing the angle means moving that ellipse
        // and its ring too.
        Field body = Rotate(RoundRect(new(0.46f, 0.52f), new(0.34f, 0.17f), 0.16f), new(0.5f, 0.5f), -20);
        p.Fill(body, Color.Hex("#A8683A"), Line, Ink);
        p.Fill(Rotate(Capsule(new(0.25f, 0.5f), new(0.62f, 0.5f), 0.018f), new(0.5f, 0.5f), -20), Color.Hex("#7E4A26"));
        p.Fill(Ellipse(new(0.78f, 0.4f), new(0.14f, 0.17f)), Color.Hex("#F2C68A"), Line, Ink);
        p.Fill(Ring(new(0.78f, 0.4f), 0.07f, 0.02f), Color.Hex("#C98E52"));
        p.Fill(Ellipse(new(0.42f, 0.28f), new(0.09f, 0.05f)), Color.Hex("#5CC24A"), Line * 0.8f, Ink);
    });

    /// <summary>
    /// Ore as every ore node shows it: a lump of grey rock with crystals growing out of it, one in each colour
    /// ore comes in (slate, purple, red), since all three yield this one good.
    /// </summary>
    private static Sprite PaintOre(int size) => Paint(size, size, "IconOre", p =>
    {
        p.Fill(Polygon(new(0.08f, 0.9f), new(0.1f, 0.68f), new(0.24f, 0.52f), new(0.46f, 0.46f), new(0.7f, 0.5f), new(0.88f, 0.62f), new(0.93f, 0.9f)), Color.Hex("#7E8691"), Line, Ink);
        Crystal(p, Color.Hex("#5A6074"), new(0.3f, 0.66f), 0.15f, 0.38f, -28f);
        Crystal(p, Color.Hex("#F0484E"), new(0.7f, 0.66f), 0.15f, 0.36f, 26f);
        // Painted after the two leaning crystals so that it stands in front of them. It is also
        // the tallest, with its tip at 0.66 - 0.54 = 0.12.
        Crystal(p, Color.Hex("#B45BF0"), new(0.5f, 0.66f), 0.18f, 0.54f, 0f);
        // The rock's near face covers the crystals' feet, so they grow out of it.
        p.Fill(Polygon(new(0.1f, 0.9f), new(0.15f, 0.72f), new(0.34f, 0.63f), new(0.6f, 0.65f), new(0.84f, 0.7f), new(0.91f, 0.9f)), Color.Hex("#A3AAB3"), Line, Ink);
        p.Fill(Polygon(new(0.2f, 0.73f), new(0.35f, 0.67f), new(0.56f, 0.69f), new(0.4f, 0.74f)), Color.Hex("#C4CAD1"));
    });

    /// <summary>A crystal standing on <paramref name="foot"/>, leaning by <paramref name="lean"/> degrees, with a glint down its left face.</summary>
    private static void Crystal(SpritePainter p, Color colour, Vector2 foot, float width, float height, float lean)
    {
        // The crystal is worked out upright and turned afterwards. The shoulder, where the sides
        // start to slope to the tip, lies 28% of the height below the top: for foot 0.66 and
        // height 0.54, top is 0.12 and shoulder about 0.27.
        float w = width * 0.5f, top = foot.Y - height, shoulder = top + height * 0.28f;
        p.Fill(Rotate(Polygon(new(foot.X - w, foot.Y), new(foot.X - w, shoulder), new(foot.X, top), new(foot.X + w, shoulder), new(foot.X + w, foot.Y)), foot, lean), colour, Line, Ink);
        // The glint uses the same foot and lean as the body, so it stays on the left face at any
        // angle. Its corners scale with width and height, which keeps it inside the outline for
        // crystals of other sizes.
        p.Fill(Rotate(Polygon(new(foot.X - w * 0.55f, foot.Y - height * 0.1f), new(foot.X - w * 0.55f, shoulder + height * 0.04f), new(foot.X - w * 0.05f, top + height * 0.12f), new(foot.X - w * 0.05f, foot.Y - height * 0.1f)), foot, lean),
            Color.Lerp(colour, Color.White, 0.35f));
    }

    private static Sprite PaintCorn(int size) => Paint(size, size, "IconCorn", p =>
    {
        Vector2 c = new(0.5f, 0.5f);
        // Cob, rows and leaves are all laid out upright and turned 25 degrees about the same
        // centre, so a part added here needs the same Rotate to line up.
        p.Fill(Rotate(Ellipse(new(0.5f, 0.42f), new(0.16f, 0.3f)), c, 25), Color.Hex("#FFD23F"), Line, Ink, Color.Hex("#F5B21E"));
        // Four thin rows at y 0.25, 0.35, 0.45 and 0.55 before turning, all within the cob, which
        // runs from 0.12 to 0.72.
        for (int i = 0; i < 4; i++)
            p.Fill(Rotate(Capsule(new(0.4f, 0.25f + i * 0.1f), new(0.6f, 0.25f + i * 0.1f), 0.008f), c, 25), Color.Hex("#E09A10"));
        p.Fill(Rotate(Polygon(new(0.3f, 0.9f), new(0.34f, 0.5f), new(0.5f, 0.75f)), c, 25), Color.Hex("#8ACB4A"), Line, Ink);
        p.Fill(Rotate(Polygon(new(0.7f, 0.9f), new(0.66f, 0.5f), new(0.5f, 0.75f)), c, 25), Color.Hex("#6DB83C"), Line, Ink);
    });

    private static Sprite PaintFruit(int size) => Paint(size, size, "IconFruit", p =>
    {
        // Joining the circles into one field before filling gives a single outline around both.
        // Two separate fills would draw a line through the middle of the fruit.
        p.Fill(Union(Circle(new(0.4f, 0.58f), 0.27f), Circle(new(0.6f, 0.58f), 0.27f)), Color.Hex("#F2443A"), Line, Ink, Color.Hex("#C8282A"));
        p.Fill(Capsule(new(0.5f, 0.32f), new(0.54f, 0.16f), 0.025f), Color.Hex("#8A5A33"), Line * 0.6f, Ink);
        p.Fill(Rotate(Ellipse(new(0.66f, 0.2f), new(0.12f, 0.06f)), new(0.66f, 0.2f), -25), Color.Hex("#5CC24A"), Line * 0.8f, Ink);
        p.Fill(Ellipse(new(0.34f, 0.48f), new(0.06f, 0.09f)), new Color(1, 1, 1, 0.55f));
    });

    private static Sprite PaintIsland(int size) => Paint(size, size, "IconIsland", p =>
    {
        p.Fill(Ellipse(new(0.5f, 0.74f), new(0.46f, 0.16f)), Color.Hex("#4FC7E8"), Line, Ink);
        p.Fill(Ellipse(new(0.5f, 0.68f), new(0.36f, 0.14f)), Color.Hex("#F4D99E"), Line, Ink);
        p.Fill(Ellipse(new(0.5f, 0.64f), new(0.28f, 0.1f)), Color.Hex("#7DCB52"));
        p.Fill(Capsule(new(0.52f, 0.64f), new(0.48f, 0.3f), 0.03f), Color.Hex("#8A5A33"), Line * 0.6f, Ink);
        // The leaf's centre is 0.14 from the trunk's top and its half length is also 0.14, so its
        // inner end sits on the turning point and the leaves meet there. The angles are -60, 0,
        // 60, 120 and 180 degrees.
        for (int i = 0; i < 5; i++)
            p.Fill(Rotate(Ellipse(new(0.62f, 0.3f), new(0.14f, 0.05f)), new(0.48f, 0.3f), -60 + i * 60), Color.Hex("#45B04F"), Line * 0.7f, Ink);
    });

    /// <summary>
    /// Tool head colour by stage. It needs at least Stages entries, as does StageBacks below.
    /// </summary>
    private static readonly Color[] StageColors =
    [
        Color.Hex("#8E949C"), Color.Hex("#C9D1DA"), Color.Hex("#FFC933"), Color.Hex("#5ED8F5"), Color.Hex("#FF3D6E"),
    ];

    private static readonly Color[] StageBacks =
    [
        Color.Hex("#E6E0D4"), Color.Hex("#CFE8FF"), Color.Hex("#FFF0B8"), Color.Hex("#C8F4FF"), Color.Hex("#FFD0E0"),
    ];

    /// <summary>
    /// Paints one tool on a rounded plate, named for example IconAx_0. The stage must lie within
    /// the two colour arrays. After the tool, stage 0 gets no stars and a higher stage gets one
    /// more star than its number, spaced 0.12 apart and centred on 0.5: stage 1 has two at x 0.44
    /// and 0.56, and stage 4 has five from 0.26 to 0.74.
    /// </summary>
    private static Sprite PaintEquipment(EquipmentType kind, int stage, int size) => Paint(size, size, $"Icon{kind}_{stage}", p =>
    {
        Color head = StageColors[stage], back = StageBacks[stage];
        // Handles turn from brown to blue at stage 3, a second sign of progress beside the head
        // colour. Bag, money and shoe do not use this colour.
        Color wood = stage >= 3 ? Color.Hex("#3E5C9A") : Color.Hex("#A8683A");
        p.Fill(RoundRect(new(0.5f, 0.5f), new(0.44f, 0.44f), 0.16f), back, 0.02f, Color.Lerp(head, Ink, 0.3f));
        Vector2 c = new(0.5f, 0.5f);
        // There is no default arm, so a kind without a case here would still get an icon, showing
        // only the plate and the stars.
        switch (kind)
        {
            case EquipmentType.Ax:
                p.Fill(Rotate(Capsule(new(0.5f, 0.2f), new(0.5f, 0.84f), 0.045f), c, 35), wood, Line, Ink);
                p.Fill(Rotate(Polygon(new(0.5f, 0.2f), new(0.78f, 0.14f), new(0.82f, 0.44f), new(0.5f, 0.38f)), c, 35), head, Line, Ink);
                // From stage 2 the axe gains a second blade on the other side. Both blades share
                // the edge at x 0.5 and the same turn, so they meet on the handle.
                if (stage >= 2) p.Fill(Rotate(Polygon(new(0.5f, 0.2f), new(0.26f, 0.16f), new(0.24f, 0.4f), new(0.5f, 0.38f)), c, 35), head, Line, Ink);
                break;
            case EquipmentType.Pick:
                p.Fill(Rotate(Capsule(new(0.5f, 0.24f), new(0.5f, 0.86f), 0.045f), c, 30), wood, Line, Ink);
                p.Fill(Rotate(Polygon(new(0.14f, 0.34f), new(0.5f, 0.16f), new(0.86f, 0.34f), new(0.5f, 0.28f)), c, 30), head, Line, Ink);
                break;
            case EquipmentType.Shovel:
                p.Fill(Rotate(Capsule(new(0.5f, 0.14f), new(0.5f, 0.62f), 0.04f), c, 30), wood, Line, Ink);
                p.Fill(Rotate(Capsule(new(0.4f, 0.14f), new(0.6f, 0.14f), 0.035f), c, 30), wood, Line, Ink);
                p.Fill(Rotate(Polygon(new(0.34f, 0.58f), new(0.66f, 0.58f), new(0.64f, 0.8f), new(0.5f, 0.92f), new(0.36f, 0.8f)), c, 30), head, Line, Ink);
                break;
            case EquipmentType.Sickle:
                p.Fill(Capsule(new(0.32f, 0.84f), new(0.42f, 0.6f), 0.045f), wood, Line, Ink);
                // Cutting a smaller, shifted circle out of a larger one leaves a crescent. The cut
                // is moved 0.08 left and 0.08 down, so the blade is thickest at the upper right,
                // about 0.15, and open at the lower left, towards the handle.
                p.Fill(Subtract(Circle(new(0.56f, 0.42f), 0.3f), Circle(new(0.48f, 0.5f), 0.26f)), head, Line, Ink);
                break;
            case EquipmentType.Sword:
                p.Fill(Rotate(Polygon(new(0.46f, 0.66f), new(0.46f, 0.2f), new(0.5f, 0.1f), new(0.54f, 0.2f), new(0.54f, 0.66f)), c, 40), head, Line, Ink);
                p.Fill(Rotate(Capsule(new(0.34f, 0.68f), new(0.66f, 0.68f), 0.035f), c, 40), stage >= 1 ? Color.Hex("#FFC933") : Color.Hex("#7E4A26"), Line, Ink);
                p.Fill(Rotate(Capsule(new(0.5f, 0.7f), new(0.5f, 0.86f), 0.035f), c, 40), wood, Line, Ink);
                break;
            case EquipmentType.Bow:
                // Same crescent method, with the cut moved straight left. The bow is thickest at
                // its right side, from x 0.53 to 0.64, and open on the left.
                p.Fill(Subtract(Circle(new(0.22f, 0.5f), 0.42f), Circle(new(0.13f, 0.5f), 0.4f)), head, Line, Ink);
                p.Fill(Capsule(new(0.3f, 0.14f), new(0.3f, 0.86f), 0.008f), Color.Hex("#FFF8EA"));
                p.Fill(Capsule(new(0.24f, 0.5f), new(0.84f, 0.5f), 0.02f), Color.Hex("#DDAA6E"), Line * 0.6f, Ink);
                p.Fill(Polygon(new(0.92f, 0.5f), new(0.82f, 0.44f), new(0.82f, 0.56f)), Color.Hex("#C9D1DA"), Line * 0.6f, Ink);
                break;
            case EquipmentType.Bag:
                // The half width grows with the stage, from 0.28 at stage 0 to 0.36 at stage 4.
                // That spans x 0.14 to 0.86, still inside the plate, which runs from 0.06 to 0.94.
                p.Fill(RoundRect(new(0.5f, 0.6f), new(0.28f + 0.02f * stage, 0.26f), 0.1f), BagColor(stage), Line, Ink);
                p.Fill(Ring(new(0.5f, 0.34f), 0.12f, 0.04f), Color.Lerp(BagColor(stage), Ink, 0.3f));
                p.Fill(RoundRect(new(0.5f, 0.66f), new(0.16f, 0.1f), 0.04f), Color.Lerp(BagColor(stage), Ink, 0.15f), Line * 0.6f, Ink);
                if (stage >= 1) p.Fill(Circle(new(0.5f, 0.5f), 0.04f), Color.Hex("#FFC933"));
                break;
            case EquipmentType.Money:
                p.Fill(Circle(new(0.4f, 0.6f), 0.22f), Color.Hex("#FFD23F"), Line, Ink);
                p.Fill(Circle(new(0.62f, 0.44f), 0.22f), Color.Hex("#FFE27A"), Line, Ink);
                p.Fill(Star(new(0.62f, 0.44f), 0.12f, 0.055f), Color.Hex("#F0A418"));
                // One small green triangle per stage, 0.1 apart, so stage 0 has none and stage 4
                // has four, ending at x 0.6.
                for (int i = 0; i < stage; i++)
                    p.Fill(Polygon(new(0.2f + i * 0.1f, 0.18f), new(0.25f + i * 0.1f, 0.1f), new(0.3f + i * 0.1f, 0.18f)), Color.Hex("#4DBB6A"), Line * 0.5f, Ink);
                break;
            case EquipmentType.Shoe:
                p.Fill(Polygon(new(0.2f, 0.36f), new(0.44f, 0.36f), new(0.5f, 0.56f), new(0.8f, 0.62f), new(0.84f, 0.76f), new(0.2f, 0.76f)), ShoeColor(stage), Line, Ink);
                p.Fill(RoundRect(new(0.52f, 0.78f), new(0.33f, 0.04f), 0.03f), Color.White, Line * 0.7f, Ink);
                // The white wing at the heel appears from stage 3 on.
                if (stage >= 3)
                    p.Fill(Polygon(new(0.2f, 0.42f), new(0.06f, 0.3f), new(0.1f, 0.46f), new(0.04f, 0.5f), new(0.2f, 0.56f)), Color.White, Line * 0.7f, Ink);
                break;
        }
        // Stage stars along the bottom edge.
        for (int i = 0; i <= stage && stage > 0; i++)
            p.Fill(Star(new(0.5f + (i - stage / 2f) * 0.12f, 0.88f), 0.05f, 0.022f), Color.Hex("#FFC933"), 0.012f, Ink);
    });

    /// <summary>
    /// The last arm takes stage 4 and anything else, so unlike the colour arrays this does not
    /// throw for a stage beyond the list. ShoeColor works the same way.
    /// </summary>
    private static Color BagColor(int stage) => stage switch
    {
        0 => Color.Hex("#C8A070"),
        1 => Color.Hex("#9C6B3E"),
        2 => Color.Hex("#D8503E"),
        3 => Color.Hex("#3E7EC8"),
        _ => Color.Hex("#8E50C8"),
    };

    private static Color ShoeColor(int stage) => stage switch
    {
        0 => Color.Hex("#8A5A3A"),
        1 => Color.Hex("#E04848"),
        2 => Color.Hex("#3E8EE8"),
        3 => Color.Hex("#FFC933"),
        _ => Color.Hex("#B070F0"),
    };

    private static Sprite PaintPet(PetColor color, int size) => Paint(size, size, "IconPet" + color, p =>
    {
        // The coat colour is read from PetMeshes rather than repeated here, so the icon follows a
        // change made there. Only red, green and blue are carried over, and the alpha is dropped.
        Vector4 coat = PetMeshes.Coat(color).ToVector4();
        Color c = new(coat.X, coat.Y, coat.Z);
        Color belly = Color.Lerp(c, Color.White, 0.55f);
        // The ears come before the head, so the head's ellipse covers their lower corners and they
        // seem to grow from behind it.
        p.Fill(Polygon(new(0.18f, 0.42f), new(0.24f, 0.12f), new(0.44f, 0.3f)), c, Line, Ink);
        p.Fill(Polygon(new(0.82f, 0.42f), new(0.76f, 0.12f), new(0.56f, 0.3f)), c, Line, Ink);
        p.Fill(Ellipse(new(0.5f, 0.56f), new(0.36f, 0.32f)), c, Line, Ink);
        p.Fill(Ellipse(new(0.5f, 0.68f), new(0.16f, 0.11f)), belly);
        Color eye = color == PetColor.Midnight ? Color.Hex("#FFE066") : Ink;
        p.Fill(Ellipse(new(0.37f, 0.52f), new(0.045f, 0.065f)), eye);
        p.Fill(Ellipse(new(0.63f, 0.52f), new(0.045f, 0.065f)), eye);
        // Both glints sit 0.01 right of and 0.02 above their eye's centre. The shift is the same
        // for both rather than mirrored, so the light seems to come from one side.
        p.Fill(Circle(new(0.38f, 0.5f), 0.015f), Color.White);
        p.Fill(Circle(new(0.64f, 0.5f), 0.015f), Color.White);
        p.Fill(Ellipse(new(0.5f, 0.63f), new(0.035f, 0.025f)), Color.Hex("#FF8FA3"));
        p.Fill(Ellipse(new(0.28f, 0.64f), new(0.05f, 0.03f)), new Color(1f, 0.6f, 0.65f, 0.7f));
        p.Fill(Ellipse(new(0.72f, 0.64f), new(0.05f, 0.03f)), new Color(1f, 0.6f, 0.65f, 0.7f));
    });

    /// <summary>
    /// Picks three colours and paints the same shape for each button. Green has no arm of its own
    /// but is the fallback, so a new ButtonColor without an arm would come out green instead of
    /// failing.
    /// </summary>
    private static Sprite PaintButton(ButtonColor color)
    {
        (Color top, Color bottom, Color edge) = color switch
        {
            ButtonColor.Yellow => (Color.Hex("#FFE066"), Color.Hex("#FFB92E"), Color.Hex("#C97E10")),
            ButtonColor.Blue => (Color.Hex("#6CC0FF"), Color.Hex("#3A8EE8"), Color.Hex("#2460A8")),
            ButtonColor.Red => (Color.Hex("#FF8A7A"), Color.Hex("#EE4A3E"), Color.Hex("#A82A22")),
            ButtonColor.Grey => (Color.Hex("#D8DDE4"), Color.Hex("#AAB2BE"), Color.Hex("#7A828E")),
            ButtonColor.Purple => (Color.Hex("#C79CFF"), Color.Hex("#9B62E8"), Color.Hex("#6A38B0")),
            _ => (Color.Hex("#8FE06A"), Color.Hex("#4DBB3C"), Color.Hex("#2E8A28")),
        };
        return Paint(96, 96, "Button" + color, p =>
        {
            // A raised rounded button: darker lip below, glossy face, soft highlight.
            p.Fill(RoundRect(new(0.5f, 0.54f), new(0.46f, 0.42f), 0.3f), edge);
            // The face ends at y 0.88 while the lip beneath it ends at 0.96, which leaves a strip
            // of about 8 pixels that makes the button look raised. The last argument is the colour
            // the face shades to at the bottom.
            p.Fill(RoundRect(new(0.5f, 0.47f), new(0.46f, 0.41f), 0.3f), top, 0.02f, edge, bottom);
            p.Fill(RoundRect(new(0.5f, 0.26f), new(0.36f, 0.08f), 0.08f), new Color(1, 1, 1, 0.35f));
        }, new Vector4(32, 32, 32, 32));
    }

    /// <summary>
    /// Shared by the light and dark panels. The corner radius is 0.25 of 96, or 24 pixels, and with
    /// the margin of up to 6 pixels it stays inside the 32 pixel borders, so the corners keep their
    /// shape while the middle 32 pixels stretch.
    /// </summary>
    private static Sprite PaintPanel(string name, Color face, Color edge) => Paint(96, 96, name, p =>
    {
        p.Fill(RoundRect(new(0.5f, 0.52f), new(0.47f, 0.46f), 0.25f), new Color(0, 0, 0, 0.15f));
        p.Fill(RoundRect(new(0.5f, 0.49f), new(0.46f, 0.45f), 0.25f), face, 0.025f, edge);
    }, new Vector4(32, 32, 32, 32));

    /// <summary>
    /// Five-pointed star built from ten points 36 degrees apart, switching between the outer and
    /// inner radius. It starts at -90 degrees, which is up because y grows downwards. For the coin,
    /// centre (0.5, 0.48) with radii 0.22 and 0.1, the first point is (0.5, 0.26) and the second
    /// about (0.56, 0.40). The inner radius must be the smaller one, or the tips and notches change
    /// places.
    /// </summary>
    private static Field Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }
}
