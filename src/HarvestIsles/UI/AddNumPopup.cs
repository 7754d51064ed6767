using System.Numerics;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The amount pop-up over a harvested node: its animator floats the child label up and fades it, and the
/// clip's last event, <c>AnimEnd</c>, hands the pop-up back to the pool with its animator off again
/// (through the <see cref="Actors.AnimationMethod"/> on the pop-up).
/// </summary>
public static class AddNumPopup
{
    public const float Seconds = 0.9f;

    /// <summary>How far the label rises over its life, in canvas units.</summary>
    public const float Rise = 120f;

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("AddNum");
        var clip = new AnimationClip("AddNumPop", Seconds, loop: false, static (pose, t) => Pose(pose, t));
        clip.AddEvent(1f, nameof(Actors.AnimationMethod.AnimEnd));
        c.AddState("Pop", clip);
        return c;
    }

    private static void Pose(ClipPose pose, float t)
    {
        if (pose.Animator?.Transform is not { ChildCount: > 0 } root) return;
        Transform label = root.GetChild(0);
        // A quick pop to full size, then a slow rise while it fades in the last third.
        float grow = t < 0.15f ? t / 0.15f : 1f;
        float scale = grow < 1f ? 0.4f + 0.75f * grow : 1.15f - 0.15f * MathF.Min(1f, (t - 0.15f) / 0.15f);
        label.LocalScale = new Vector3(scale, scale, 1f);
        label.LocalPosition = new Vector3(0f, Rise * (1f - (1f - t) * (1f - t)), 0f);
        if (label.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
    }
}
