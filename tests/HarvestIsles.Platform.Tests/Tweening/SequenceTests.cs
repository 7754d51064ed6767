/*
 * Exercises sequences end to end: the tests build them from tweens on scene transforms or captured
 * variables, advance time with Run or host.Step, then compare values and callback counts. Building
 * a sequence does not start it; the first step does, and after that it refuses changes. The Panel
 * helper holds a paused sequence that survives its own end, so one handle can play it both ways.
 * Checks sit at sums of delays and durations, often with a little time to spare so that a tween is
 * surely past its end.
 */
using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;

namespace HarvestIsles.Platform.Tests.Tweening;

/// <summary>Sequences as the game builds them: panels, the bag warning, flights, timers.</summary>
public sealed class SequenceTests : TweenFixture
{
    sealed class Panel
    {
        public float Alpha;
        public readonly Transform Content = new SceneObject("Content").Transform;
        public int Plays, Completes, Rewinds;
        public Sequence Anim;

        public Panel()
        {
            // Set before the first play, so the scale tween takes zero as its start; a Scale of 0
            // then also marks a closed panel.
            Content.LocalScale = Vector3.Zero;
            Anim = Tween.Sequence();
            Anim.Insert(0f, Tween.To(() => Alpha, v => Alpha = v, 0.5f, 0.4f))
                .Insert(0f, Content.TweenScale(1f, 0.4f).SetEase(Ease.OutBack));
            // SetAutoKill(false) keeps the sequence usable after it completes, which reopening and
            // closing rely on. Unscaled update lets it run while TimeScale is 0.
            Anim.SetDelay(0.1f).SetAutoKill(false).Pause().SetUpdate(unscaled: true)
                .OnPlay(() => Plays++).OnComplete(() => Completes++).OnRewind(() => Rewinds++);
        }

        public float Scale => Content.LocalScale.X;
    }

    [Fact]
    public void Panel_opens_after_its_delay_and_closing_halfway_reverses_from_where_it_stands()
    {
        // The counters tell the phases apart: Plays rises when motion starts from a standstill,
        // Completes at the far end and Rewinds back at the start.
        var panel = new Panel();
        GameTime.TimeScale = 0f; // an advertisement is showing: panels still animate
        Run(0.3f);
        Assert.Equal((0, 0f), (panel.Plays, panel.Alpha)); // created paused

        panel.Anim.PlayForward();
        Run(0.05f);
        Assert.Equal((0, 0f), (panel.Plays, panel.Scale)); // still in its delay
        Run(0.25f);                                         // 0.2 s into the 0.4 s opening
        Assert.Equal(1, panel.Plays);
        // 0.05 + 0.25 s less the 0.1 s delay is 0.2 s, half of the opening: OutQuad(0.5) = 0.75,
        // so alpha is 0.5 × 0.75 = 0.375.
        Assert.Equal(0.5f * Easing.Evaluate(Ease.OutQuad, 0.5f), panel.Alpha, 3); // default ease
        float scaleAtClose = panel.Scale;
        Assert.InRange(scaleAtClose, 0.5f, 1.2f);

        panel.Anim.PlayBackwards();
        host.Step();
        // OutBack is about 1.09 here and still rising towards its peak near 0.58 of the way, so
        // one step backwards must lower the scale a little. A larger drop would mean the close had
        // jumped instead of reversing.
        Assert.InRange(panel.Scale, scaleAtClose - 0.2f, scaleAtClose);
        Run(0.25f);
        Assert.Equal((0f, 0f), (panel.Alpha, panel.Scale));
        // Turning round in mid-play is not a new play, so Plays stays 1, and Completes stays 0
        // because the far end was never reached.
        Assert.Equal((1, 0, 1), (panel.Plays, panel.Completes, panel.Rewinds));
        Assert.False(panel.Anim.IsPlaying);

        panel.Anim.PlayForward(); // the delay is waited once only
        // 0.45 s covers the 0.4 s of motion but not another 0.1 s delay on top, so a repeated
        // delay would fail the next check.
        Run(0.45f);
        Assert.Equal((0.5f, 1f), (panel.Alpha, panel.Scale));
        Assert.Equal((2, 1, 1), (panel.Plays, panel.Completes, panel.Rewinds));

        panel.Anim.PlayBackwards();
        Run(0.45f);
        Assert.Equal((0f, 0f), (panel.Alpha, panel.Scale));
        // This close starts from a finished, standing sequence, so unlike the earlier reversal it
        // counts as a play.
        Assert.Equal((3, 1, 2), (panel.Plays, panel.Completes, panel.Rewinds));
        Assert.True(panel.Anim.IsActive);
    }

