using System.Numerics;
using System.Runtime.Intrinsics;
using HarvestIsles.Platform.Effects;

namespace HarvestIsles.Platform.Hosting;

/// <summary>
/// Runs, once and off the main thread, the engine code whose first use would otherwise be compiled in the
/// middle of play: ahead-of-time compiled code leaves out the framework's vector maths (rotations from
/// large angles, blends) and generic code over the engine's own value types (a particle effect's bursts and
/// particles), and compiling one of them on first use holds that frame for a few milliseconds. Nothing here
/// touches a scene; compiled code is shared, so the main thread then finds it ready.
/// </summary>
public static class FirstUse
{
    private static int _started;

    /// <summary>Starts the warm-up on a worker (once per process); <paramref name="more"/> runs there too, after the engine's.</summary>
    public static Task? WarmAhead(Action? more = null)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return null;
        return Task.Run(() =>
        {
            try
            {
                Warm();
                more?.Invoke();
            }
            catch (Exception e)
            {
                // A warm-up that fails costs only the compiling it would have saved.
                Log.Warn($"warming up first-use code failed: {e.GetType().Name}: {e.Message}");
            }
        });
    }

    /// <summary>The warm-up itself, on the calling thread.</summary>
    public static void Warm()
    {
        float sink = 0f;
        // Rotations from angles small and large (the large ones take their own path), blends and matrices.
        foreach (float a in stackalloc float[] { 0.3f, 40_000f, -1e6f })
        {
            Quaternion q = Quaternion.CreateFromYawPitchRoll(a, a * 0.5f, a * 0.25f);
            Matrix4x4 m = Matrix4x4.CreateFromYawPitchRoll(a, a, a) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(a, 1f, 2f);
            Vector3 v = Vector3.Lerp(new Vector3(a), Vector3.One, 0.5f) + Vector3.Transform(Vector3.One, q);
            Vector4 w = Vector4.Lerp(new Vector4(a), Vector4.One, 0.5f) + Vector4.Transform(Vector4.One, m);
            Quaternion s = Quaternion.Slerp(q, Quaternion.Identity, 0.5f) * Quaternion.Lerp(q, Quaternion.Identity, 0.5f);
            sink += v.X + w.Y + s.Z + m.M11 + MathF.Sin(a) + MathF.Cos(a);
        }
        // The vector maths the framework's rotations and blends call once their fast versions are compiled
        // during play (the slower first versions work without them): sines and cosines of small and large
        // angles, blends, in the widths the framework uses.
        foreach (float a in stackalloc float[] { 0.3f, 40_000f })
        {
            (Vector128<float> sin4, Vector128<float> cos4) = Vector128.SinCos(Vector128.Create(a, -a, a * 0.5f, 1f));
            (Vector256<float> sin8, Vector256<float> cos8) = Vector256.SinCos(Vector256.Create(a));
            (Vector128<double> sin2, Vector128<double> cos2) = Vector128.SinCos(Vector128.Create((double)a, -a));
            (Vector256<double> sinD, Vector256<double> cosD) = Vector256.SinCos(Vector256.Create((double)a));
            Vector128<float> lerp = Vector128.Lerp(sin4, cos4, Vector128.Create(0.5f));
            sink += sin4.GetElement(0) + cos8.GetElement(0) + sin8.GetElement(1) + (float)(sin2.GetElement(0) + cos2.GetElement(1) + sinD.GetElement(0) + cosD.GetElement(0))
                + lerp.GetElement(2) + Vector128.Sin(sin4).GetElement(0) + Vector128.Cos(cos4).GetElement(0);
        }
        // A particle effect's first burst and its particles' walk.
        var settings = new ParticleSettings { MaxParticles = 4, Duration = 0.5f };
        settings.Bursts.Add(new ParticleBurst(0f, 2));
        var sim = new ParticleSimulation();
        sim.Start(1);
        for (int i = 0; i < 3; i++) sim.Step(settings, 0.1f, Vector3.Zero, Quaternion.Identity);
        foreach (Particle p in sim.Live) sink += p.Position.X;
        GC.KeepAlive(sink);
    }
}
