/*
 * Builds particle effect templates from a few numbers per layer. A preset calls Burst or Stream,
 * which creates the root object and hands it to Configure or ConfigureStream to fill in the
 * particle settings; AddChild and AddStreamChild put further layers under that root. The root has
 * to come first, since a child copies its PlayOnEnable flag. BoxBurst, CoinStream and Recover turn
 * that flag off, so their owner must start them. AddArrowTrail stands apart: it adds a trail to an
 * existing object.
 */
using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>
/// The particle effect templates. One-shot bursts play when their object is switched on (the way the pool
/// hands them out); the streams (coins while paying, wake, fire) loop until stopped or switched off.
/// </summary>
public static class EffectPresets
{
    /// <summary>Leaves and wood chips flying off a tree of that colour.</summary>
    public static SceneObject TreeHarvest(TreeType color)
    {
        // Sizes here are before the burst scale: 0.18 to 0.32 becomes about 0.26 to 0.46. The
        // leaves fly out in a cone, while the chips leave in all directions from a small sphere.
        SceneObject root = Burst($"Tree{color}Effect", Palette.Tree(color), 16, 0.18f, 0.32f, 3f, 5.5f, ParticleShape.Cone, 55f);
        AddChild(root, "Chips", Palette.WoodLight, 8, 0.1f, 0.18f, 2.5f, 4f, ParticleShape.Sphere, 0);
        return root;
    }

    /// <summary>Stone dust and sparkling ore splinters.</summary>
    public static SceneObject OreHarvest(OreType color)
    {
        // Black ore takes the dark stone shade for its splinters; the other colours come from the
        // ore palette.
        SceneObject root = Burst($"Ore{color}Effect", color == OreType.Black ? Palette.StoneDark : Palette.Ore(color), 14, 0.14f, 0.26f, 3f, 5.5f, ParticleShape.Cone, 60f);
        // Gravity of 0.5 instead of the default 9, with low speeds, lets the half-clear dust hang
        // while the splinters fall.
        AddChild(root, "Dust", Palette.StoneLight.WithAlpha(200), 8, 0.25f, 0.4f, 0.8f, 1.6f, ParticleShape.Disc, 0, gravity: 0.5f);
        return root;
    }

    public static SceneObject CornHarvest()
    {
        SceneObject root = Burst("CornEffect", Palette.CornCob, 12, 0.14f, 0.24f, 2.5f, 4.5f, ParticleShape.Cone, 50f);
        AddChild(root, "Husk", Palette.CornLeaf, 10, 0.14f, 0.24f, 2f, 4f, ParticleShape.Sphere, 0);
        return root;
    }

    public static SceneObject FruitHarvest()
    {
        SceneObject root = Burst("FruitEffect", Palette.Fruit, 12, 0.14f, 0.26f, 2.5f, 4.5f, ParticleShape.Cone, 50f);
        AddChild(root, "Leaves", Palette.FruitLeaf, 10, 0.14f, 0.22f, 2f, 4f, ParticleShape.Sphere, 0);
        return root;
    }

    /// <summary>A fountain of gold when a building hands out money.</summary>
    public static SceneObject GetCoin() => Sparkle("GetCoin", Palette.Coin, Palette.White);

    /// <summary>A fountain in the good's colour when a building hands out goods.</summary>
    public static SceneObject GetGood(AssetType good) => good switch
    {
        AssetType.Ore => Sparkle("GetOreEffect", Palette.OrePurple, Palette.StoneLight),
        AssetType.Corn => Sparkle("GetCornEffect", Palette.CornCob, Palette.CornLeaf),
        AssetType.Fruit => Sparkle("GetFruitEffect", Palette.Fruit, Palette.FruitLeaf),
        _ => Sparkle("GetWoodEffect", Palette.WoodLight, Palette.LeafGreen),
    };

    /// <summary>Chips and a glint of gold puffing out of a dock's crate as goods drop in; the dock plays it.</summary>
    public static SceneObject BoxBurst()
    {
        // Does not play on being switched on, so the dock can keep it active and start it for each
        // drop. The glint layer inherits the same setting.
        SceneObject root = Burst("BoxEffect", Palette.WoodLight, 10, 0.1f, 0.18f, 1.5f, 3f, ParticleShape.Cone, 45f, gravity: 6f, playOnEnable: false);
        AddChild(root, "Glint", Palette.Coin, 6, 0.08f, 0.12f, 2f, 3.5f, ParticleShape.Cone, 30f, gravity: 5f);
        return root;
    }

