/*
 * Checks how long waits and timers take when the host advances the clocks by a fixed sixtieth of a
 * second per step. Routines and timed calls note the frame or time at which they resume, the host
 * is stepped or run for a span, and the notes are then compared. The clocks are static state on
 * GameTime, which one test sets directly to imitate a long session.
 */
using System.Collections;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Tests.Scene;

public sealed class WaitTimingTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose() => _host.Dispose();

    private sealed class Stepper : Component
    {
        public readonly List<int> Frames = new();

        public IEnumerator Ticks(WaitInstruction wait, int count)
        {
            for (int i = 0; i < count; i++)
            {
                // The same wait object is yielded on every pass, so it has to measure a fresh span
                // each time it is used.
                yield return wait;
                Frames.Add(GameTime.FrameCount);
            }
        }
    }

    [Theory]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    public void Waits_of_whole_frames_take_exactly_those_frames_however_the_time_rounds(float seconds, int frames)
    {
        Stepper game = new SceneObject("game").AddComponent<Stepper>();
        Stepper real = new SceneObject("real").AddComponent<Stepper>();
        _host.Step(30); // a clock that has run a while rounds differently from one at zero
        game.StartRoutine(game.Ticks(new WaitSeconds(seconds), 50));
        real.StartRoutine(real.Ticks(new WaitRealtime(seconds), 50));
        // At 60 frames a second 0.05 s is 3 frames, so 50 waits need 150 steps; one more leaves a
        // frame to spare.
        _host.Step(50 * frames + 1);

        foreach (Stepper s in new[] { game, real })
        {
            Assert.Equal(50, s.Frames.Count);
            // Gaps are taken between neighbouring resumes, so a single wait that is a frame short
            // or long fails even if the total comes out right.
            for (int i = 1; i < s.Frames.Count; i++) Assert.Equal(frames, s.Frames[i] - s.Frames[i - 1]);
        }
    }

    private sealed class Regrowth : Component
    {
        public readonly List<double> Calls = new();

        public void Grow() => Calls.Add(GameTime.Time);
    }

    [Fact]
    public void Two_hours_of_frames_make_two_hours_of_game_time()
    {
        _host.RunFor(7200f);
        Assert.InRange(GameTime.Time, 7199.99, 7200.01);
        Assert.InRange(GameTime.UnscaledTime, 7199.99, 7200.01);
    }

    [Theory]
    [InlineData(524288.0)] // 2^19 s: a float clock no longer moves by a frame's time here
    [InlineData(3.0e7)] // about a year left open
    public void Timers_still_run_in_a_game_left_open_for_days(double openFor)
    {
        GameTime.Time = openFor;
        GameTime.UnscaledTime = openFor;
        var node = new SceneObject("node").AddComponent<Regrowth>();
        Stepper real = new SceneObject("real").AddComponent<Stepper>();
        _host.Step();
        node.CallLater(nameof(Regrowth.Grow), 60f);
        real.StartRoutine(real.Ticks(new WaitRealtime(5f), 1));
        double from = GameTime.Time;

        _host.RunFor(61f);

        Assert.InRange(GameTime.Time - from, 60.99, 61.01);
        double call = Assert.Single(node.Calls);
        // The call may come a millisecond early through rounding, or up to a frame and a half
        // (0.025 s) late.
        Assert.InRange(call - from, 60.0 - 1e-3, 60.0 + 1.5 / 60.0);
        Assert.Single(real.Frames);
    }
}
