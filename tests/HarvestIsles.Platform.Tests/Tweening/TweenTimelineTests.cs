/*
 * Steps single tweens through the headless host's frame loop and checks the values, callback
 * counts and live state they leave. Most tests build a tween on the shared value field through
 * ValueTo, advance time with Run or host.Step, then assert; a second local float is used where two
 * tweens must be told apart. xUnit makes a new instance for each test, so the host is new and
 * value starts at 0. Mid-flight values are mostly compared with a tolerance, because time moves in
 * frames of 1/60 s, while the end value of a finished tween must match exactly.
 */
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;

namespace HarvestIsles.Platform.Tests.Tweening;

/// <summary>Time, loops, callbacks and playback control of single tweens.</summary>
public sealed class TweenTimelineTests : TweenFixture
{
    /// <summary>
    /// Starts at 0 in each test; a test that needs another start value must set it before the tween
    /// first runs.
    /// </summary>
    float value;

    Tweener ValueTo(float end, float duration) => Tween.To(() => value, v => value = v, end, duration);

    [Fact]
    public void Linear_tween_passes_halfway_and_lands_exactly_then_is_killed()
    {
        var completes = 0;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        Run(0.5f);
        Assert.Equal(5f, value, 2);
        // Goes 0.1 s past the end, so the exact 10 below also shows that the last frame is clamped
        // and does not overshoot.
        Run(0.6f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void Default_ease_is_used_when_none_is_named_and_can_be_changed()
    {
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        float other = 0f;
        var first = ValueTo(1f, 1f);
        // The ease is fixed when a tween is made: first keeps OutQuad although the default changes
        // before any frame has run.
        Tween.DefaultEase = Ease.InOutSine;
        var second = Tween.To(() => other, v => other = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, first.Ease);
        Assert.Equal(Ease.InOutSine, second.Ease);
        Run(0.5f);
        // At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75, while InOutSine is symmetric and gives
        // 0.5, so the two eases can be told apart here.
        Assert.Equal(0.75f, value, 3);
        Assert.Equal(0.5f, other, 3);
    }

    [Fact]
    public void Delay_holds_the_start_value_until_it_has_passed()
    {
        value = 2f;
        var starts = 0;
        ValueTo(4f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnStart(() => starts++);
        // 0.2 s is still inside the 0.25 s delay, so OnStart must wait too: it marks the end of
        // the delay, not the making of the tween.
        Run(0.2f);
        Assert.Equal(2f, value);
        Assert.Equal(0, starts);
        Run(0.3f);
        Assert.Equal(1, starts);
        Assert.Equal(3f, value, 3); // 0.25 s into 0.5 s
    }

    [Fact]
    public void Yoyo_of_two_loops_goes_there_and_back_to_the_start()
    {
        value = 1f;
        int steps = 0, completes = 0;
        ValueTo(0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // One loop lasts 0.1 s, so this stops at the turning point. The second loop runs back to
        // 1, which makes two step callbacks but a single completion.
        Run(0.1f);
        Assert.Equal(0.9f, value, 3);
        Assert.Equal(1, steps);
        Run(0.15f);
        Assert.Equal(1f, value);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_yoyo_rocks_between_its_ends_and_never_completes()
    {
        var completes = 0;
        var tween = ValueTo(3f, 1.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        float min = float.MaxValue, max = float.MinValue;
        // 1800 frames of 1/60 s make 30 s, and 30 / 1.5 gives the 20 loops asserted below.
        // Sampling after each frame lets min and max catch an overshoot at either end.
        for (int i = 0; i < 60 * 30; i++)
        {
            host.Step();
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }
        Assert.Equal(0f, min, 2);
        Assert.Equal(3f, max, 2);
        Assert.Equal(0, completes);
        Assert.True(tween.IsPlaying);
        Assert.Equal(20, tween.CompletedLoops);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Incremental, 3f)]
    public void Loops_restart_from_the_start_or_continue(LoopType type, float expected)
    {
        ValueTo(1f, 0.5f).SetLoops(3, type).SetEase(Ease.Linear);
        // 1.25 s is two whole loops and half of the third. Restart begins again from 0 and stands
        // at 0.5; Incremental adds 1 for each finished loop and stands at 2 + 0.5.
        Run(1.25f);
        Assert.Equal(type == LoopType.Restart ? 0.5f : 2.5f, value, 2);
        Run(0.5f);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Kept_tween_plays_backwards_from_where_it_stands_and_rewinds()
    {
        int plays = 0, rewinds = 0, completes = 0;
        // Without SetAutoKill(false) the tween would be killed on completion and could not be
        // played again further down.
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).Pause()
            .OnPlay(() => plays++).OnRewind(() => rewinds++).OnComplete(() => completes++);
        Run(0.5f);
        Assert.Equal(0f, value);
        Assert.Equal(0, plays);

        tween.PlayForward();
        Run(0.3f);
        Assert.Equal(0.3f, value, 2);
        tween.PlayBackwards();
        Run(0.1f);
        Assert.Equal(0.2f, value, 2);
        // Only 0.2 s is left to the start, so the tween arrives, stops there and raises OnRewind
        // once. Turning round while playing raised no second OnPlay, and reaching the start does
        // not count as completing.
        Run(0.5f);
        Assert.Equal(0f, value);
        Assert.Equal((1, 1, 0), (plays, rewinds, completes));
        Assert.False(tween.IsPlaying);

        // Leaving a standstill does raise OnPlay, hence plays goes to 2 here.
        tween.PlayForward();
        Run(1.1f);
        Assert.Equal(1f, value);
        Assert.Equal((2, 1, 1), (plays, rewinds, completes));
        Assert.True(tween.IsActive);

        tween.PlayForward(); // already at the end: nothing
        Run(0.1f);
        Assert.Equal(2, plays);
    }

    [Fact]
    public void Restart_replays_from_the_start_values_of_the_first_run()
    {
        value = 5f;
        // With SetRelative the 2 is an offset from the start value: 5 + 2 = 7.
        var tween = ValueTo(2f, 0.5f).SetRelative().SetAutoKill(false).SetEase(Ease.Linear);
        Run(0.6f);
        Assert.Equal(7f, value);
        value = 100f; // something else moved it meanwhile
        tween.Restart();
        // No frame runs between Restart and this check, so Restart itself must write the start
        // value, and it must be the 5 kept from the first run, not the current 100.
        Assert.Equal(5f, value);
        Run(0.6f);
        Assert.Equal(7f, value);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear);
        Run(0.25f);
        tween.Pause();
        Run(1f);
        Assert.Equal(0.25f, value, 2);
        tween.Play();
        Run(0.5f);
        Assert.Equal(0.75f, value, 2);
    }

    [Fact]
    public void Unscaled_tween_runs_while_the_time_scale_is_zero_and_a_game_time_one_stands_still()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        GameTime.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 2);
        GameTime.TimeScale = 3f;
        // At a time scale of 3, 0.1 s of real time is 0.3 s of game time, while the unscaled tween
        // adds just 0.1 to its 0.5.
        Run(0.1f);
        Assert.Equal(0.3f, scaled, 2);
        Assert.Equal(0.6f, unscaled, 2);
    }

    [Fact]
    public void Kill_inside_own_callbacks_is_safe_and_stops_everything_after_it()
    {
        int updates = 0, completes = 0, kills = 0;
        // Declared before it is assigned so that the callback can capture it; the callback first
        // runs in a later frame, when the variable is set.
        Tweener? tween = null;
        tween = ValueTo(1f, 1f).SetLoops(3).OnUpdate(() => updates++)
            .OnStepComplete(() => tween!.Kill()).OnComplete(() => completes++).OnKill(() => kills++);
        Run(2f);
        Assert.False(tween.IsActive);
        Assert.Equal((0, 1), (completes, kills));
        // The kill comes at the end of the first 1 s loop, about 60 frames in. The range leaves
        // one frame for rounding; all three loops would give far more.
        Assert.InRange(updates, 59, 61);

        var second = ValueTo(1f, 0.2f);
        second.OnComplete(() => second.Kill());
        Run(0.5f);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Killing_everything_from_a_callback_mid_frame_is_safe()
    {
        float other = 0f;
        // This runs while the runner is still going through its tweens, with later still to come
        // or just updated. The new tween at the end shows that the runner still works afterwards.
        ValueTo(1f, 0.1f).OnComplete(() => Runner.KillAll());
        var later = Tween.To(() => other, v => other = v, 1f, 1f);
        Run(0.2f);
        Assert.False(later.IsActive);
        Assert.Equal(0, Runner.Count);
        ValueTo(2f, 0.1f);
        Run(0.2f);
        Assert.Equal(2f, value);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        // With rethrowing on, the exception would leave Run and fail the test before the log could
        // be checked.
        host.RethrowComponentErrors = false;
        // The count is not assumed to start at zero, so only the difference is compared.
        int errors = Log.ErrorCount;
        float other = 0f;
        ValueTo(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.To(() => other, v => other = v, 1f, 0.5f);
        Run(0.6f);
        Assert.Equal(1f, other);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains("boom", Log.LastLine);
    }

    [Fact]
    public void Kill_by_id_and_by_target_find_paused_tweens_too()
    {
        var owner = new object();
        var a = ValueTo(1f, 1f).SetId("NotAd");
        var b = ValueTo(1f, 1f).SetId("NotAd").Pause();
        var c = ValueTo(1f, 1f).SetId("Other").SetTarget(owner);
        Assert.Equal(2, Tween.KillId("NotAd"));
        Assert.False(a.IsActive || b.IsActive);
        Assert.True(c.IsActive);
        Assert.True(Runner.IsTweening(owner));
        Assert.Equal(1, Tween.KillTarget(owner));
        Assert.False(Runner.IsTweening(owner));
        Assert.Equal(0, Tween.KillId("NotAd"));

        // every control on a killed tween is a no-op
        a.PlayForward(); a.PlayBackwards(); a.Restart(); a.Pause(); a.Complete(); a.Kill();
        // No frame has run before this one, so value would leave 0 if any of the three tweens were
        // still alive.
        Run(0.2f);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_first()
    {
        var completes = 0;
        ValueTo(8f, 1f).SetId(7).OnComplete(() => completes++);
        Run(0.1f);
        // The tween is only 0.1 s into its 1 s, so the 8 and the completion callback can come only
        // from the kill.
        Tween.KillId(7, complete: true);
        Assert.Equal(8f, value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_the_first_frame()
    {
        var completes = 0;
        ValueTo(3f, 0f).OnComplete(() => completes++);
        // A single frame must be enough, and the zero duration must not spoil the value, as a
        // division by it would.
        host.Step();
        Assert.Equal(3f, value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_message()
    {
        // Bad arguments must fail at the call that passes them, not later inside the frame loop.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, -1f));
        Assert.Contains("duration", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, 1f).SetDelay(-0.5f));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, v => { }, 1f, 1f));
    }
}