    /// <summary>A puff of smoke (scene switch, back button).</summary>
    public static SceneObject Smoke()
    {
        // Negative gravity makes the puff rise, and an end size of 2.2 makes it swell where bursts
        // by default shrink to 0.3.
        SceneObject root = Burst("SmokeEffect", new Color32(240, 240, 245, 230), 18, 0.6f, 1.0f, 0.8f, 2.2f, ParticleShape.Sphere, 0,
            gravity: -0.6f, life: (0.7f, 1.2f), endSize: 2.2f, damping: 1.5f);
        return root;
    }

    /// <summary>Gold and white sparkles rising in a ring (shop and pet upgrades).</summary>
    public static SceneObject UpgradeSparkle()
    {
        // Rising comes from the negative gravity, and the wide disc of 0.6 spreads the start
        // points around the target.
        SceneObject root = Burst("UpgradeEffect", Palette.Gold, 24, 0.12f, 0.22f, 1.5f, 3f, ParticleShape.Disc, 0,
            gravity: -1.5f, life: (0.7f, 1.1f), shapeRadius: 0.6f);
        AddChild(root, "White", Palette.White, 14, 0.08f, 0.16f, 1.5f, 3.5f, ParticleShape.Disc, 0, gravity: -2f, shapeRadius: 0.5f);
        return root;
    }

    /// <summary>A short red flash of sparks where a figure was hit.</summary>
    public static SceneObject HurtFlash() =>
        Burst("HurtEffect", Color32.Hex("#FF4040"), 12, 0.2f, 0.35f, 3f, 5f, ParticleShape.Sphere, 0, life: (0.25f, 0.4f), gravity: 0);

    /// <summary>A big confetti burst when a building is finished.</summary>
    public static SceneObject UnlockBurst()
    {
        // The gold lives 0.8 to 1.3 seconds against the default 0.5 to 0.9 of the other colours,
        // so it is the last to fade. The four layers together throw 20 + 14 + 14 + 10 = 58 pieces.
        SceneObject root = Burst("UnlockBuildEffect", Palette.Gold, 20, 0.12f, 0.2f, 3f, 6f, ParticleShape.Cone, 35f, life: (0.8f, 1.3f));
        AddChild(root, "Pink", Palette.Flowers[0], 14, 0.1f, 0.18f, 3f, 6f, ParticleShape.Cone, 35f);
        AddChild(root, "Blue", Palette.LeafBlue, 14, 0.1f, 0.18f, 3f, 6f, ParticleShape.Cone, 35f);
        AddChild(root, "White", Palette.White, 10, 0.1f, 0.16f, 2f, 5f, ParticleShape.Cone, 40f);
        return root;
    }

    /// <summary>A ship blowing up: a fireball and dark smoke.</summary>
    public static SceneObject Explosion()
    {
        // Without gravity the fireball swells evenly around its centre, and the strong damping of
        // 2.5 brakes it soon after the start.
        SceneObject root = Burst("BoomEffect", Color32.Hex("#FFB030"), 26, 0.4f, 0.8f, 3f, 7f, ParticleShape.Sphere, 0,
            life: (0.4f, 0.8f), gravity: 0, damping: 2.5f, endSize: 1.4f);
        // The smoke lives at least 0.9 seconds and the fire at most 0.8, so smoke remains once the
        // flames are gone.
        AddChild(root, "Smoke", new Color32(70, 70, 80, 220), 16, 0.6f, 1.1f, 1f, 3f, ParticleShape.Sphere, 0,
            gravity: -1f, life: (0.9f, 1.5f), endSize: 2f);
        return root;
    }

    /// <summary>Flames licking up from a burning deck; loops while shown.</summary>
    public static SceneObject Fire()
    {
        // The end colour has zero alpha, so the flames fade out while turning yellow instead of
        // vanishing at full strength.
        SceneObject root = Stream("FireEffect", Color32.Hex("#FF8A2A"), 28f, 0.3f, 0.5f, 0.6f, 1.4f, gravity: -2f, life: (0.4f, 0.7f), endColor: Color32.Hex("#FFD25A").WithAlpha(0));
        AddStreamChild(root, "Smoke", new Color32(80, 80, 90, 160), 8f, 0.4f, 0.7f, 0.5f, 1f, gravity: -1.5f, life: (0.8f, 1.3f));
        return root;
    }

    /// <summary>White foam behind a moving boat; loops while shown.</summary>
    public static SceneObject WaterWake() =>
        Stream("WaterEffect", new Color32(245, 252, 255, 220), 24f, 0.25f, 0.45f, 0.3f, 0.8f, gravity: 0.5f, life: (0.6f, 1.0f),
            shape: ParticleShape.Disc, shapeRadius: 0.5f, endSize: 2f);

