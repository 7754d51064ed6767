/*
 * Builds the separate body parts of the game's figures, plus the shoes and bags that change with
 * an upgrade stage. A FigureLook supplies colours and a hat style to Torso, Head, Arm and Leg,
 * while Shoe and Bag depend on the stage number alone. Each method forms a key from the part and
 * the look's name or the stage, and Cached runs its build callback the first time that key is
 * requested. Parts are modelled around their own joint, so whoever draws a figure has to place
 * them, and the shared constants keep the proportions consistent.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>Colours and headwear of one kind of figure.</summary>
public sealed record FigureLook(
    string Name, Color32 Skin, Color32 Shirt, Color32 Trousers, Color32 Hair, Color32 Hat, HatStyle HatStyle, Color32 Accent)
{
    public static readonly FigureLook Player = new("Player", Palette.Skin, Palette.Shirt, Palette.Trousers, Palette.Hair,
        Color32.Hex("#F5D36B"), HatStyle.Straw, Color32.Hex("#E8553F"));

    public static readonly FigureLook Swordsman = new("Swordsman", Color32.Hex("#F2C195"), Color32.Hex("#E9E2D4"),
        Color32.Hex("#54402F"), Color32.Hex("#2F2A28"), Color32.Hex("#D8343A"), HatStyle.Bandana, Color32.Hex("#D8343A"));

    public static readonly FigureLook Archer = new("Archer", Color32.Hex("#F2C195"), Color32.Hex("#4E8A3C"),
        Color32.Hex("#4A3A2A"), Color32.Hex("#2F2A28"), Color32.Hex("#3B6E2E"), HatStyle.Hood, Color32.Hex("#F0C040"));

    /// <summary>The crew of the trading ships at the docks: a sailor's blue and white with a navy bandana.</summary>
    public static readonly FigureLook Sailor = new("Sailor", Color32.Hex("#F2C195"), Color32.Hex("#F4F7FB"),
        Color32.Hex("#2E4A7A"), Color32.Hex("#5A3A22"), Color32.Hex("#2E4A7A"), HatStyle.Bandana, Color32.Hex("#3C7BD8"));
}

/// <summary>
/// The style also affects the torso: Bandana brings a striped shirt, the others a collar. None has
/// no case in Head and leaves just the hair.
/// </summary>
public enum HatStyle { None, Straw, Bandana, Hood }

/// <summary>
/// Body parts of the chibi figures, each with its pivot at its joint as the animator expects: the body at
/// the hips, the head at the neck, arms at the shoulders and legs at the hips, limbs hanging along -Y.
/// </summary>
public static class FigureMeshes
{
    /// <summary>
    /// These lengths depend on each other. A shoe's sole ends 0.085 below LegLength, at -0.505 from
    /// the hip, so a hip at 0.5 puts it practically on the ground. Changing LegLength alone would
    /// make a figure float or sink.
    /// </summary>
    public const float HipHeight = 0.5f;
    public const float TorsoHeight = 0.52f;
    public const float ArmLength = 0.42f;
    public const float LegLength = 0.42f;
    public const float ShoulderX = 0.34f;
    public const float HipX = 0.14f;

    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// Looks up or builds while holding the lock, so a part is built once even when several threads
    /// ask for it. The callback creates its own builder because the jitter differs from part to
    /// part.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out Mesh? m))
            {
                m = build();
                Cache[key] = m;
            }
            return m;
        }
    }

    public static Mesh Torso(FigureLook look) => Cached("torso-" + look.Name, () =>
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        b.TaperedBox(new Vector3(0, -0.02f, 0), new Vector2(0.46f, 0.32f), new Vector2(0.56f, 0.36f), 0.16f, look.Trousers);
        // The shirt starts at 0.12, inside the trousers that end at 0.14, and reaches exactly
        // TorsoHeight. The belt below is centred at 0.15 and covers the seam.
        b.TaperedBox(new Vector3(0, 0.12f, 0), new Vector2(0.5f, 0.34f), new Vector2(0.58f, 0.36f), TorsoHeight - 0.12f, look.Shirt);
        b.Box(new Vector3(0, 0.15f, 0), new Vector3(0.53f, 0.07f, 0.36f), Palette.Leather);
        b.Box(new Vector3(0, 0.15f, 0.18f), new Vector3(0.09f, 0.08f, 0.02f), Palette.Gold);
        if (look.HatStyle == HatStyle.Bandana)
        {
            // Striped shirt for the pirates.
            for (int i = 0; i < 3; i++)
                b.Box(new Vector3(0, 0.25f + i * 0.09f, 0), new Vector3(0.57f, 0.035f, 0.37f), Color32.Hex("#3A5A9A"));
        }
        else
        {
            b.Box(new Vector3(0, TorsoHeight - 0.03f, 0.14f), new Vector3(0.22f, 0.06f, 0.1f), look.Accent); // collar
        }
        return b.Build(look.Name + "Torso");
    });

    public static Mesh Head(FigureLook look) => Cached("head-" + look.Name, () =>
    {
        var b = new MeshBuilder { Jitter = 0.02f };
        b.Cylinder(Vector3.Zero, 0.1f, 0.1f, 0.08f, 6, look.Skin);
        // Centre of the skull; face, hair and hats are placed relative to it. With a vertical
        // radius of 0.29 the skull starts at 0.01, so the neck is mostly hidden inside it.
        var c = new Vector3(0, 0.3f, 0);
        b.Sphere(c, new Vector3(0.31f, 0.29f, 0.29f), 1, look.Skin);
        // Face on +Z: two eyes with a highlight, rosy cheeks, a small nose.
        for (int side = -1; side <= 1; side += 2)
        {
            // The skull's surface is at about z = 0.274 here and the eye reaches 0.285, so only a
            // thin layer stands out.
            b.Box(c + new Vector3(side * 0.1f, 0.02f, 0.265f), new Vector3(0.065f, 0.1f, 0.04f), Palette.Eye);
            // The 0.012 is not multiplied by side, so both highlights sit toward +X, as if lit
            // from the same direction.
            b.Box(c + new Vector3(side * 0.1f + 0.012f, 0.045f, 0.286f), new Vector3(0.022f, 0.028f, 0.01f), Palette.White);
            b.Box(c + new Vector3(side * 0.17f, -0.06f, 0.235f), new Vector3(0.07f, 0.035f, 0.03f), Palette.Cheek);
        }
        b.Box(c + new Vector3(0, -0.03f, 0.29f), new Vector3(0.05f, 0.04f, 0.03f), look.Skin.Scale(0.92f));
        // Hair cap over the back and top.
        b.Sphere(c + new Vector3(0, 0.12f, -0.07f), new Vector3(0.325f, 0.23f, 0.3f), 1, look.Hair, 0.04f, 5);
        switch (look.HatStyle)
        {
            case HatStyle.Straw:
                b.Cylinder(c + new Vector3(0, 0.17f, 0), 0.5f, 0.46f, 0.04f, 10, look.Hat, look.Hat.Scale(1.05f));
                b.Cylinder(c + new Vector3(0, 0.2f, 0), 0.25f, 0.21f, 0.17f, 9, look.Hat, look.Hat.Scale(1.08f));
                // The band is slightly wider than the crown it wraps, 0.245 against about 0.238 at
                // its upper edge, so it stays visible.
                b.Cylinder(c + new Vector3(0, 0.2f, 0), 0.255f, 0.245f, 0.05f, 9, look.Accent);
                break;
            case HatStyle.Bandana:
                b.Sphere(c + new Vector3(0, 0.1f, -0.01f), new Vector3(0.335f, 0.22f, 0.31f), 1, look.Hat, 0.02f, 8);
                b.Box(c + new Vector3(0.0f, 0.06f, -0.33f), new Vector3(0.1f, 0.1f, 0.08f), look.Hat);
                b.Box(c + new Vector3(0.06f, -0.06f, -0.36f), new Vector3(0.07f, 0.16f, 0.03f), look.Hat.Scale(0.9f));
                break;
            case HatStyle.Hood:
                b.Sphere(c + new Vector3(0, 0.05f, -0.05f), new Vector3(0.36f, 0.34f, 0.34f), 1, look.Hat, 0.03f, 9);
                b.Cone(c + new Vector3(0, 0.3f, -0.12f), 0.12f, 0.22f, 5, look.Hat.Scale(0.95f));
                break;
        }
        return b.Build(look.Name + "Head");
    });

    public static Mesh Arm(FigureLook look) => Cached("arm-" + look.Name, () =>
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        // A ball at the shoulder rounds off the joint when the arm swings. The shape is symmetric
        // in X, so the same mesh fits either side.
        b.Sphere(new Vector3(0, -0.02f, 0), 0.1f, 0, look.Shirt);
        b.Cylinder(new Vector3(0, -ArmLength + 0.06f, 0), 0.075f, 0.09f, ArmLength - 0.06f, 6, look.Shirt);
        b.Sphere(new Vector3(0, -ArmLength, 0), 0.085f, 1, look.Skin);
        return b.Build(look.Name + "Arm");
    });

    public static Mesh Leg(FigureLook look) => Cached("leg-" + look.Name, () =>
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        // The leg reaches 0.02 above its pivot, into the body, so the hip does not open up as the
        // leg swings. The foot is left to Shoe.
        b.Cylinder(new Vector3(0, -LegLength + 0.05f, 0), 0.09f, 0.11f, LegLength - 0.03f, 6, look.Trousers);
        return b.Build(look.Name + "Leg");
    });

    /// <summary>A foot with its shoe; stage 0 plain leather, higher stages sportier and shinier.</summary>
    public static Mesh Shoe(int stage) => Cached("shoe-" + stage, () =>
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        // Stages above 3, and negative ones, share the last colour. The details below use
        // thresholds instead, so they add up: stage 3 has the white strip of stage 1 as well as
        // its wings.
        Color32 main = stage switch
        {
            0 => Color32.Hex("#8A5A3A"),
            1 => Color32.Hex("#E04848"),
            2 => Color32.Hex("#3E8EE8"),
            3 => Palette.Gold,
            _ => Color32.Hex("#B070F0"),
        };
        // The shoe is measured from the hip like the leg, not from the ankle, so the two line up
        // when given the same transform.
        float y = -LegLength;
        b.TaperedBox(new Vector3(0, y - 0.06f, 0.04f), new Vector2(0.17f, 0.27f), new Vector2(0.15f, 0.22f), 0.1f, main);
        b.Box(new Vector3(0, y - 0.07f, 0.04f), new Vector3(0.18f, 0.03f, 0.28f), stage == 0 ? Palette.WoodDark : Palette.White);
        if (stage >= 1) b.Box(new Vector3(0, y - 0.0f, 0.1f), new Vector3(0.16f, 0.03f, 0.06f), Palette.White);
        if (stage >= 3)
        {
            // Little wings on the heel.
            for (int side = -1; side <= 1; side += 2)
                b.Wedge(new Vector3(side * 0.1f, y + 0.0f, -0.08f), new Vector3(0.02f, 0.14f, 0.16f), Palette.White);
        }
        return b.Build("Shoe" + stage);
    });

    /// <summary>The bag on the back; each stage bigger, with more straps and trim.</summary>
    public static Mesh Bag(int stage) => Cached("bag-" + stage, () =>
    {
        var b = new MeshBuilder { Jitter = 0.04f };
        // Grows by 18% of the base size per stage: 1.0 at stage 0, 1.36 at stage 2 and 1.72 at
        // stage 4. There is no upper limit, although colours and trim stop changing after stage 4.
        float s = 1f + 0.18f * stage;
        Color32 main = stage switch
        {
            0 => Color32.Hex("#C8A070"),
            1 => Color32.Hex("#9C6B3E"),
            2 => Color32.Hex("#D8503E"),
            3 => Color32.Hex("#3E7EC8"),
            _ => Color32.Hex("#8E50C8"),
        };
        // Scaling is about the pivot, and the bag's front lies at z = 0, so that side stays
        // against the back while the bag grows away from it: its rear goes from -0.2 to about
        // -0.34 at stage 4. The parts added before Pop scale along with it.
        b.Push(Matrix4x4.CreateScale(s));
        b.TaperedBox(new Vector3(0, -0.2f, -0.1f), new Vector2(0.36f, 0.2f), new Vector2(0.32f, 0.18f), 0.38f, main);
        b.Sphere(new Vector3(0, 0.18f, -0.1f), new Vector3(0.17f, 0.07f, 0.1f), 0, main.Scale(1.08f));
        b.Box(new Vector3(0, -0.05f, -0.205f), new Vector3(0.24f, 0.16f, 0.03f), main.Scale(0.85f)); // pocket
        if (stage >= 1) b.Box(new Vector3(0, 0.02f, -0.22f), new Vector3(0.05f, 0.05f, 0.02f), Palette.Gold);
        if (stage >= 2) b.Cylinder(new Vector3(0, 0.2f, -0.1f), 0.12f, 0.12f, 0.08f, 7, Palette.Cloth); // bedroll
        if (stage >= 3)
        {
            b.Box(new Vector3(-0.19f, -0.08f, -0.1f), new Vector3(0.06f, 0.22f, 0.14f), main.Scale(0.9f));
            b.Box(new Vector3(0.19f, -0.08f, -0.1f), new Vector3(0.06f, 0.22f, 0.14f), main.Scale(0.9f));
        }
        if (stage >= 4) b.Box(new Vector3(0, -0.2f, -0.1f), new Vector3(0.37f, 0.04f, 0.21f), Palette.Gold);
        b.Pop();
        return b.Build("Bag" + stage);
    });
}
