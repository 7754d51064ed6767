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
        _host.Step(50 * frames + 1);

        foreach (Stepper s in new[] { game, real })
        {
            Assert.Equal(50, s.Frames.Count);
            for (int i = 1; i < s.Frames.Count; i++) Assert.Equal(frames, s.Frames[i] - s.Frames[i - 1]);
        }
    }
}
