/*
 * Runs tweens on scene transforms and checks where the targets end up: moves, turns, scales and
 * paths, then the lifetime rules for destroyed, deactivated and killed targets. The tests start
 * tweens through the transform's own methods and drive them with Run or host.Step; the allocation
 * test calls Runner.Update itself. Motion is compared with a tolerance through Near or an angle,
 * while tests that pit two kinds of tween against each other demand exact equality in each frame.
 * The last tests also cover reuse: replaying kept tweens, scaling without a handle, and restarting
 * from the current value.
 */
using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.Tweening;

/// <summary>Tweens of scene objects: moves, turns, paths, and targets that go away mid-way.</summary>
public sealed class TransformTweenTests : TweenFixture
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the combined error of the three
    /// axes, not each one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Yaw in degrees; it describes the whole rotation only when pitch and roll are zero, as in the
    /// tests that use it.
    /// </summary>
    static float Yaw(Quaternion q) => Quat.ToEuler(q).Y;

    [Fact]
    public void Moves_in_world_and_local_space_and_single_axes_leave_the_others_alone()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("Child", parent).Transform;
        // The same numbers are given to a world move and a local one: with the parent at x = 10,
        // the first ends at world (0, 0, 5) and the second at (10, 0, 5).
        child.TweenMove(new Vector3(0, 0, 5), 0.2f);
        var other = new SceneObject("Other", parent).Transform;
        other.TweenLocalMove(new Vector3(0, 0, 5), 0.2f);
        var third = new SceneObject("Third").Transform;
        third.Position = new Vector3(1, 2, 3);
        // Two tweens share this transform, so each must write just its own axis. X goes to -1, Z
        // to 3 + 2 = 5, and Y keeps its 2.
        third.TweenMoveX(-1f, 0.2f);
        third.TweenLocalMoveZ(2f, 0.2f).SetRelative();
        Run(0.25f);
        Near(new Vector3(0, 0, 5), child.Position);
        Near(new Vector3(10, 0, 5), other.Position);
        Near(new Vector3(-1, 2, 5), third.Position);
    }

    [Fact]
    public void Rotation_to_euler_angles_goes_the_shortest_way()
    {
        var t = new SceneObject("Ship").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350° to 10° is 20° forwards through 0°, so halfway is the identity rotation.
        // Interpolating the raw angles would pass through 180° instead.
        t.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.True(MathF.Abs(Quat.Angle(t.LocalRotation, Quaternion.Identity)) < 0.1f, $"at {Yaw(t.LocalRotation)}");
        Run(0.55f);
        Assert.Equal(10f, Yaw(t.LocalRotation), 2);
    }

    [Fact]
    public void Relative_turn_by_a_whole_turn_spins_all_the_way_round_each_loop()
    {
        var model = new SceneObject("Pickup").Transform;
        // As orientations, 0° and 360° are the same, so a shortest-way turn would stand still; a
        // relative turn has to keep the full angle.
        model.TweenLocalRotate(new Vector3(0, 360, 0), 2f).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        Run(1f);
        Assert.Equal(180f, Yaw(model.LocalRotation), 1);
        // 2.5 s in all is 0.5 s into the second 2 s loop, a quarter of 360°, hence 90°.
        Run(1.5f);
        Assert.Equal(90f, Yaw(model.LocalRotation), 1);
    }

    [Fact]
    public void Relative_tilt_turns_about_the_own_axis_and_yoyo_rocks_back()
    {
        var body = new SceneObject("Body").Transform;
        body.LocalEulerAngles = new Vector3(0, 90, 0);
        body.TweenLocalRotate(new Vector3(-25, 0, 0), 2f).SetRelative();
        Run(2.1f);
        // The tilt is applied within the body's existing 90° yaw, which gives Euler (-25, 90, 0).
        // The angle between rotations is compared because Euler readings can differ for the same
        // pose.
        Assert.True(Quat.Angle(Quat.Euler(-25, 90, 0), body.LocalRotation) < 0.05f);

        var ship = new SceneObject("Ship").Transform;
        ship.LocalEulerAngles = new Vector3(0, 180, 0);
        // Not relative: the yaw already matches the target, so just the 3° pitch rocks, out by 1.5
        // s and back by 3 s.
        ship.TweenLocalRotate(new Vector3(3, 180, 0), 1.5f).SetLoops(-1, LoopType.Yoyo);
        Run(1.5f);
        Assert.True(Quat.Angle(Quat.Euler(3, 180, 0), ship.LocalRotation) < 0.05f);
        Run(1.5f);
        Assert.True(Quat.Angle(Quat.Euler(0, 180, 0), ship.LocalRotation) < 0.05f);
    }

    [Fact]
    public void Look_at_turns_to_face_the_point()
    {
        var model = new SceneObject("Boat").Transform;
        model.Position = new Vector3(5, 0, 5);
        model.TweenLookAt(new Vector3(5, 0, -20), 0.5f);
        Run(0.55f);
        // The point lies 25 units away along -Z, so the unit direction is (0, 0, -1).
        Near(new Vector3(0, 0, -1), model.Forward);
    }

    [Fact]
    public void Scale_tween_uniform_and_per_axis()
    {
        var a = new SceneObject("A").Transform;
        a.TweenScale(new Vector3(1.05f, 0.95f, 1f), 0.3f);
        var b = new SceneObject("B").Transform;
        b.LocalScale = Vector3.Zero;
        b.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // The overshoot shows only in passing, so it is caught frame by frame; the end value
            // alone could not tell OutBack from another ease.
            peak = MathF.Max(peak, b.LocalScale.X);
        }
        Near(new Vector3(1.05f, 0.95f, 1f), a.LocalScale);
        Near(Vector3.One, b.LocalScale);
        Assert.True(peak > 1.05f, "OutBack overshoots before settling");
    }

    [Fact]
    public void Path_move_of_a_third_of_a_second_is_turned_along_its_travel()
    {
        var arrow = new SceneObject("Arrow").Transform;
        var points = new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 4) };
        int done = 0;
        var move = arrow.TweenPath(points, 0.3f).SetEase(Ease.Linear).SetLookAt(0.001f).OnComplete(() => done++);
        Run(0.1f); // a third of the way at even speed: on the first leg, heading +X
        // The path starts at the arrow's own position, so its length is 4 + 4 = 8. A third of that
        // is 8/3 along X; two thirds is 16/3, the first leg plus 4/3 along Z.
        Near(new Vector3(8f / 3f, 0, 0), arrow.Position, 0.01f);
        Near(Vector3.UnitX, arrow.Forward);
        Run(0.1f); // two thirds: on the second leg, heading +Z
        Near(new Vector3(4, 0, 4f / 3f), arrow.Position, 0.01f);
        Near(Vector3.UnitZ, arrow.Forward);
        Run(0.1f);
        Near(new Vector3(4, 0, 4), arrow.Position);
        Near(Vector3.UnitZ, arrow.Forward);
        Assert.Equal(1, done);
        // Two points were passed in; the start position is counted as the first waypoint.
        Assert.Equal(3, move.Waypoints.Count);
    }

    [Fact]
    public void Local_path_follows_the_parent_and_climbs_in_3d()
    {
        var pier = new SceneObject("Pier").Transform;
        pier.Position = new Vector3(100, 0, 0);
        // The pier's offset and quarter turn make local and world results differ, so a path that
        // mixed up the two spaces would fail below.
        pier.LocalEulerAngles = new Vector3(0, 90, 0);
        var ship = new SceneObject("Ship", pier).Transform;
        ship.TweenPath(new[] { new Vector3(0, 3, 4) }, 1f, PathSpace.Local).SetDelay(0.5f).SetLookAt(0.001f);
        Run(0.5f);
        // The delay has just run out, and the ship has not yet left its start.
        Near(Vector3.Zero, ship.LocalPosition);
        Run(1.05f);
        Near(new Vector3(0, 3, 4), ship.LocalPosition);
        // The leg climbs 3 for 4 forwards, so the local heading is (0, 0.6, 0.8): the look-at
        // pitches the ship as well as turning it.
        Near(Vector3.Normalize(new Vector3(0, 3, 4)), Vector3.Transform(Vector3.UnitZ, ship.LocalRotation));
        Near(pier.TransformPoint(new Vector3(0, 3, 4)), ship.Position);
    }

    [Fact]
    public void Tween_whose_target_is_destroyed_mid_way_stops_without_writing_or_completing()
    {
        var enemy = new SceneObject("Enemy");
        enemy.Transform.LocalScale = new Vector3(0.2f);
        int completes = 0, kills = 0;
        var shrink = enemy.Transform.TweenScale(1f, 2f).OnComplete(() => completes++).OnKill(() => kills++);
        Run(0.5f);
        SceneObject.Destroy(enemy);
        host.Step(); // destroys happen at the end of the frame
        // Read after the step, because the tween may still write during the frame in which the
        // destroy is carried out.
        Vector3 scaleAtDestroy = enemy.Transform.LocalScale;
        Run(2f);
        Assert.True(enemy.IsDestroyed);
        Assert.False(shrink.IsActive);
        // Losing the target ends the tween as a kill, not as a completion, so code waiting on
        // OnComplete is not called.
        Assert.Equal((0, 1), (completes, kills));
        Assert.Equal(scaleAtDestroy, enemy.Transform.LocalScale);
        shrink.Restart(); // stale handles stay harmless
        host.Step();
    }

    [Fact]
    public void Sequence_goes_on_past_a_destroyed_target_and_pooled_targets_keep_moving()
    {
        var good = new SceneObject("Good");
        var box = new SceneObject("Box");
        int landed = 0;
        Tween.Sequence()
            .Append(good.Transform.TweenMoveY(5f, 0.2f))
            .Join(box.Transform.TweenMoveY(5f, 0.4f))
            .OnComplete(() => landed++);
        Run(0.1f);
        SceneObject.Destroy(good);
        box.SetActive(false); // returned to a pool: deactivated, not destroyed
        Run(0.4f);
        // The sequence keeps its timeline although one target is gone, so its completion still
        // arrives once.
        Assert.Equal(1, landed);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.True(good.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Kill_target_stops_every_tween_of_one_transform()
    {
        var ship = new SceneObject("Ship").Transform;
        var other = new SceneObject("Other").Transform;
        ship.TweenLocalRotate(new Vector3(3, 0, 0), 1.5f).SetLoops(-1, LoopType.Yoyo);
        ship.TweenMoveY(-10f, 3f).SetRelative().SetAutoKill(false).Pause();
        var keep = other.TweenMoveY(1f, 1f);
        // The count takes in the paused move as well as the running rotation; being paused does
        // not hide a tween from a kill by target.
        Assert.Equal(2, ship.KillTweens());
        Assert.False(Runner.IsTweening(ship));
        Assert.True(keep.IsActive);
    }

    [Fact]
    public void Kept_and_replayed_tweens_allocate_nothing_per_frame()
    {
        var bg = SceneObject.Create<RectTransform>("Bg").AddComponent<Image>();
        var list = (RectTransform)SceneObject.Create<RectTransform>("List").Transform;
        var content = new SceneObject("Content").Transform;
        var ship = new SceneObject("Ship").Transform;
        var panel = Tween.Sequence()
            .Insert(0f, bg.TweenFade(0.5f, 0.4f))
            .Insert(0f, list.TweenAnchorPosY(300f, 0.3f))
            .Insert(0f, content.TweenScale(1f, 0.4f).SetEase(Ease.OutBack))
            .InsertCallback(0.2f, () => { })
            .SetDelay(0.1f).SetAutoKill(false).Pause().SetUpdate(unscaled: true);
        var rocking = ship.TweenLocalRotate(new Vector3(3, 180, 0), 1.5f).SetLoops(-1, LoopType.Yoyo);
        var route = ship.TweenPath(new[] { Vector3.UnitX, Vector3.One }, 0.5f).SetLookAt(0.01f).SetAutoKill(false);

        // Drives the runner directly, once per clock: the panel runs on unscaled time, the ship's
        // tweens on scaled time.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Runner.Update(Frame, unscaled: false);
                Runner.Update(Frame, unscaled: true);
            }
        }

        // Covers a full opening, a close turned round part-way, a close from there, and a path
        // replay, so reversals are measured as well as straight runs.
        void Cycle()
        {
            panel.PlayForward();
            Frames(40);
            panel.PlayBackwards();
            Frames(15);
            panel.PlayForward();
            Frames(10);
            panel.PlayBackwards();
            Frames(40);
            route.Restart();
            Frames(40);
        }

        // Left out of the measurement because one-off setup may allocate; the two cycles after it
        // must work entirely from what it built.
        Cycle(); // first run: start values, path tables
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the endless tween was live throughout, so the zero was not reached with it
        // stopped.
        Assert.True(rocking.IsPlaying);
    }

    [Fact]
    public void A_scale_no_one_holds_plays_as_a_tween_and_the_next_one_reuses_it_without_allocating()
    {
        var held = new SceneObject("Held").Transform;
        var once = new SceneObject("Once").Transform;
        int done = 0;
        // Kept in a variable so that the measured call below passes an existing delegate instead
        // of creating one.
        Action count = () => done++;
        void Both(float to)
        {
            held.TweenScale(new Vector3(to), 0.2f);
            once.ScaleOnce(new Vector3(to), 0.2f, count);
        }

        Both(2f);
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            // The held tween is the reference: with the same target and duration, the other must
            // match it exactly in each frame.
            Assert.Equal(held.LocalScale, once.LocalScale);
        }
        // Turned round half-way, each starts from where it stands.
        Both(0.5f);
        Run(0.3f);
        Assert.Equal(held.LocalScale, once.LocalScale);
        Assert.Equal(new Vector3(0.5f), once.LocalScale);
        // Only the ScaleOnce calls pass the callback, so two rounds give 2; the round that was
        // turned round still reports its completion.
        Assert.Equal(2, done);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The calls themselves fall inside the measured span, not just their frames, so starting a
        // scale must reuse what earlier ones left behind.
        once.ScaleOnce(Vector3.One, 0.1f, count);
        Run(0.2f);
        once.ScaleOnce(new Vector3(3f), 0.1f);
        Run(0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(3f), once.LocalScale);
        // One more than before: the second call passed no callback, and the reused tween must not
        // fire the one from its previous use.
        Assert.Equal(3, done);

        // Killing by target still stops one.
        once.ScaleOnce(Vector3.One, 1f);
        Run(0.1f);
        once.KillTweens();
        Vector3 stopped = once.LocalScale;
        Run(0.5f);
        Assert.Equal(stopped, once.LocalScale);
    }

    [Fact]
    public void A_kept_tween_restarted_from_the_current_value_moves_as_a_new_tween_would()
    {
        var kept = new SceneObject("Kept").Transform;
        var fresh = new SceneObject("Fresh").Transform;
        Tweener tween = kept.TweenLocalMoveY(4f, 0.5f).SetAutoKill(false);
        Run(0.6f);
        // Both are placed at -2 between steps, away from where the kept tween first started and
        // ended, so a start value left over from the first run would show at once.
        kept.LocalPosition = fresh.LocalPosition = new Vector3(0, -2f, 0);
        // The result tells whether the restart took effect: true for a kept tween that has
        // finished, false once it has been killed.
        Assert.True(tween.RestartFromCurrent());
        fresh.TweenLocalMoveY(4f, 0.5f);
        for (int i = 0; i < 35; i++)
        {
            host.Step();
            // Exact equality in each frame, not just at the end, shows that timing and easing
            // restart too. 35 steps are compared so the two are followed over the course of the
            // move.
            Assert.Equal(fresh.LocalPosition, kept.LocalPosition);
        }
        tween.Kill();
        Assert.False(tween.RestartFromCurrent());
    }
}
