/*
 * Checks the queue through which the ad service moves work onto the main thread: when entries run,
 * in which order, and what a throwing entry does to the others. Tests queue callbacks that note
 * the frame, the time or their own position, then step the host and compare the notes. Immediate
 * entries are taken as a batch once per frame, and delayed ones follow when their game time has
 * come. The last test queues from many threads at once while frames are draining.
 */
using HarvestIsles.Ads;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Tests.Ads;

public sealed class MainThreadQueueTests : AdsFixture
{
    [Fact]
    public void Delayed_entries_run_in_the_first_frame_at_their_time_after_that_frames_immediate_entries()
    {
        AdsManager ads = StartAds(sdk: null);
        var ran = new List<(string What, int Frame, double Time)>();
        double queuedAt = GameTime.Time;
        ads.QueueOnMainThread(_ => ran.Add(("delayed", GameTime.FrameCount, GameTime.Time)), null, 2f);
        ads.QueueOnMainThread(p => ran.Add(((string)p!, GameTime.FrameCount, GameTime.Time)), "late", 3f);

        // Four seconds of frames pass the later 3 second entry as well. One immediate entry is
        // queued before each step, so whichever frame runs the delayed entry also has an immediate
        // one to compare it with.
        for (int i = 0; i < 60 * 4; i++)
        {
            ads.QueueOnMainThread(p => ran.Add(((string)p!, GameTime.FrameCount, GameTime.Time)), "now");
            Host.Step();
        }

        int d = ran.FindIndex(r => r.What == "delayed");
        (_, int frame, double time) = ran[d];
        Assert.True(time >= queuedAt + 2f);
        // One frame earlier the time was still short of the 2 seconds, so no earlier frame could
        // have run the entry.
        Assert.True(time - Host.FrameTime < queuedAt + 2f, "it ran in the first frame at or after its time");
        // The same frame's immediate entry ran just before it.
        Assert.Equal(("now", frame), (ran[d - 1].What, ran[d - 1].Frame));
        Assert.Equal(1, ran.Count(r => r.What == "delayed"));
        Assert.Equal(1, ran.Count(r => r.What == "late"));
        Assert.True(ran.Single(r => r.What == "late").Time >= queuedAt + 3f);
        Assert.Empty(ads.listDelayedActions);
    }

    [Fact]
    public void Delayed_entries_wait_in_game_time()
    {
        AdsManager ads = StartAds(sdk: null);
        int runs = 0;
        ads.QueueOnMainThread(_ => runs++, null, 1f);
        GameTime.TimeScale = 0f;
        // Three seconds of frames at time scale 0 don't age the 1 second entry; once the scale is
        // back, it still needs its full second.
        Host.RunFor(3f);
        Assert.Equal(0, runs);
        GameTime.TimeScale = 1f;
        Host.RunFor(1.05f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Work_queued_while_a_batch_runs_waits_for_the_next_frame()
    {
        AdsManager ads = StartAds(sdk: null);
        var frames = new List<int>();
        ads.QueueOnMainThread(_ =>
        {
            frames.Add(GameTime.FrameCount);
            // Queued from inside a running entry. If the batch took in new arrivals, both notes
            // would carry the same frame number, and an entry that requeues itself would never let
            // the frame end.
            ads.QueueOnMainThread(_ => frames.Add(GameTime.FrameCount), null);
        }, null);
        Host.Step(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_failing_entry_ends_the_frames_draining_and_drops_the_rest_of_its_batch()
    {
        AdsManager ads = StartAds(sdk: null);
        var ran = new List<string>();
        ads.QueueOnMainThread(_ => ran.Add("a"), null);
        ads.QueueOnMainThread(_ => throw new InvalidOperationException("broken reward"), null);
        ads.QueueOnMainThread(_ => ran.Add("c"), null);
        // Due by the first frame, yet it doesn't run there: the exception ends that frame's
        // draining before the delayed entries get their turn.
        ads.QueueOnMainThread(_ => ran.Add("delayed"), null, 0.001f);
        int errors = Log.ErrorCount;

        Host.Step();
        Assert.Equal(new[] { "a" }, ran);
        // The exception is logged once and doesn't escape from the step.
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains("broken reward", Log.LastLine);

        // "c" had left the queue with its batch; the due delayed entry was still queued and runs now.
        Host.Step(2);
        Assert.Equal(new[] { "a", "delayed" }, ran);
    }

    [Fact]
    public void Many_threads_queueing_while_the_main_thread_drains_run_every_entry_once_on_the_main_thread_in_order()
    {
        AdsManager ads = StartAds(sdk: null);
        const int producers = 8, perProducer = 5000;
        var seen = new List<(int Producer, int Seq)>(producers * perProducer);
        int offMain = 0;
        // The list is filled without a lock, which works only while every entry runs on the main
        // thread; the counter reveals any that doesn't.
        Action<object?> record = p =>
        {
            if (Environment.CurrentManagedThreadId != MainThread) Interlocked.Increment(ref offMain);
            seen.Add(((int, int))p!);
        };
        // Holds the producers back until all of them exist, so that they queue at the same time.
        using var start = new ManualResetEventSlim();
        var threads = new Thread[producers];
        for (int t = 0; t < producers; t++)
        {
            // A for loop's variable is shared by the lambdas that capture it, so each thread needs
            // its own copy of the number.
            int producer = t;
            threads[t] = new Thread(() =>
            {
                start.Wait();
                for (int i = 0; i < perProducer; i++)
                {
                    ads.QueueOnMainThread(record, (producer, i));
                    if (i % 500 == 0) Thread.Yield();
                }
            })
            { IsBackground = true };
            threads[t].Start();
        }

        start.Set();
        int frames = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (seen.Count < producers * perProducer && DateTime.UtcNow < deadline)
        {
            Host.Step();
            frames++;
        }
        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(10)), "a producer is stuck");
        // One more frame after the producers have ended would bring out a leftover or repeated
        // entry, pushing the count past 8 x 5000 = 40000.
        Host.Step();

        Assert.Equal(producers * perProducer, seen.Count);
        Assert.Equal(0, offMain);
        Assert.True(frames > 1, "the draining overlapped the producers");
        // Holds the next sequence number expected from each producer. Order is required within one
        // producer only; entries of different producers may interleave freely.
        var next = new int[producers];
        foreach ((int producer, int seq) in seen)
        {
            Assert.Equal(next[producer], seq);
            next[producer]++;
        }
        Assert.Empty(ads.listNoDelayActions);
    }
}
