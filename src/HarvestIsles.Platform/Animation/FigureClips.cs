using System.Numerics;
using static HarvestIsles.Platform.Animation.FigureBones;

namespace HarvestIsles.Platform.Animation;

/// <summary>
/// The figures' procedural clips. Each call makes a new clip (so each figure kind can carry its own events);
/// the swings are timed so that the blow lands a little past the middle of the clip, where its work event goes.
/// </summary>
public static class FigureClips
{
    /// <summary>Normalised time at which the tool swings meet their target.</summary>
    public const float StrikeTime = 0.55f;

    /// <summary>Normalised time at which the bow releases its arrow.</summary>
    public const float ReleaseTime = 0.6f;

    public static AnimationClip Idle(float length = 2f) => new("Idle", length, true, SampleIdle);
    public static AnimationClip Run(float length = 0.6f) => new("Run", length, true, SampleRun);
    public static AnimationClip AxChop(float length = 1.2f) => new("Ax", length, true, SampleAxChop);
    public static AnimationClip PickStrike(float length = 1.267f) => new("Pick", length, true, SamplePickStrike);
    public static AnimationClip SickleSweep(float length = 1.708f) => new("Sickle", length, true, SampleSickleSweep);
    public static AnimationClip ShovelDig(float length = 1.625f) => new("Shovel", length, true, SampleShovelDig);
    public static AnimationClip SwordSlash(float length = 1.458f) => new("Sword", length, true, SampleSwordSlash);
    public static AnimationClip BowShot(float length = 0.7f) => new("Bow", length, true, SampleBowShot);

    /// <param name="hipHeight">Height of the body's pivot above the feet; the fall lowers the body by it.</param>
    public static AnimationClip DeathFall(float length = 1f, float hipHeight = 0.5f) =>
        new("Die", length, false, (pose, t) => SampleDeath(pose, t, hipHeight));

    private static void SampleIdle(ClipPose pose, float t)
    {
        float s = MathF.Sin(t * MathF.Tau);
        pose.BodyOffset = new Vector3(0f, 0.015f * s, 0f);
        pose.Lean(BodyIndex, 1.5f * s);
        pose.Lean(HeadIndex, -2f * s);
        pose.Swing(ArmLIndex, 2f * s, 4f);
        pose.Swing(ArmRIndex, 2f * s, 4f);
    }

    private static void SampleRun(ClipPose pose, float t)
    {
        float s = MathF.Sin(t * MathF.Tau);
        pose.BodyOffset = new Vector3(0f, 0.06f * MathF.Abs(MathF.Cos(t * MathF.Tau)), 0f);
        pose.Lean(BodyIndex, 8f, 4f * s);
        pose.Lean(HeadIndex, -4f);
        pose.Swing(LegLIndex, 35f * s);
        pose.Swing(LegRIndex, -35f * s);
        pose.Swing(ArmLIndex, -30f * s, 6f);
        pose.Swing(ArmRIndex, 30f * s, 6f);
    }

    // Wind up overhead, then bring the ax down across the body and recover.
    private static void SampleAxChop(ClipPose pose, float t)
    {
        float raise = Strike(t, out float impact);
        pose.Lean(BodyIndex, -8f * raise + 18f * impact, -20f * raise + 25f * impact);
        pose.Swing(ArmRIndex, 40f + 120f * raise - 10f * impact, 10f);
        pose.Swing(ArmLIndex, 30f + 90f * raise, 8f);
        pose.Swing(LegLIndex, 12f);
        pose.Swing(LegRIndex, -8f);
    }

    // A straight overhead blow with both hands, the body folding into it.
    private static void SamplePickStrike(ClipPose pose, float t)
    {
        float raise = Strike(t, out float impact);
        pose.Lean(BodyIndex, -12f * raise + 28f * impact);
        pose.Lean(HeadIndex, 10f * impact);
        pose.Swing(ArmRIndex, 30f + 150f * raise, 4f);
        pose.Swing(ArmLIndex, 30f + 150f * raise, 4f);
        pose.Swing(LegLIndex, 10f);
        pose.Swing(LegRIndex, -10f);
    }

