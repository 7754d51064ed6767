/*
 * Tests particle effects and trails by stepping a headless host and looking at counts, positions
 * and stop notifications. An effect emits for its duration, or until Stop when it loops, and
 * counts as playing until its last particle has died; only then is Stopped raised. The expected
 * times are therefore duration plus lifetime. A parent effect also starts its child effects and
 * waits for them.
 */
using System.Numerics;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Effects;

public sealed class EffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds an effect that releases 12 particles at time 0 and then 20 a second. Adding the
    /// component to an active object already starts it, so the settings must be in place before the
    /// host's first step.
    /// </summary>
    private static ParticleEffect Burst(string name, float duration, float lifetime)
    {
        var o = new SceneObject(name);
        ParticleEffect fx = o.AddComponent<ParticleEffect>();
        fx.Settings.Duration = duration;
        fx.Settings.RateOverTime = 20f;
        fx.Settings.Bursts.Add(new ParticleBurst(0f, 12));
        // Equal bounds give each particle the same lifetime, which makes the stop time
        // predictable.
        fx.Settings.StartLifetimeMin = fx.Settings.StartLifetimeMax = lifetime;
        return fx;
    }

    [Fact]
    public void Stop_notification_arrives_once_after_the_duration_and_the_last_particle()
    {
        ParticleEffect fx = Burst("TreeGreenEffect", duration: 1f, lifetime: 0.5f);
        double? stoppedAt = null;
        int stops = 0;
        fx.StopAction = ParticleStopAction.Deactivate;
        fx.Stopped += _ =>
        {
            stops++;
            stoppedAt = HarvestIsles.Platform.Timing.GameTime.Time;
        };
        // Playing on activation, as a pooled effect does.
        Assert.True(fx.IsPlaying);
        _host.Step();
        Assert.True(fx.ParticleCount >= 12, "the opening burst");

        _host.RunFor(0.95f);
        Assert.Null(stoppedAt);
        // Just under 1 s has been played, so the duration is not over yet.
        Assert.True(fx.IsEmitting);
        _host.RunFor(1.5f);
        Assert.Equal(1, stops);
        // The last particles are born just before 1 s and live 0.5 s, so the stop is due near 1.5
        // s.
        Assert.InRange(stoppedAt!.Value, 1.45f, 1.6f);
        Assert.False(fx.SceneObject.ActiveSelf, "the effect frees its pool slot");

        // Taken from the pool again, it plays again and stops again.
        fx.SceneObject.SetActive(true);
        // Activation alone restarts the effect, and 2 s is enough for another full run of 1.5 s.
        _host.RunFor(2f);
        Assert.Equal(2, stops);
    }

    [Fact]
    public void Looping_effect_runs_until_stopped_and_then_lets_its_particles_die()
    {
        ParticleEffect fx = Burst("CoinEffect", duration: 0.5f, lifetime: 0.4f);
        fx.Loop = true;
        int stops = 0;
        fx.Stopped += _ => stops++;
        // Six times the duration, so a loop that ended after a pass would be noticed.
        _host.RunFor(3f);
        Assert.Equal(0, stops);
        Assert.True(fx.ParticleCount > 0);
        fx.Stop();
        // Stop only ends emission; the particles in the air keep the effect playing for up to
        // their 0.4 s lifetime.
        Assert.True(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
        _host.RunFor(0.5f);
        Assert.Equal(1, stops);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_fade_and_fly_from_the_effect_and_respect_the_cap()
    {
        ParticleEffect fx = Burst("Sparks", duration: 1f, lifetime: 1f);
        fx.Transform.Position = new Vector3(5, 1, 5);
        // Below the burst of 12, so the cap cuts the burst short and leaves no room for the steady
        // emission.
        fx.Settings.MaxParticles = 8;
        fx.Settings.StartColor = new Vector4(1, 0.5f, 0, 1);
        fx.Settings.Gravity = Vector3.Zero;
        fx.Play();
        _host.Step();
        Assert.Equal(8, fx.ParticleCount);
        _host.RunFor(0.5f);
        foreach (Particle p in fx.Particles)
        {
            // The particles are about half-way through their 1 s life, so alpha has dropped from 1
            // to around 0.5.
            Assert.InRange(p.Color.W, 0.3f, 0.7f);
            // WorldPosition is used so that the distance is measured in the same space as the
            // effect's own position. Gravity is off, so no fall adds to it.
            float d = Vector3.Distance(fx.WorldPosition(p), new Vector3(5, 1, 5));
            Assert.InRange(d, 0.4f, 1.2f);
        }
    }

    [Fact]
    public void An_effect_with_child_effects_stops_when_the_last_of_them_has()
    {
        ParticleEffect smoke = Burst("SmokeEffect", duration: 0.2f, lifetime: 0.2f);
        ParticleEffect sparks = Burst("Sparks", duration: 1f, lifetime: 0.3f);
        // With its own start on activation turned off, the child relies on the parent's Play.
        sparks.PlayOnEnable = false;
        sparks.Transform.SetParent(smoke.Transform);
        smoke.Play();
        Assert.True(sparks.IsPlaying);
        int stops = 0;
        smoke.Stopped += _ => stops++;
        _host.RunFor(0.8f);
        // Smoke alone would be done after 0.4 s, but sparks needs 1 + 0.3 s, so at 0.8 s the
        // parent must still wait.
        Assert.Equal(0, stops);
        _host.RunFor(0.8f);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_settings_when_they_change_them()
    {
        SceneObject template = SceneObject.CreateTemplate("HurtEffect");
        ParticleEffect t = template.AddComponent<ParticleEffect>();
        t.Settings.Bursts.Add(new ParticleBurst(0f, 5));
        ParticleEffect a = SceneObject.Instantiate(template).GetComponent<ParticleEffect>()!;
        ParticleEffect b = SceneObject.Instantiate(template).GetComponent<ParticleEffect>()!;
        // Changing one copy's settings must not reach the template or the other copy, even if they
        // shared them until now.
        a.Settings.Bursts.Add(new ParticleBurst(0.5f, 5));
        Assert.Single(b.Settings.Bursts);
        Assert.Single(t.Settings.Bursts);
        _host.Step();
        // Only the template's single burst of 5 fires for the unchanged copy.
        Assert.Equal(5, b.ParticleCount);
    }

    [Fact]
    public void Trail_records_the_path_drops_old_points_and_starts_fresh_when_switched_on()
    {
        var arrow = new SceneObject("BowArrow");
        var trailObject = new SceneObject("Trail", arrow.Transform);
        TrailRenderer trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        for (int i = 0; i < 30; i++)
        {
            arrow.Transform.Position = new Vector3(i * 0.2f, 1, 0);
            _host.Step();
        }
        Assert.InRange(trail.PointCount, 11, 13); // 0.2 s at 60 frames a second
        // Points run from oldest to newest, so the last one is the arrow's final position: 29 *
        // 0.2 = 5.8.
        Assert.Equal(5.8f, trail.GetPoint(trail.PointCount - 1).Position.X, 3);
        Assert.True(trail.ColourAt(0).W < trail.ColourAt(trail.PointCount - 1).W, "the tail is fainter than the head");

        // The arrow jumps while the trail is off. Had the old points been kept, a streak would be
        // drawn from 5.8 to -20.
        trail.Enabled = false;
        arrow.Transform.Position = new Vector3(-20, 0, 0);
        _host.Step();
        trail.Enabled = true;
        _host.Step();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(-20f, trail.GetPoint(0).Position.X);
    }
}
