using HarvestIsles.Platform.Animation;

namespace HarvestIsles.Actors;

/// <summary>
/// The player's animator: one state per <see cref="RoleAnimStates"/>. Walking ("Run") wins over everything but
/// death; standing, a tool's swing plays while the attack routine runs ("Attack") with "Status" on that tool,
/// otherwise the figure idles. Each swing fires its work event at the blow and its end event at the end.
/// </summary>
public static class PlayerAnimation
{
    /// <summary>Normalised time of the end-of-swing events, just before a swing loops.</summary>
    public const float EndTime = 0.97f;

    /// <summary>Normalised time at which the arrow appears on the bow.</summary>
    public const float DrawTime = 0.12f;

    public const float Fade = 0.1f;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Player").AddInt("Status").AddBool("Run").AddBool("Attack");
        AnimatorState idle = c.AddState(nameof(RoleAnimStates.Idle), FigureClips.Idle());
        AnimatorState run = c.AddState(nameof(RoleAnimStates.Run), FigureClips.Run());
        AnimatorState die = c.AddState(nameof(RoleAnimStates.Die), FigureClips.DeathFall());

        int dieValue = (int)RoleAnimStates.Die;
        c.AddAnyStateTransition(die).WhenEquals("Status", dieValue).Fade(0f);
        c.AddAnyStateTransition(run).WhenTrue("Run").WhenNotEqual("Status", dieValue).Fade(Fade);
        c.AddAnyStateTransition(idle).WhenFalse("Run").WhenFalse("Attack").WhenNotEqual("Status", dieValue).Fade(Fade);
        c.AddAnyStateTransition(idle).WhenFalse("Run").WhenEquals("Status", (int)RoleAnimStates.Idle).Fade(Fade);

        Swing(c, RoleAnimStates.Ax, FigureClips.AxChop().AddEvent(FigureClips.StrikeTime, "CutDownTrees").AddEvent(EndTime, "AttackEnd"));
        Swing(c, RoleAnimStates.Pick, FigureClips.PickStrike().AddEvent(FigureClips.StrikeTime, "Mining").AddEvent(EndTime, "AttackEnd"));
        Swing(c, RoleAnimStates.Shovel, FigureClips.ShovelDig().AddEvent(FigureClips.StrikeTime, "DigFruits").AddEvent(EndTime, "AttackEnd"));
        Swing(c, RoleAnimStates.Sickle, FigureClips.SickleSweep().AddEvent(FigureClips.StrikeTime, "CutCorns").AddEvent(EndTime, "AttackEnd"));
        Swing(c, RoleAnimStates.Sword, FigureClips.SwordSlash().AddEvent(FigureClips.StrikeTime, "Hit").AddEvent(EndTime, "AttackEnd"));
        Swing(c, RoleAnimStates.Bow, FigureClips.BowShot()
            .AddEvent(DrawTime, "CreateBowArrow").AddEvent(FigureClips.ReleaseTime, "Archery").AddEvent(EndTime, "ArcheryEnd"));
        return c;
    }

    private static void Swing(AnimatorController c, RoleAnimStates state, AnimationClip clip)
    {
        AnimatorState s = c.AddState(state.ToString(), clip);
        c.AddAnyStateTransition(s).WhenFalse("Run").WhenTrue("Attack").WhenEquals("Status", (int)state).Fade(Fade);
    }
}
