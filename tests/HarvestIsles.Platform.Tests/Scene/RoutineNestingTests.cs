/*
 * Checks that a routine which yields another iterator waits for it to finish before going on, two
 * levels deep. Three nested iterators append to one shared log while the host is stepped, so the
 * order of the log's entries shows which one ran when.
 */
using System.Collections;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Scene;

public sealed class RoutineNestingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Nester : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Outer()
        {
            Log.Add("outer in");
            yield return Middle();
            Log.Add("outer out");
        }

        private IEnumerator Middle()
        {
            Log.Add("middle in");
            yield return null;
            yield return Inner();
            Log.Add("middle out");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void A_yielded_iterator_runs_to_its_end_before_the_one_that_yielded_it_goes_on()
    {
        Nester n = new SceneObject("n").AddComponent<Nester>();
        RoutineHandle handle = n.StartRoutine(n.Outer());
        // Just two of the yields are plain null waits, one in Middle and one in Inner, so four
        // steps carry the chain to its end.
        for (int i = 0; i < 4; i++) _host.Step();

        Assert.Equal(new[] { "outer in", "middle in", "inner", "middle out", "outer out" }, n.Log);
        Assert.False(handle.IsRunning);
        Assert.Equal(nameof(Nester.Outer), handle.Name);
        Assert.Equal(0, _host.LiveRoutineCount);
    }
}
