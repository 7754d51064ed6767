/*
 * Exercises the frame loop through a headless host: the order of lifecycle calls, deferred
 * destruction, routines and delayed calls, templates, transforms, background loading and undrawn
 * frames. Tests build objects, advance the host by steps or by seconds, and then read what their
 * components counted or logged. Recorder components write to one static log that the constructor
 * clears, so the host has to be stepped before the log shows anything that a frame raises. Two
 * tests also measure allocation on the current thread, and there the place of the first reading
 * decides what is counted.
 */
using System.Collections;
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Tests.Scene;

public sealed class FrameLoopTests : IDisposable
{
    /// <summary>
    /// Static so that recorders, which AddComponent constructs without arguments, can write to it.
    /// xUnit runs the tests of one class one after another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so positions in the log count from that test's own
    /// first call.
    /// </summary>
    public FrameLoopTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    private abstract class Recorder : Component
    {
        public string Label = "";
        protected internal override void OnCreate() => Calls.Add($"{Label}.create");
        protected internal override void OnStart() => Calls.Add($"{Label}.start");
        protected internal override void OnEnable() => Calls.Add($"{Label}.enable");
        protected internal override void OnDisable() => Calls.Add($"{Label}.disable");
        protected internal override void OnDestroy() => Calls.Add($"{Label}.destroy");
    }

    /// <summary>
    /// The marked orders include two neighbours, -100 and -99, and values on both sides of zero.
    /// Zero carries no attribute, which tests where an unmarked component falls.
    /// </summary>
    [StartOrder(-100)] private sealed class Minus100 : Recorder { }
    [StartOrder(-99)] private sealed class Minus99 : Recorder { }
    [StartOrder(-40)] private sealed class Minus40 : Recorder { }
    private sealed class Zero : Recorder { }
    [StartOrder(1)] private sealed class One : Recorder { }
    [StartOrder(2)] private sealed class Two : Recorder { }

    private sealed class Updater : Recorder
    {
        /// <summary>
        /// Set in the constructor because create and enable can be logged inside AddComponent,
        /// before the caller has a chance to assign a label.
        /// </summary>
        public Updater() => Label = "u";

        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void SceneStartsInStartOrderWithEveryCreationBeforeAnyStart()
    {
        _host.Scenes.Register("Main", _ =>
        {
            // Created in reverse so that only the start order can explain the result.
            new SceneObject("two").AddComponent<Two>().Label = "2";
            new SceneObject("one").AddComponent<One>().Label = "1";
            // Two unmarked components on one object tie in start order, so they must keep the
            // order in which they were added: 0a, then 0b.
            var zeros = new SceneObject("zeros");
            zeros.AddComponent<Zero>().Label = "0a";
            zeros.AddComponent<Zero>().Label = "0b";
            new SceneObject("m40").AddComponent<Minus40>().Label = "-40";
            new SceneObject("m99").AddComponent<Minus99>().Label = "-99";
            new SceneObject("m100").AddComponent<Minus100>().Label = "-100";
        });
        _host.Scenes.LoadScene("Main");
        _host.Step();
        string[] order = { "-100", "-99", "-40", "0a", "0b", "1", "2" };
        Assert.Equal(order.Select(o => o + ".create"), Calls.Where(c => c.EndsWith(".create")));
        Assert.Equal(order.Select(o => o + ".start"), Calls.Where(c => c.EndsWith(".start")));
        // The two checks above each look at one kind of call. This one compares them: the last
        // create in the whole scene must come before the first start.
        Assert.True(Calls.FindLastIndex(c => c.EndsWith(".create")) < Calls.FindIndex(c => c.EndsWith(".start")));
    }

    [Fact]
    public void ActivationChangesRaiseEnableAndDisableAndStopUpdates()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        Updater u = child.AddComponent<Updater>();
        u.Label = "u";
        _host.Step(3);
        Assert.Equal(3, u.Updates);
        parent.SetActive(false);
        // Switching the parent off leaves the child's own flag set, which is why switching only
        // the parent on again is enough to bring the child back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _host.Step(3);
        Assert.Equal(3, u.Updates);
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(4, u.Updates);
        // Enable appears twice but start only once, because coming back to life does not start a
        // component again.
        Assert.Equal(new[] { "u.create", "u.enable", "u.start", "u.disable", "u.enable" }, Calls);