    /// <summary>Coins spilling off the player while money drains into a building site.</summary>
    public static SceneObject CoinStream() =>
        Stream("Effect", Palette.Coin, 20f, 0.3f, 0.4f, 3.5f, 5f, gravity: 9f, life: (0.6f, 0.8f), endSize: 0.8f, playOnEnable: false);

    /// <summary>Green sparkles rising around the player as health comes back.</summary>
    public static SceneObject Recover() =>
        Burst("RecoverEffect", Color32.Hex("#6CF08A"), 20, 0.12f, 0.2f, 0.8f, 1.6f, ParticleShape.Disc, 0, gravity: -2f,
            life: (0.6f, 1.0f), shapeRadius: 0.5f, playOnEnable: false);

    /// <summary>The fading white streak behind a flying arrow.</summary>
    public static TrailRenderer AddArrowTrail(SceneObject trailObject)
    {
        // The streak covers the last 0.22 seconds of flight, so a faster arrow draws a longer one.
        // Width and alpha both run down to zero at the tail.
        TrailRenderer trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.22f;
        trail.Width = 0.12f;
        trail.EndWidth = 0f;
        trail.Colour = new Vector4(1f, 1f, 1f, 0.85f);
        trail.EndColour = new Vector4(1f, 1f, 1f, 0f);
        return trail;
    }

    // ------------------------------------------------------------------ builders

    private const float BurstScale = 1.45f;