    [Fact]
    public void Closing_a_panel_during_its_opening_delay_never_shows_it()
    {
        var panel = new Panel();
        panel.Anim.PlayForward();
        Run(0.05f);
        panel.Anim.PlayBackwards();
        Run(0.5f);
        // The delay had not run out, so the sequence never left its start: neither OnPlay nor
        // OnRewind may fire, even with ample time afterwards.
        Assert.Equal((0, 0, 0), (panel.Plays, panel.Completes, panel.Rewinds));
        Assert.Equal(0f, panel.Scale);
    }

    [Fact]
    public void Bag_warning_replays_its_relative_rise_from_the_values_of_its_first_build()
    {
        var sign = new SceneObject("BagFull").Transform;
        var icon = new SceneObject("BagIcon").Transform;
        sign.Position = new Vector3(0, 100, 0);
        sign.LocalScale = Vector3.Zero;
        var warning = Tween.Sequence()
            .Insert(0f, icon.TweenScale(1.15f, 0.2f).SetLoops(2, LoopType.Yoyo))
            .Insert(0f, sign.TweenScale(1f, 0.2f))
            .Insert(0f, sign.TweenMoveY(150f, 0.3f).SetRelative())
            .Insert(0.6f, sign.TweenScale(0f, 0.2f))
            .SetAutoKill(false).Pause();
        // The last insert ends latest: 0.6 + 0.2 = 0.8 s. The icon's two yoyo loops take 0.4 s and
        // the rise 0.3 s.
        Assert.Equal(0.8f, warning.Duration, 4);

        warning.Restart();
        Run(0.2f);
        Assert.Equal(1.15f, icon.LocalScale.X, 3);
        Run(0.3f);
        // At 0.5 s the rise is over at 100 + 150 = 250, the icon has swung back to 1, and the
        // shrink due at 0.6 s has not begun.
        Assert.Equal(250f, sign.Position.Y, 3);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        Assert.Equal(1f, sign.LocalScale.X, 3);
        Run(0.35f);
        Assert.Equal(0f, sign.LocalScale.X, 3);
        Assert.True(warning.IsComplete);

        sign.Position = new Vector3(0, 400, 0); // moved by something else meanwhile
        warning.Restart();
        // Restart writes the start value at once, without a step, and uses the recorded 100 rather
        // than the 400 the sign was moved to.
        Assert.Equal(100f, sign.Position.Y, 3);
        Run(0.15f);
        warning.Restart(); // a second warning while one runs starts it over
        Assert.Equal(100f, sign.Position.Y, 3);
        Assert.Equal(0f, sign.LocalScale.X, 3);
        Run(0.85f);
        // Still 100 + 150 = 250. Reading the start again on each restart would have added the rise
        // to 400, or to wherever the interrupted run had got to.
        Assert.Equal(250f, sign.Position.Y, 3);
        Assert.Equal(0f, sign.LocalScale.X, 3);
    }

    [Fact]
    public void Appended_relative_moves_chain_from_where_the_previous_one_ended()
    {
        var good = new SceneObject("Wood").Transform;
        good.Position = new Vector3(1, 2, 3);
        var bag = new Vector3(0, 1, -5);
        int landed = 0;
        var flight = Tween.Sequence();
        // Timeline: turn and rise from 0 to 0.4 s, drop to 0.5 s, flight to the bag to 0.8 s.
        // Append places a tween at the sequence's current end, here after the longest insert.
        flight.Insert(0f, good.TweenLocalRotate(new Vector3(-90, 0, 0), 0.4f).SetRelative())
            .Insert(0f, good.TweenMoveY(2.5f, 0.4f).SetRelative().SetEase(Ease.OutBack))
            .Append(good.TweenMoveY(-0.75f, 0.1f).SetRelative())
            .Append(good.TweenMove(bag, 0.3f))
            .OnComplete(() => landed++);
        Run(0.4f);
        Assert.Equal(4.5f, good.Position.Y, 3);
        Run(0.1f);
        // The drop counts from where the rise ended, 2 + 2.5 - 0.75 = 3.75. Counting from the
        // height at build time would give 1.25.
        Assert.Equal(3.75f, good.Position.Y, 3);
        Assert.Equal(0, landed);
        Run(0.3f);
        Assert.Equal(bag, good.Position);
        Assert.Equal(1, landed);
        // With the default auto-kill a finished sequence is no longer active.
        Assert.False(flight.IsActive);
    }