    // Low horizontal sweep from the right across to the left.
    private static void SampleSickleSweep(ClipPose pose, float t)
    {
        float raise = Strike(t, out float impact);
        float sweep = 50f * raise - 60f * impact;
        pose.Lean(BodyIndex, 20f, sweep * 0.6f);
        pose.Swing(ArmRIndex, 70f, 20f + 30f * raise, sweep);
        pose.Swing(ArmLIndex, 20f, 10f);
        pose.BodyOffset = new Vector3(0f, -0.08f, 0f);
    }

    // Push the blade down into the ground, lever it up.
    private static void SampleShovelDig(ClipPose pose, float t)
    {
        float raise = Strike(t, out float impact);
        pose.Lean(BodyIndex, 10f + 25f * impact - 5f * raise);
        pose.Swing(ArmRIndex, 50f + 30f * raise - 20f * impact, 6f);
        pose.Swing(ArmLIndex, 60f + 20f * raise - 10f * impact, 6f);
        pose.Swing(LegRIndex, 20f * raise);
        pose.BodyOffset = new Vector3(0f, -0.1f * impact, 0f);
    }

    // A diagonal slash from high right to low left.
    private static void SampleSwordSlash(ClipPose pose, float t)
    {
        float raise = Strike(t, out float impact);
        pose.Lean(BodyIndex, 6f * impact, -30f * raise + 35f * impact);
        pose.Swing(ArmRIndex, 40f + 110f * raise - 20f * impact, 30f * raise, -40f * impact);
        pose.Swing(ArmLIndex, 15f, 12f);
        pose.Swing(LegLIndex, 15f);
        pose.Swing(LegRIndex, -10f);
    }

    // Raise the bow arm at the target, draw the string arm out and back, release at ReleaseTime and lower.
    private static void SampleBowShot(ClipPose pose, float t)
    {
        float aim = Smooth(Math.Clamp(t / 0.2f, 0f, 1f)) * (1f - Smooth(Math.Clamp((t - 0.85f) / 0.15f, 0f, 1f)));
        float draw = t < ReleaseTime ? Smooth(Math.Clamp((t - 0.1f) / (ReleaseTime - 0.1f), 0f, 1f)) : 0f;
        float recoil = t >= ReleaseTime ? 1f - Smooth(Math.Clamp((t - ReleaseTime) / 0.15f, 0f, 1f)) : 0f;
        pose.Lean(BodyIndex, 0f, 20f * aim);
        pose.Lean(HeadIndex, 0f, -20f * aim);
        pose.Swing(ArmLIndex, 90f * aim, 0f, 10f * aim);
        // The string arm starts on the string in front of the chest and swings out and back as it draws.
        pose.Swing(ArmRIndex, 90f * aim - 8f * recoil, 0f, (-15f + 75f * draw + 20f * recoil) * aim);
        pose.BodyOffset = new Vector3(0f, 0f, -0.03f * recoil);
    }

    private static void SampleDeath(ClipPose pose, float t, float hipHeight)
    {
        float fall = Smooth(Math.Clamp(t / 0.7f, 0f, 1f));
        float bounce = t > 0.7f ? MathF.Sin(Math.Clamp((t - 0.7f) / 0.3f, 0f, 1f) * MathF.PI) * 3f : 0f;
        pose.Lean(BodyIndex, -85f * fall + bounce);
        pose.Lean(HeadIndex, -10f * fall);
        pose.Swing(ArmLIndex, 20f * fall, 40f * fall);
        pose.Swing(ArmRIndex, 20f * fall, 40f * fall);
        pose.BodyOffset = new Vector3(0f, -hipHeight * 0.8f * fall, 0f);
    }

    // Wind-up weight (0..1 up to the swing) and impact weight (0..1 after the blow, easing back to 0).
    private static float Strike(float t, out float impact)
    {
        const float windUpEnd = StrikeTime - 0.15f;
        float raise;
        if (t < windUpEnd) raise = Smooth(t / windUpEnd);
        else if (t < StrikeTime) raise = 1f - EaseIn((t - windUpEnd) / (StrikeTime - windUpEnd));
        else raise = 0f;
        impact = t < windUpEnd ? 0f
            : t < StrikeTime ? EaseIn((t - windUpEnd) / (StrikeTime - windUpEnd))
            : 1f - Smooth((t - StrikeTime) / (1f - StrikeTime));
        return raise;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
    private static float EaseIn(float x) => x * x;
}