        // Here the object stays active and only the component is switched off, which must stop
        // updates and raise disable just the same.
        u.Enabled = false;
        _host.Step();
        Assert.Equal(4, u.Updates);
        Assert.Equal("u.disable", Calls[^1]);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var obj = new SceneObject("doomed");
        obj.AddComponent<Zero>().Label = "z";
        new SceneObject("kid", obj.Transform);
        _host.Step();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        // The child is looked up through its doomed parent, so the whole branch must still be in
        // the scene until the next step ends.
        Assert.NotNull(_host.Scenes.ActiveScene.Find("doomed/kid"));
        _host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Null(_host.Scenes.ActiveScene.Find("doomed"));
        // Skips the create, enable and start entries of the one recorder. The child has no
        // recorder and adds nothing to the log.
        Assert.Equal(new[] { "z.disable", "z.destroy" }, Calls.Skip(3));
    }

    [Fact]
    public void FindFollowsPathsOfChildNames()
    {
        var root = new SceneObject("Panel");
        var content = new SceneObject("Content", root.Transform);
        var gold = new SceneObject("NeedGold", content.Transform);
        Assert.Same(gold.Transform, root.Transform.Find("Content/NeedGold"));
        Assert.Same(content.Transform, root.Transform.Find("Content"));
        // A missing last name and a path that runs on past a leaf both give null, not an
        // exception.
        Assert.Null(root.Transform.Find("Content/Missing"));
        Assert.Null(root.Transform.Find("Content/NeedGold/Deeper"));
        // A search from the scene begins with the root object's own name, while Transform.Find
        // begins with the names of children.
        Assert.Same(gold, _host.Scenes.ActiveScene.Find("Panel/Content/NeedGold"));
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Calls is a counter here and hides the outer class's static log of the same name.
        /// </summary>
        public int GameTicks, RealTicks, Calls;
        public bool Ended;

        // Run by one test alone, so its first runs in the process are that test's to measure.
        public void Pong() => Calls++;

        /// <summary>
        /// Adds 10 where the others add 1, so a total shows which method ran: 13 is three single
        /// calls and one of these.
        /// </summary>
        public void Pang() => Calls += 10;

        public IEnumerator GameClock()
        {
            // Never ends by itself, so the routine lives until it is stopped by name or its object
            // is deactivated.
            while (true)
            {
                yield return Wait.Seconds(1f);
                GameTicks++;
            }
        }

        public IEnumerator RealClock()
        {
            while (true)
            {
                yield return Wait.Realtime(1f);
                RealTicks++;
            }
        }

        public IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Ended = true;
        }

