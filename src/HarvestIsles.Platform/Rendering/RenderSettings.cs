using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>The look of the world: light, sky, sea and fog. One instance per renderer.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction towards the sun (normalised when used).</summary>
    public Vector3 SunDirection { get; set; } = new(-0.4f, 0.75f, -0.55f);
    public Color32 SunColor { get; set; } = new(255, 244, 222);
    public float SunIntensity { get; set; } = 0.58f;
    public Color32 SkyAmbient { get; set; } = new(186, 212, 244);
    public Color32 GroundAmbient { get; set; } = new(196, 192, 178);
    public float AmbientIntensity { get; set; } = 0.68f;

    public Color32 SkyTop { get; set; } = new(94, 176, 238);
    public Color32 SkyHorizon { get; set; } = new(196, 232, 250);

    public Color32 SeaDeep { get; set; } = new(32, 170, 205);
    public Color32 SeaShallow { get; set; } = new(70, 208, 212);
    public Color32 SeaFoam { get; set; } = new(236, 252, 250);
    public float SeaLevel { get; set; } = -0.35f;
    public float WaveHeight { get; set; } = 0.14f;

    public float FogStart { get; set; } = 45f;
    public float FogEnd { get; set; } = 140f;

    /// <summary>Darkness of the round shadow blobs at their centre (0..1).</summary>
    public float ShadowStrength { get; set; } = 0.5f;

    /// <summary>0 = vsync only; otherwise the frame cap.</summary>
    public int TargetFps { get; set; } = 60;
}
