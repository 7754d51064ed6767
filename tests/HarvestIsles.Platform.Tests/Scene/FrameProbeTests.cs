/*
 * Attaches a recording probe to the host for one step and checks the order of the stages and the
 * bytes charged to each component. The Wasteful component allocates a different amount in its
 * update and in its routine, so the two charges can be told apart.
 */
using System.Collections;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Scene;

/// <summary>The benchmarks read where a frame goes through the probe; it must see every stage and step, charged to its owner.</summary>
public sealed class FrameProbeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : IFrameProbe
    {
        public readonly List<string> Seen = new();
        public readonly Dictionary<(string, Type), long> Bytes = new();

        public void FrameStarting() => Seen.Add("frame");

        public void StageDone(FrameStage stage) => Seen.Add(stage.ToString());

        public void StepMeasured(string kind, object owner, long ticks, long bytes)
        {
            Seen.Add($"{kind} {owner.GetType().Name}");
            // Adds up over repeated reports, so several steps of one kind and owner type share a
            // single total.
            Bytes[(kind, owner.GetType())] = Bytes.GetValueOrDefault((kind, owner.GetType())) + bytes;
        }
    }

    private sealed class Wasteful : Component
    {
        public object? Kept;

        protected internal override void OnUpdate() => Kept = new byte[1000];

        protected internal override void OnStart() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Kept = new byte[500];
                yield return null;
            }
        }
    }

    [Fact]
    public void A_probe_sees_the_stages_in_order_and_charges_each_step_to_its_owner()
    {
        new SceneObject("w").AddComponent<Wasteful>();
        // Runs without the probe so that OnStart has already launched the routine and the probed
        // step contains only regular work.
        _host.Step();
        var probe = new Recorder();
        _host.Probe = probe;
        _host.Step();
        // If the detached probe were still called, the next step would add a second run of stages
        // and break the exact list below.
        _host.Probe = null;
        _host.Step();

        // Step entries such as "update Wasteful" do not parse as a stage and drop out.
        string[] stages = probe.Seen.Where(s => s == "frame" || Enum.TryParse<FrameStage>(s, out _)).ToArray();
        Assert.Equal(new[] { "frame", "Input", "Physics", "Update", "RoutinesAndAnimation", "LateUpdate", "EndOfFrame", "SceneLoading" }, stages);
        // The range leaves room for the array's own overhead above its 1000 bytes.
        Assert.InRange(probe.Bytes[("update", typeof(Wasteful))], 1000, 1100);
        Assert.InRange(probe.Bytes[("routine", typeof(Wasteful))], 500, 600);
        // A stage is reported when it is done, so its step comes directly before it.
        Assert.Equal(probe.Seen.IndexOf("Update") - 1, probe.Seen.IndexOf("update Wasteful"));
    }
}