        public void Ping() => Calls++;
    }

    [Fact]
    public void GameTimeWaitsStandStillAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        Waiter w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.GameClock());
        w.StartRoutine(w.RealClock());
        // Each wait starts at the frame it resumed in, so ticks drift by up to a frame each: allow for it.
        _host.RunFor(2.1f);
        Assert.Equal((2, 2), (w.GameTicks, w.RealTicks));
        // Over the next 3.1 seconds game time stays at 2.1, so its count holds at 2, while real
        // time reaches 5.2 and its count 5.
        GameTime.TimeScale = 0f;
        _host.RunFor(3.1f);
        Assert.Equal((2, 5), (w.GameTicks, w.RealTicks));
        GameTime.TimeScale = 1f;
        // Game time goes on from where it stood, 2.1 + 1.1 = 3.2, giving 3 ticks. Real time is at
        // 6.3, giving 6.
        _host.RunFor(1.1f);
        Assert.Equal((3, 6), (w.GameTicks, w.RealTicks));

        // The routine was started from an enumerator but is stopped by the name of the method that
        // made it. The real-time routine must not be touched, and reaches 8 ticks at 8.3 seconds.
        w.StopRoutine(nameof(Waiter.GameClock));
        _host.RunFor(2f);
        Assert.Equal((3, 8), (w.GameTicks, w.RealTicks));
        // Deactivation ends the remaining routine instead of pausing it, which is why the live
        // count below is 0 and not 1.
        w.SceneObject.SetActive(false);
        _host.RunFor(2f);
        Assert.Equal(8, w.RealTicks);
        Assert.Equal(0, _host.LiveRoutineCount);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrame()
    {
        Waiter w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.EndOfFrame());
        Assert.False(w.Ended);
        // A single step has to be enough: a wait that resumed one frame later would leave Ended
        // false here.
        _host.Step();
        Assert.True(w.Ended);
    }

    [Fact]
    public void DelayedCallsRunOnceOnTimeAndEndWithTheirComponent()
    {
        Waiter w = new SceneObject("w").AddComponent<Waiter>();
        w.CallLater(nameof(Waiter.Ping), 1f);
        Assert.True(w.IsCallPending(nameof(Waiter.Ping)));
        _host.RunFor(0.9f);
        Assert.Equal(0, w.Calls);
        // Brings the total to 1.1 seconds, just past the delay of 1. The two further seconds after
        // it would show a call that repeated.
        _host.RunFor(0.2f);
        Assert.Equal(1, w.Calls);
        _host.RunFor(2f);
        Assert.Equal(1, w.Calls);

        w.CallLater(nameof(Waiter.Ping), 1f);
        w.CancelCalls(nameof(Waiter.Ping));
        _host.RunFor(2f);
        Assert.Equal(1, w.Calls);

        w.CallLater(nameof(Waiter.Ping), 1f);
        // The call is still pending when its owner goes, so it must be dropped and the count must
        // stay at 1.
        SceneObject.Destroy(w.SceneObject);
        _host.RunFor(2f);
        Assert.Equal(1, w.Calls);
        // An unknown method name fails at once in CallLater, not later in the frame where the call
        // would fall due.
        Assert.Throws<ArgumentException>(() => new SceneObject("x").AddComponent<Waiter>().CallLater("NoSuchMethod", 1f));
    }

    [Fact]
    public void AWholeIslandOfPendingCallsAllocatesNothing()
    {
        // Every node of an island waits on its regrowth at once: more calls pending than ever before must
        // not cost the frame loop an allocation.
        var waiters = Enumerable.Range(0, 150).Select(i => new SceneObject("n" + i).AddComponent<Waiter>()).ToArray();
        // Only one call is pending at a time in this warm-up, so the jump to 150 pending calls
        // falls inside the measured part.
        for (int i = 0; i < 3; i++) // the lookup and the runtime's invoker are made on first uses
        {
            waiters[0].CallLater(nameof(Waiter.Ping), 0f);
            _host.Step();
        }
        // The counter covers the current thread only, so it sees the frame loop's allocations
        // because the host is stepped on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Waiter w in waiters) w.CallLater(nameof(Waiter.Ping), 0.5f);
        _host.RunFor(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first waiter has its three warm-up calls as well as the measured one, 3 + 1 = 4.
        Assert.All(waiters, w => Assert.Equal(w == waiters[0] ? 4 : 1, w.Calls));
    }

    [Fact]
    public void ADelayedCallsFirstRunsAllocateNothing()
    {
        // The method is looked up when the call is made; the frames it then runs in (the first and second
        // included, where reflection would build its invoker) must not pay for it.
        Waiter w = new SceneObject("w").AddComponent<Waiter>();
        // Empty steps take the component's start and the loop's own first-use costs out of the
        // measurement.
        for (int i = 0; i < 3; i++) _host.Step();
        // Made before the first reading, so the method lookup may allocate and only the frames
        // that follow are held to zero.
        w.CallRepeating(nameof(Waiter.Pong), 0.5f, 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls fall due at 0.5, 1.0 and 1.5 seconds, so 1.6 seconds holds exactly three.
        _host.RunFor(1.6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, w.Calls);

        // Looked up ahead (as components do at creation), a method's first call costs nothing either.
        w.CancelCalls(nameof(Waiter.Pong));
        // Preparing comes before the new reading, so this time CallLater itself is inside the
        // measured part and must not allocate.
        w.PrepareCall(nameof(Waiter.Pang));
        before = GC.GetAllocatedBytesForCurrentThread();
        w.CallLater(nameof(Waiter.Pang), 0.1f);
        _host.RunFor(0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(13, w.Calls);
    }

    [Fact]
    public void SeededRngRepeatsItsDraws()
    {
        int[] Draw()
        {
            Rng.Seed(1234);
            // ToArray makes the draws right after seeding. Left lazy, both sequences would be
            // drawn during the comparison, from one shared generator, and would differ.
            return Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
        Rng.Seed(1);
        Assert.All(Enumerable.Range(0, 200).Select(_ => Rng.Range(3f, 4f)), v => Assert.InRange(v, 3f, 4f));
        // An empty integer range returns its bound and does not throw.
        Assert.Equal(5, Rng.Range(5, 5));
    }

    private sealed class Linked : Component
    {
        public SceneObject? Target;
        public List<Transform> Points = new(16);
        public Dictionary<string, int> Named = new(20);
        public Action? Handler;
    }

    [Fact]
    public void InstantiateCopiesDeeplyAndPointsInnerReferencesAtTheCopy()
    {
        SceneObject template = SceneObject.CreateTemplate("Tree");
        // The layer and the position below differ from the defaults, so the final assertions can
        // tell copied values from fresh ones.
        var model = new SceneObject("Model", template.Transform) { Layer = 6 };
        model.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Lies outside the template, so the copy must keep pointing at this same object, while
        // references to Model are redirected to the copied Model.
        var outside = new SceneObject("outside");
        Linked link = template.AddComponent<Linked>();
        link.Target = model;
        link.Points.Add(model.Transform);
        link.Points.Add(outside.Transform);
        // Set so that the null check on the copy means something: delegates are not carried over
        // by Instantiate.
        link.Handler = () => { };

        SceneObject copy = SceneObject.Instantiate(template);
        Linked copied = copy.GetComponent<Linked>()!;
        Transform copiedModel = copy.Transform.Find("Model")!;
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copiedModel.SceneObject, copied.Target);
        Assert.NotSame(link.Points, copied.Points);
        Assert.Same(copiedModel, copied.Points[0]);
        Assert.Same(outside.Transform, copied.Points[1]);
        // Collections sized up front for play keep their room in the copy, or its first use in play grows them.
        Assert.True(copied.Points.Capacity >= 16);
        Assert.NotSame(link.Named, copied.Named);
        // EnsureCapacity(0) asks for no growth and returns the present capacity, which makes it a
        // way to read it.
        Assert.True(copied.Named.EnsureCapacity(0) >= 20);
        Assert.Null(copied.Handler);
        Assert.Equal(6, copiedModel.SceneObject.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copiedModel.LocalPosition);
    }

    [Fact]
    public void TransformHierarchyKeepsWorldPoseWhenReparented()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(10, 0, 5);
        // The world offset is (0, 0, 5). With a turned by 90 degrees its right axis points along
        // world -Z, so the offset becomes -5 on local X.
        b.Transform.SetParent(a.Transform, keepWorldPosition: true);
        AssertNear(new Vector3(10, 0, 5), b.Transform.Position);
        AssertNear(new Vector3(-5, 0, 0), b.Transform.LocalPosition);
        // Turning +90 about Y points forward (+Z) to the right (+X).
        AssertNear(Vector3.UnitX, a.Transform.Forward);
        // Without keeping the world position, the local values stay as they are and become the
        // world values once there is no parent.
        b.Transform.SetParent(null, keepWorldPosition: false);
        AssertNear(new Vector3(-5, 0, 0), b.Transform.Position);

        foreach (Vector3 e in new[] { new Vector3(10, 20, 30), new Vector3(350, 180, 5), new Vector3(0, 270, 0) })
        {
            // Compares rotations and not angles, because different Euler angles can describe the
            // same rotation.
            AssertNear(Quat.Euler(e), Quat.Euler(Quat.ToEuler(Quat.Euler(e))));
        }
    }

    [Fact]
    public void BackgroundLoadHoldsActivationUntilAllowed()
    {
        int built = 0;
        _host.Scenes.Register("Slow", Steps);
        IEnumerable<float> Steps(GameScene s)
        {
            for (int i = 0; i < 10; i++)
            {
                new SceneObject($"piece{i}").AddComponent<Zero>().Label = $"p{i}";
                built++;
                // Reports 0.1 after the first piece and 1.0 after the tenth, and gives the loader
                // a point to pause after each piece.
                yield return (i + 1) / 10f;
            }
        }
        _host.Scenes.BuildBudgetSeconds = 0f;
        SceneLoadOperation op = _host.Scenes.LoadSceneAsync("Slow");
        op.AllowSceneActivation = false;
        _host.Step(3);
        Assert.InRange(op.Progress, 0.01f, 0.9f);
        _host.Step(20);
        Assert.Equal(10, built);
        // The last step reported 1.0, but progress reads 0.9 as long as activation is held back.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // All ten components exist by now, yet none has been created or enabled: those calls wait
        // for activation.
        Assert.Empty(Calls);
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Slow", _host.Scenes.ActiveScene.Name);
        Assert.Equal(10, Calls.Count(c => c.EndsWith(".create")));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    private sealed class CountingRenderer : IRenderer
    {
        public int Draws;

        public void Draw(GameHost host) => Draws++;
    }

    [Fact]
    public void A_frame_that_is_not_drawn_still_runs_the_game_and_its_timers()
    {
        var renderer = new CountingRenderer();
        _host.Renderer = renderer;
        Updater u = new SceneObject("u").AddComponent<Updater>();
        int due = 0;
        u.StartRoutine(Countdown(() => due++));
        // 25 frames of 0.05 seconds make 1.25 seconds of game time, enough for the one-second
        // countdown to finish once.
        for (int i = 0; i < 25; i++) _host.Frame(0.05f, draw: false);

        Assert.Equal(0, renderer.Draws);
        Assert.Equal(25, u.Updates);
        Assert.InRange(GameTime.Time, 1.249, 1.251);
        Assert.Equal(1, due);
        // Leaving out the draw argument does draw, so the zero above comes from draw: false and
        // not from a renderer that was never attached.
        _host.Frame(0.05f);
        Assert.Equal(1, renderer.Draws);
    }

    private static IEnumerator Countdown(Action done)
    {
        yield return new WaitSeconds(1f);
        done();
    }
}
