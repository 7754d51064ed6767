/*
 * Checks the animator by playing small controllers on a headless host and reading back the state,
 * the bone poses and the calls made to components. PlayerController supplies the states and
 * transitions, and Figure supplies a body with named bones and a receiver that records the events
 * of the clips. A test sets parameters, lets frames run so that transitions fire and clips
 * advance, and then looks at the result. Parameter changes show up in the state only after a step,
 * so the order of setting, stepping and checking matters.
 */
using System.Numerics;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // The forwarding component of an animated model, as the figures carry it.
    private sealed class EventReceiver : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Makes the strike throw after it has been recorded, so failed calls still count in Calls.
        /// </summary>
        public bool Throw;
        public void CutDownTrees()
        {
            Calls.Add("CutDownTrees");
            if (Throw) throw new InvalidOperationException("boom");
        }
        public void AttackEnd() => Calls.Add("AttackEnd");
        private void Archery() => Calls.Add("Archery");
    }

    /// <summary>
    /// Parameters can be set by this id or by name; the tests use both ways.
    /// </summary>
    private static readonly int Status = Animator.StringToHash("Status");

    // The player's controller in small: Idle, Run (bool "Run"), Ax (Status 2), Die (Status 8, from anywhere).
    private static AnimatorController PlayerController(out AnimationClip ax)
    {
        // The clip is handed out so that a test can add further events to it.
        ax = FigureClips.AxChop(1.2f).AddEvent(FigureClips.StrikeTime, "CutDownTrees").AddEvent(0.95f, "AttackEnd");
        var c = new AnimatorController("Player").AddInt("Status").AddBool("Run").AddBool("Attack");
        AnimatorState idle = c.AddState("Idle", FigureClips.Idle());
        AnimatorState run = c.AddState("Run", FigureClips.Run());
        AnimatorState chop = c.AddState("Ax", ax);
        AnimatorState die = c.AddState("Die", FigureClips.DeathFall());
        idle.AddTransition(run).WhenTrue("Run").Fade(0.1f);
        run.AddTransition(idle).WhenFalse("Run").Fade(0.1f);
        // With no fade the figure is in the new state as soon as the transition fires, while
        // walking in and out blends over 0.1 s.
        idle.AddTransition(chop).WhenEquals("Status", 2).Fade(0f);
        chop.AddTransition(idle).WhenNotEqual("Status", 2).Fade(0.1f);
        // Nothing leads out of Die, so a figure that gets there stays.
        c.AddAnyStateTransition(die).WhenEquals("Status", 8).Fade(0f);
        return c;
    }

    /// <summary>
    /// Builds the smallest model the clips can pose: a body with head, arms and legs beneath it,
    /// named as the clips expect. The receiver sits on the same object as the animator, which is
    /// where the events are delivered.
    /// </summary>
    private static SceneObject Figure(out Animator animator, out EventReceiver receiver)
    {
        var model = new SceneObject("Model");
        var body = new SceneObject(FigureBones.Body, model.Transform);
        // The raised start gives the death fall a height to lose, which a later test measures.
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        foreach (string bone in new[] { FigureBones.Head, FigureBones.ArmL, FigureBones.ArmR, FigureBones.LegL, FigureBones.LegR })
            _ = new SceneObject(bone, body.Transform);
        animator = model.AddComponent<Animator>();
        receiver = model.AddComponent<EventReceiver>();
        return model;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Events_reach_the_receiver_once_per_pass_at_any_speed(float speed)
    {
        Figure(out Animator animator, out EventReceiver receiver);
        animator.Controller = PlayerController(out _);
        animator.SetInteger(Status, 2);
        // One frame at normal speed enters Ax before the speed is changed.
        _host.Step();
        Assert.Equal("Ax", animator.GetCurrentStateInfo().Name);
        animator.Speed = speed;
        _host.RunFor(6f); // 5 passes of the 1.2 s clip at speed 1
        // 6 s hold 5 passes of the clip at speed 1 and 15 at speed 3. One more strike is allowed,
        // since the run can end inside a further pass.
        int passes = (int)(5 * speed);
        Assert.InRange(receiver.Calls.Count(c => c == "CutDownTrees"), passes, passes + 1);
        // The strike comes before the end in each pass, so a run that stops between them has one
        // strike more, such as 6 against 5.
        Assert.Equal(receiver.Calls.Count(c => c == "CutDownTrees"), receiver.Calls.Count(c => c == "AttackEnd") + (receiver.Calls[^1] == "CutDownTrees" ? 1 : 0));
        // No event may go without a method to take it, however far one frame advances the clip.
        Assert.Equal(0, animator.UnhandledEventCount);
    }

    [Fact]
    public void A_copy_made_asleep_sends_its_events_to_its_own_receiver_once_woken()
    {
        SceneObject model = Figure(out Animator animator, out EventReceiver original);
        animator.Controller = PlayerController(out _);
        var holder = new SceneObject("Pool");
        // As a pool makes its copies at load: inactive, started only when first shown in play.
        SceneObject copy = SceneObject.InstantiateInactive(model, holder.Transform);
        // With the original switched off only the copy plays, so a call in the original's list
        // could only be misdirected.
        model.SetActive(false);
        _host.Step();
        copy.SetActive(true);
        Animator copied = copy.GetComponent<Animator>()!;
        copied.SetInteger(Status, 2);
        // Long enough for one whole pass of the 1.2 s clip, which includes the strike.
        _host.RunFor(1.5f);
        EventReceiver own = copy.GetComponent<EventReceiver>()!;
        Assert.Contains("CutDownTrees", own.Calls);
        Assert.Empty(original.Calls);
        Assert.Equal(0, copied.UnhandledEventCount);
    }

    [Fact]
    public void Clips_pose_the_named_bones_and_states_follow_the_parameters()
    {
        SceneObject model = Figure(out Animator animator, out _);
        animator.Controller = PlayerController(out _);
        Transform legL = model.Transform.Find("Body/LegL")!;
        Transform armR = model.Transform.Find("Body/ArmR")!;

        animator.SetBool("Run", true);
        // Well past the 0.1 s fade, so the pose comes from Run alone.
        _host.RunFor(0.5f);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        float legSwing = 0f;
        // A single frame could catch the leg near its rest, so the largest swing over 36 frames is
        // taken.
        for (int i = 0; i < 36; i++)
        {
            _host.Step();
            legSwing = MathF.Max(legSwing, Quat.Angle(Quaternion.Identity, legL.LocalRotation));
        }
        Assert.InRange(legSwing, 25f, 40f);

        animator.SetBool("Run", false);
        animator.SetInteger("Status", 2);
        // There is no direct way from Run to Ax; the figure passes through Idle, which takes more
        // than one frame.
        _host.Step(3);
        Assert.Equal("Ax", animator.GetCurrentStateInfo().Name);
        // Near the top of the wind-up the arm is raised far over the shoulder.
        _host.RunFor(0.4f * 1.2f);
        // Angles are measured from the unrotated pose, in degrees.
        Assert.True(Quat.Angle(Quaternion.Identity, armR.LocalRotation) > 100f);

        // Set while the figure is still chopping, so Die is reached through the any-state
        // transition.
        animator.SetInteger("Status", 8);
        _host.RunFor(1.5f);
        Assert.Equal("Die", animator.GetCurrentStateInfo().Name);
        Transform body = model.Transform.Find("Body")!;
        // The body started at 0.5, so a height under 0.2 means that the fall has moved it.
        Assert.True(body.LocalPosition.Y < 0.2f, "the body lies on the ground");
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        var banner = new SceneObject("IslandClear");
        Animator animator = banner.AddComponent<Animator>();
        var c = new AnimatorController("Banner").AddTrigger("Play");
        // A state may have no clip; it then only waits for a transition.
        AnimatorState hidden = c.AddState("Hidden", null);
        AnimatorState show = c.AddState("Show", new AnimationClip("Show", 0.5f, loop: false));
        hidden.AddTransition(show).WhenTrigger("Play").Fade(0f);
        show.AddTransition(hidden).AfterExitTime(1f).Fade(0f);
        var shown = new Counter();
        show.AddBehaviour(shown);
        animator.Controller = c;

        animator.SetTrigger("Play");
        Assert.True(animator.IsTriggerSet("Play"));
        _host.Step();
        Assert.Equal("Show", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.IsTriggerSet("Play"));
        // Four times the length of the 0.5 s clip. A trigger still set would start Show again once
        // Hidden was back, and the count of entries below would exceed one.
        _host.RunFor(2f);
        Assert.Equal("Hidden", animator.GetCurrentStateInfo().Name);
        Assert.Equal((1, 1), (shown.Enters, shown.Exits));

        // Set while no transition tests it, it waits; reset, it is gone.
        animator.SetTrigger("Play");
        // No frame runs between setting and resetting, so no transition gets to see the trigger.
        animator.ResetTrigger("Play");
        _host.Step(3);
        Assert.Equal("Hidden", animator.GetCurrentStateInfo().Name);
    }

    private sealed class Counter : StateBehaviour
    {
        public int Enters, Exits;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Enters++;
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Exits++;
    }

    // The decorative figures' helpers: a random status on entering, a fixed one on leaving.
    private sealed class StatusOnExit : StateBehaviour
    {
        public int Target;
        /// <summary>
        /// Runs as the state is left, so the value is there for the transitions of the state that
        /// follows.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => animator.SetInteger("Status", Target);
    }

    [Fact]
    public void State_leave_hooks_can_steer_the_next_state()
    {
        var sailor = new SceneObject("Role");
        Animator animator = sailor.AddComponent<Animator>();
        var c = new AnimatorController("Sailor").AddInt("Status");
        AnimatorState wave = c.AddState("Wave", new AnimationClip("Wave", 1f, loop: false));
        AnimatorState idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState cheer = c.AddState("Cheer", new AnimationClip("Cheer", 1f, loop: true));
        wave.AddTransition(idle).AfterExitTime(1f).Fade(0f);
        wave.AddBehaviour(new StatusOnExit { Target = 3 });
        idle.AddTransition(cheer).WhenEquals("Status", 3).Fade(0f);
        c.DefaultState = wave;
        animator.Controller = c;
        // Wave ends after 1 s and gives way to Idle, setting Status to 3 as it leaves; Idle then
        // passes on to Cheer. The remaining 0.3 s leaves room for both changes.
        _host.RunFor(1.3f);
        Assert.Equal("Cheer", animator.GetCurrentStateInfo().Name);
        Assert.Equal(3, animator.GetInteger("Status"));
    }

    [Fact]
    public void Switched_off_animator_starts_over_when_switched_on()
    {
        Figure(out Animator animator, out EventReceiver receiver);
        animator.Controller = PlayerController(out _);
        animator.SetInteger("Status", 2);
        _host.RunFor(0.5f);
        animator.Enabled = false;
        // Whatever was called before the switch-off is taken as the base; 3 s without a new call
        // show that the clip stands still.
        int calls = receiver.Calls.Count;
        _host.RunFor(3f);
        Assert.Equal(calls, receiver.Calls.Count);
        animator.Enabled = true;
        // Checked before any frame runs: switching on resets the state at once. Status goes back
        // to 0 as well, or the figure would return to Ax in the next frame.
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        Assert.Equal(0, animator.GetInteger("Status"));
    }

    private sealed class SetsStatusAtCreation : Component
    {
        /// <summary>
        /// Writes a parameter while the object is being created, before the animator has started.
        /// </summary>
        protected internal override void OnCreate() => GetComponent<Animator>()!.SetInteger("Status", 2);
    }

    /// <summary>
    /// Builds the scene's only root. The setter is added ahead of the animator so that it comes
    /// first when the two are created.
    /// </summary>
    private static IEnumerable<float> Build(AnimatorController controller)
    {
        var model = new SceneObject("Model");
        model.AddComponent<SetsStatusAtCreation>();
        model.AddComponent<Animator>().Controller = controller;
        yield return 1f;
    }

    [Fact]
    public void Parameters_set_before_the_animator_wakes_up_are_kept()
    {
        AnimatorController controller = PlayerController(out _);
        _host.Scenes.Register("Main", _ => Build(controller));
        _host.Scenes.LoadScene("Main");
        _host.Step(3);
        Animator animator = _host.Scenes.ActiveScene.RootsSnapshot()[0].GetComponent<Animator>()!;
        // Status 2 leads from Idle to Ax, so being in Ax shows that the early value survived the
        // animator's start.
        Assert.Equal("Ax", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_animation_goes_on()
    {
        // With rethrowing on, the first failing call would end the test before the log could be
        // checked.
        _host.RethrowComponentErrors = false;
        Figure(out Animator animator, out EventReceiver receiver);
        receiver.Throw = true;
        animator.Controller = PlayerController(out AnimationClip ax);
        // No component here has such a method, so this event has nobody to take it.
        ax.AddEvent(0.7f, "NoSuchOperation");
        animator.SetInteger("Status", 2);
        // The error count is shared by the whole process, so only its growth is compared.
        int errors = Log.ErrorCount;
        // 2.5 s hold two passes of 1.2 s, so each event comes twice. The log grows by 2 in all,
        // not 4, while the unknown operation is counted on the animator.
        _host.RunFor(2.5f);
        Assert.Equal(2, receiver.Calls.Count(c => c == "CutDownTrees"));
        // This event follows the strike, so two calls show that a throw does not stop the later
        // events of the same pass.
        Assert.Equal(2, receiver.Calls.Count(c => c == "AttackEnd"));
        Assert.Equal(errors + 2, Log.ErrorCount);
        Assert.Equal(2, animator.UnhandledEventCount);
    }

    [Fact]
    public void Parameter_ids_are_stable_and_bad_state_names_are_refused()
    {
        Assert.Equal(Animator.StringToHash("Status"), Animator.StringToHash("Status"));
        Assert.NotEqual(Animator.StringToHash("Run"), Animator.StringToHash("Die"));
        Figure(out Animator animator, out _);
        animator.Controller = PlayerController(out _);
        animator.SetBool("Chase", true); // not declared: kept anyway
        Assert.True(animator.GetBool("Chase"));
        Assert.Throws<ArgumentException>(() => animator.Play("Swim"));
        // A name can be declared only once in a controller, even with another type.
        Assert.Throws<ArgumentException>(() => new AnimatorController("x").AddInt("a").AddBool("a"));
    }

    [Fact]
    public void Legacy_clip_shakes_and_puts_the_node_back()
    {
        var node = new SceneObject("tree");
        // A scale other than 1 shows that the node returns to its own rest pose and not to a
        // default one.
        node.Transform.LocalScale = new Vector3(0.8f);
        LegacyAnimation anim = node.AddComponent<LegacyAnimation>();
        anim.Clip = LegacyClip.Shake(0.35f);
        Assert.True(anim.Play());
        _host.Step(5);
        Assert.True(anim.IsPlaying);
        Assert.NotEqual(Quaternion.Identity, node.Transform.LocalRotation);
        anim.Play(); // a second harvest mid-shake restarts from the same rest pose
        // Longer than the 0.35 s shake, counted from the restart.
        _host.RunFor(0.5f);
        Assert.False(anim.IsPlaying);
        // Compared exactly, because a small remainder left by each harvest would add up and slowly
        // tilt the node.
        Assert.Equal(Quaternion.Identity, node.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.8f), node.Transform.LocalScale);
    }
}
