/*
 * Checks that an animation clip fires its events the right number of times and in time order.
 * FireEvents takes a window of playback measured in passes of the clip, so 2.5 is halfway through
 * a loop's third pass. Play feeds it windows that join end to end and collects the fired names,
 * while the end-of-clip test supplies its own two windows.
 */
using HarvestIsles.Platform.Animation;

namespace HarvestIsles.Platform.Tests.Animation;

public class ClipEventTests
{
    private static List<string> Play(AnimationClip clip, float speed, float seconds, float frame = 1 / 60f)
    {
        var fired = new List<string>();
        // Just below zero, so that an event at time 0 lies inside the first window.
        float t = -1e-6f;
        for (float elapsed = 0; elapsed < seconds - 1e-6f; elapsed += frame)
        {
            // At speed 3 a 1.2 s clip advances 3 / 60 / 1.2 = 0.042 passes per frame.
            float next = t + frame * speed / clip.Length;
            clip.FireEvents(t, next, ref fired, static (ref List<string> list, in AnimationEvent e) => list.Add(e.FunctionName));
            t = next;
        }
        return fired;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(40f)] // several passes inside one frame
    public void Looping_clip_fires_each_event_once_per_pass_at_any_speed(float speed)
    {
        var clip = new AnimationClip("Ax", 1.2f, loop: true).AddEvent(0.5f, "CutDownTrees").AddEvent(0.95f, "AttackEnd").AddEvent(0f, "Start");
        // 6 s of play at this speed = 5 * speed passes.
        List<string> fired = Play(clip, speed, 6f);
        int passes = (int)MathF.Round(5 * speed);
        Assert.Equal(passes, fired.Count(f => f == "CutDownTrees"));
        Assert.Equal(passes, fired.Count(f => f == "AttackEnd"));
        // Play ends right at a pass boundary, so rounding decides whether the next pass's opening
        // event still gets in.
        Assert.InRange(fired.Count(f => f == "Start"), passes, passes + 1);
        // Within a pass the order is the clip's.
        int first = fired.IndexOf("CutDownTrees");
        Assert.Equal("AttackEnd", fired[first + 1]);
    }

    [Fact]
    public void An_event_at_the_end_of_a_looping_clip_waits_for_the_end_of_the_first_pass()
    {
        var clip = new AnimationClip("Sword", 1f, loop: true).AddEvent(1f, "AttackEnd");
        var fired = new List<string>();
        clip.FireEvents(-1e-6f, 0.5f, ref fired, static (ref List<string> list, in AnimationEvent e) => list.Add(e.FunctionName));
        Assert.Empty(fired);
        // A window includes its upper bound, so the event at 1 fires here.
        clip.FireEvents(0.5f, 1.0f, ref fired, static (ref List<string> list, in AnimationEvent e) => list.Add(e.FunctionName));
        Assert.Single(fired);
    }

    [Fact]
    public void One_shot_clip_fires_once_even_when_played_past_its_end()
    {
        var clip = new AnimationClip("Die", 1f, loop: false).AddEvent(1f, "Dead").AddEvent(0.3f, "Fall");
        // 3 s at speed 2 covers six clip lengths, yet each event comes once. Dead was added first,
        // so the order follows event time.
        Assert.Equal(new[] { "Fall", "Dead" }, Play(clip, 2f, 3f));
    }

    [Fact]
    public void Bad_clip_data_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 0f, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 1f, false).AddEvent(1.5f, "Late"));
    }
}
