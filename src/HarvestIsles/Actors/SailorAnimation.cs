using HarvestIsles.Platform.Animation;
using static HarvestIsles.Platform.Animation.FigureBones;

namespace HarvestIsles.Actors;

/// <summary>
/// The sailor on a dock's ship: "Status" 0 waves to the quay now and then, 3 cheers with both arms once a
/// request is met and then drops back to 0 by itself.
/// </summary>
public static class SailorAnimation
{
    public const int Waving = 0;
    public const int Cheering = 3;

    public const float Fade = 0.15f;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Sailor").AddInt("Status");
        AnimatorState wave = c.AddState("Wave", new AnimationClip("Wave", 3f, true, SampleWave));
        AnimatorState cheer = c.AddState("Cheer", new AnimationClip("Cheer", 0.6f, true, SampleCheer));
        // Three hops, then the behaviour puts "Status" back so the wave takes over again.
        cheer.AddBehaviour(new RoleStatusController { targetStatus = Waving });
        cheer.AddTransition(wave).AfterExitTime(3f).Fade(Fade);
        c.AddAnyStateTransition(cheer).WhenEquals("Status", Cheering).Fade(Fade);
        c.DefaultState = wave;
        return c;
    }

    // Stands at ease most of the time; every few seconds the right hand goes up for a short wave.
    private static void SampleWave(ClipPose pose, float t)
    {
        float s = MathF.Sin(t * MathF.Tau);
        pose.BodyOffset = new System.Numerics.Vector3(0f, 0.012f * s, 0f);
        pose.Lean(BodyIndex, 1.5f * s);
        float up = t < 0.4f ? MathF.Sin(t / 0.4f * MathF.PI) : 0f;
        float waggle = MathF.Sin(t * MathF.Tau * 6f) * 18f * up;
        pose.Swing(ArmRIndex, 150f * up, 20f + waggle);
        pose.Swing(ArmLIndex, 2f * s, 4f);
    }

    // Both arms high and a little hop each cycle.
    private static void SampleCheer(ClipPose pose, float t)
    {
        float hop = MathF.Abs(MathF.Sin(t * MathF.PI));
        pose.BodyOffset = new System.Numerics.Vector3(0f, 0.12f * hop, 0f);
        pose.Lean(HeadIndex, -10f * hop);
        pose.Swing(ArmRIndex, 160f, 25f + 15f * hop);
        pose.Swing(ArmLIndex, 160f, 25f + 15f * hop);
        pose.Swing(LegLIndex, 10f * hop);
        pose.Swing(LegRIndex, -10f * hop);
    }
}
