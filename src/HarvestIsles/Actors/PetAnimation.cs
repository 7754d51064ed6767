/*
 * Builds a two-state animation graph on first request and hands the same instance to later
 * callers, which steer it through one bool.
 */
using HarvestIsles.Platform.Animation;

namespace HarvestIsles.Actors;

/// <summary>The companion's animator: it idles, and runs while the bool "Run" is set.</summary>
public static class PetAnimation
{
    public const float Fade = 0.1f;

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Pet").AddBool("Run");
        AnimatorState idle = c.AddState("Idle", FigureClips.Idle());
        AnimatorState run = c.AddState("Run", FigureClips.Run());
        // This condition and the next are exact opposites, so one state fits either value; a third
        // state would need both narrowed.
        c.AddAnyStateTransition(run).WhenTrue("Run").Fade(Fade);
        c.AddAnyStateTransition(idle).WhenFalse("Run").Fade(Fade);
        return c;
    }
}