    /// <summary>
    /// Creates the root layer of a one-shot effect. Gravity is given as a downward pull, so
    /// negative values lift the pieces; a null life means 0.5 to 0.9 seconds.
    /// </summary>
    private static SceneObject Burst(string name, Color32 color, int count, float sizeMin, float sizeMax, float speedMin, float speedMax,
        ParticleShape shape, float coneAngle, float gravity = 9f, (float Min, float Max)? life = null, float endSize = 0.3f,
        float damping = 0.5f, float shapeRadius = 0.2f, bool playOnEnable = true)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        Configure(root, color, count, sizeMin, sizeMax, speedMin, speedMax, shape, coneAngle, gravity, life ?? (0.5f, 0.9f), endSize, damping, shapeRadius, playOnEnable);
        return root;
    }

    /// <summary>
    /// Adds a layer to a root made by Burst. The parent must already carry its ParticleEffect, or
    /// reading the flag below fails on null.
    /// </summary>
    private static void AddChild(SceneObject parent, string name, Color32 color, int count, float sizeMin, float sizeMax, float speedMin, float speedMax,
        ParticleShape shape, float coneAngle, float gravity = 9f, float shapeRadius = 0.2f, (float Min, float Max)? life = null, float endSize = 0.3f)
    {
        var child = new SceneObject(name, parent.Transform);
        // Damping is fixed at 0.5 for child layers whatever the root uses: the explosion's fire
        // has 2.5, its smoke 0.5. Copying PlayOnEnable keeps the layers from starting at different
        // times.
        Configure(child, color, count, sizeMin, sizeMax, speedMin, speedMax, shape, coneAngle, gravity, life ?? (0.5f, 0.9f), endSize, 0.5f, shapeRadius,
            parent.GetComponent<ParticleEffect>()!.PlayOnEnable);
    }

    private static ParticleEffect Configure(SceneObject o, Color32 color, int count, float sizeMin, float sizeMax, float speedMin, float speedMax,
        ParticleShape shape, float coneAngle, float gravity, (float Min, float Max) life, float endSize, float damping, float shapeRadius, bool playOnEnable)
    {
        ParticleEffect e = o.AddComponent<ParticleEffect>();
        e.PlayOnEnable = playOnEnable;
        ParticleSettings s = e.Settings;
        // Runs slightly past the longest lifetime, so the last piece can die before the effect
        // ends: a life of up to 0.9 gives 1.0 second.
        s.Duration = life.Max + 0.1f;
        s.Loop = false;
        // Must not be less than the burst count, or pieces would be missing; the 4 is spare room.
        s.MaxParticles = count + 4;
        s.RateOverTime = 0;
        // The whole count leaves at time zero, and the zero rate above adds nothing later.
        s.Bursts.Add(new ParticleBurst(0f, count));
        s.StartLifetimeMin = life.Min;
        s.StartLifetimeMax = life.Max;
        s.StartSpeedMin = speedMin;
        s.StartSpeedMax = speedMax;
        // Bursts are seen from the game's camera some twenty units away: the pieces must be chunky to read.
        s.StartSizeMin = sizeMin * BurstScale;
        // Both limits need the same factor to keep their proportion; changing it resizes all
        // bursts but no stream.
        s.StartSizeMax = sizeMax * BurstScale;
        s.EndSizeFactor = endSize;
        s.StartColor = color.ToVector4();
        // The sign flips here: a preset's 9 becomes -9 on the upward axis, and smoke's -0.6
        // becomes a lift of 0.6.
        s.Gravity = new Vector3(0, -gravity, 0);
        s.Damping = damping;
        s.Shape = shape;
        s.ConeAngle = coneAngle;
        s.ShapeRadius = shapeRadius;
        return e;
    }

    /// <summary>
    /// Creates the root layer of a looping effect, where a rate per second takes the place of a
    /// burst's count.
    /// </summary>
    private static SceneObject Stream(string name, Color32 color, float rate, float sizeMin, float sizeMax, float speedMin, float speedMax,
        float gravity, (float Min, float Max) life, Color32? endColor = null, ParticleShape shape = ParticleShape.Cone, float shapeRadius = 0.25f,
        float endSize = 0.3f, bool playOnEnable = true)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        ConfigureStream(root, color, rate, sizeMin, sizeMax, speedMin, speedMax, gravity, life, endColor, shape, shapeRadius, endSize, playOnEnable);
        return root;
    }

    private static void AddStreamChild(SceneObject parent, string name, Color32 color, float rate, float sizeMin, float sizeMax, float speedMin, float speedMax,
        float gravity, (float Min, float Max) life)
    {
        var child = new SceneObject(name, parent.Transform);
        // Child layers share one cone shape, have no end colour of their own and grow to 1.5,
        // which suits the fire's smoke, the layer built this way.
        ConfigureStream(child, color, rate, sizeMin, sizeMax, speedMin, speedMax, gravity, life, null, ParticleShape.Cone, 0.25f, 1.5f,
            parent.GetComponent<ParticleEffect>()!.PlayOnEnable);
    }

    /// <summary>
    /// Sets no damping, unlike Configure, so streams keep the default of ParticleSettings.
    /// </summary>
    private static void ConfigureStream(SceneObject o, Color32 color, float rate, float sizeMin, float sizeMax, float speedMin, float speedMax,
        float gravity, (float Min, float Max) life, Color32? endColor, ParticleShape shape, float shapeRadius, float endSize, bool playOnEnable)
    {
        ParticleEffect e = o.AddComponent<ParticleEffect>();
        e.PlayOnEnable = playOnEnable;
        ParticleSettings s = e.Settings;
        s.Duration = 1f;
        s.Loop = true;
        s.RateOverTime = rate;
        // At a steady rate, about rate times longest life particles are alive at once. The flames
        // need 28 * 0.7 = 19.6, cut to 19, plus 8 spare = 27. A lower cap would leave gaps in the
        // stream.
        s.MaxParticles = (int)(rate * life.Max) + 8;
        s.StartLifetimeMin = life.Min;
        s.StartLifetimeMax = life.Max;
        s.StartSpeedMin = speedMin;
        s.StartSpeedMax = speedMax;
        // Stream sizes are used as given, without the burst scale, so equal numbers look smaller
        // here than in a burst.
        s.StartSizeMin = sizeMin;
        s.StartSizeMax = sizeMax;
        s.EndSizeFactor = endSize;
        s.StartColor = color.ToVector4();
        // Null leaves the settings' own end colour untouched.
        if (endColor is { } ec) s.EndColor = ec.ToVector4();
        s.Gravity = new Vector3(0, -gravity, 0);
        s.Shape = shape;
        s.ShapeRadius = shapeRadius;
        s.ConeAngle = 20f;
    }

    /// <summary>
    /// Shared fountain for money and goods: 18 pieces in the main colour and 10 smaller ones in the
    /// second. The glint's lower gravity, 6 against 7, lets it hang a little longer in the air.
    /// </summary>
    private static SceneObject Sparkle(string name, Color32 main, Color32 second)
    {
        SceneObject root = Burst(name, main, 18, 0.14f, 0.26f, 3f, 5.5f, ParticleShape.Cone, 30f, gravity: 7f, life: (0.6f, 1.0f));
        AddChild(root, "Glint", second, 10, 0.08f, 0.14f, 3f, 5f, ParticleShape.Cone, 35f, gravity: 6f);
        return root;
    }
}
