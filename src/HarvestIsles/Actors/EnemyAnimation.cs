using HarvestIsles.Platform.Animation;

namespace HarvestIsles.Actors;

/// <summary>
/// The enemies' animator, driven by five bools: "Die" wins, then the bow ("Archery"), then the sword ("Attack");
/// a figure that walks ("Run") or chases ("Chase") without fighting runs, otherwise it idles. The sword clip strikes
/// with "Hit"; the bow clip draws with "CreateBowArrow" and releases with "Archery".
/// </summary>
public static class EnemyAnimation
{
    public const float SwordSeconds = 1.3f;
    public const float BowSeconds = 1.6f;
    public const float Fade = 0.1f;

    private static AnimatorController? _controller;

    /// <summary>One controller for every enemy: the clips hold no state of their own.</summary>
    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Enemy").AddBool("Chase").AddBool("Attack").AddBool("Archery").AddBool("Run").AddBool("Die");
        AnimatorState idle = c.AddState("Idle", FigureClips.Idle());
        AnimatorState run = c.AddState("Run", FigureClips.Run());
        AnimatorState sword = c.AddState("Sword", FigureClips.SwordSlash(SwordSeconds).AddEvent(FigureClips.StrikeTime, "Hit"));
        AnimatorState bow = c.AddState("Bow", FigureClips.BowShot(BowSeconds)
            .AddEvent(PlayerAnimation.DrawTime, "CreateBowArrow").AddEvent(FigureClips.ReleaseTime, "Archery"));
        AnimatorState die = c.AddState("Die", FigureClips.DeathFall());

        // Each transition excludes the ones above it, so exactly one state fits the bools at a time.
        c.AddAnyStateTransition(die).WhenTrue("Die").Fade(0f);
        c.AddAnyStateTransition(bow).WhenTrue("Archery").WhenFalse("Die").Fade(Fade);
        c.AddAnyStateTransition(sword).WhenTrue("Attack").WhenFalse("Archery").WhenFalse("Die").Fade(Fade);
        c.AddAnyStateTransition(run).WhenTrue("Run").WhenFalse("Attack").WhenFalse("Archery").WhenFalse("Die").Fade(Fade);
        c.AddAnyStateTransition(run).WhenTrue("Chase").WhenFalse("Attack").WhenFalse("Archery").WhenFalse("Die").Fade(Fade);
        c.AddAnyStateTransition(idle).WhenFalse("Run").WhenFalse("Chase").WhenFalse("Attack").WhenFalse("Archery").WhenFalse("Die").Fade(Fade);
        return c;
    }
}