    [Fact]
    public void Callbacks_and_nested_completions_fire_once_at_their_times()
    {
        var log = new List<string>();
        float overlay = 1f, timer = 0f;
        var seq = Tween.Sequence();
        // Items are inserted out of time order on purpose: the log must follow their times, not
        // the order of these calls. "start" comes first although it is added after two tweens.
        seq.Insert(0f, Tween.To(() => overlay, v => overlay = v, 0f, 0.75f).OnComplete(() => log.Add($"revive {GameTime.Time:0.00}")))
            .Insert(1.9f, Tween.To(() => overlay, v => overlay = v, 0f, 0.4f))
            .InsertCallback(0f, () => log.Add("start"))
            .InsertCallback(1.5f, () => log.Add($"open {GameTime.Time:0.00}"))
            .Insert(1.5f, Tween.To(() => timer, v => timer = v, 1f, 1.5f).OnComplete(() => log.Add($"timer {GameTime.Time:0.00}")))
            .OnComplete(() => log.Add($"finish {GameTime.Time:0.00}"));
        // The timer ends last, at 1.5 + 1.5 = 3 s; the second overlay fade is over at 2.3 s.
        Assert.Equal(3f, seq.Duration, 4);
        Run(3.5f);
        // At 3.00 the nested timer reports before the sequence that contains it.
        Assert.Equal(new[] { "start", "revive 0.75", "open 1.50", "timer 3.00", "finish 3.00" }, log);
    }

    [Fact]
    public void Nested_tween_loops_and_delays_count_in_the_sequence_length()
    {
        float a = 0f, b = 0f;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.15f).SetLoops(4, LoopType.Yoyo).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.2f).SetDelay(0.1f).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, v => b = v, 2f, 1f).SetLoops(-1));
        // Four loops of 0.15 s give 0.6, delay plus duration gives 0.3, and the endless tween
        // counts as a single pass of 1 s, as an infinite length would leave the sequence without
        // an end.
        Assert.Equal(0.6f + 0.3f + 1f, seq.Duration, 4);
        Run(0.45f);
        // 0.45 s is the end of the third pass, an outward one, so a stands at 1.
        Assert.Equal(1f, a, 2);
        Run(0.15f + 0.1f);
        // At 0.7 s the fourth pass has brought a back to 0, and b's own delay, from 0.6 to 0.7 s,
        // is only just over.
        Assert.Equal((0f, 0f), (a, b));
        Run(0.2f);
        Assert.Equal(1f, b, 3);
        Run(1.1f);
        Assert.Equal(2f, b, 3);
        // 2.0 s have run against a length of 1.9 s, so the endless loop did not hold the sequence
        // open.
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_loops_restart_its_tweens_or_play_them_back()
    {
        float v = 0f;
        int steps = 0;
        Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        Run(0.75f);
        // 0.75 s is halfway through the second pass, which runs backwards from 1 to 0.
        Assert.Equal(0.5f, v, 2);
        Run(0.25f);
        Assert.Equal(0f, v, 3);
        Run(0.6f);
        Assert.Equal(1f, v, 3);
        // The step callback also fires for the final pass, so three loops give three steps.
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Killing_a_sequence_inside_its_own_callback_stops_it_there()
    {
        float v = 0f;
        var after = 0;
        // Declared before it is built because the kill callback captures the variable; it is
        // assigned by the time the callback runs.
        Sequence? seq = null;
        seq = Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 1f, 0.2f))
            .AppendCallback(() => seq!.Kill())
            .AppendCallback(() => after++)
            .Append(Tween.To(() => v, x => v = x, 5f, 0.2f));
        Run(0.6f);
        Assert.False(seq.IsActive);
        // Both callbacks sit at 0.2 s, yet the second must not run once the first has killed the
        // sequence. The first tween has still reached its end value of 1.
        Assert.Equal((1f, 0), (v, after));
    }

    [Fact]
    public void Empty_sequence_completes_at_once_and_a_started_one_refuses_changes()
    {
        var completes = 0;
        var empty = Tween.Sequence().OnComplete(() => completes++);
        // With a length of zero the first step both starts and completes it, after which it is
        // closed to further items.
        host.Step();
        Assert.Equal(1, completes);
        Assert.Throws<InvalidOperationException>(() => empty.AppendInterval(1f));

        var started = Tween.To(() => 0f, _ => { }, 1f, 1f);
        // One step is enough to make the tween count as started, and a started tween cannot be
        // taken into a sequence.
        host.Step();
        var seq = Tween.Sequence();
        var ex = Assert.Throws<InvalidOperationException>(() => seq.Append(started));
        Assert.Contains("already started", ex.Message);
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.Insert(-1f, Tween.To(() => 0f, _ => { }, 1f, 1f)));
        var nested = Tween.To(() => 0f, _ => { }, 1f, 1f);
        seq.Append(nested);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(nested));
        // The call must neither throw nor detach the tween.
        nested.PlayBackwards(); // controls of a nested tween belong to its sequence
        Assert.True(nested.IsNested);
    }
}
