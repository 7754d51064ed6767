using System.Numerics;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The short moment of joy after a good deed (an island cleared, a building paid, an upgrade, a new tool, a
/// reward claimed): stars and confetti burst from a point on the HUD and fall away, and what was earned
/// gets a quick scale punch. Every spark is made once and reused; nothing here takes taps, and all is
/// over within <see cref="Seconds"/> so the player is never held up.
/// </summary>
public sealed class Celebration : Component
{
    /// <summary>The longest a spark or a punch lasts.</summary>
    public const float Seconds = 0.9f;

    public const float PunchSeconds = 0.3f;

    public const float PunchSize = 0.22f;

    private const float Gravity = -1500f;

    private static readonly Color[] Tints =
    {
        Color.Hex("#FFD23F"), Color.Hex("#FF6B6B"), Color.Hex("#4DBB6A"), Color.Hex("#4DA6FF"), Color.Hex("#C77DFF"), Color.White,
    };

    public static Celebration? Instance { get; private set; }

    /// <summary>The reusable sparks, made by the HUD builder; a spark is free while inactive.</summary>
    public readonly List<Image> sparks = new();

    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _spin = Array.Empty<float>();
    private int _next;

    private readonly Transform?[] _punched = new Transform?[4];
    private readonly Vector3[] _punchBase = new Vector3[4];
    private readonly float[] _punchAge = new float[4];

    /// <summary>Sparks in flight; 0 once a celebration is over.</summary>
    public int ActiveSparks { get; private set; }

    /// <summary>Scale punches still running.</summary>
    public int ActivePunches { get; private set; }

    protected override void OnCreate() => Instance = this;

    // The sparks are all there once the HUD is built: their state is made now, not at the first burst in play.
    protected override void OnStart() => EnsureState();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void EnsureState()
    {
        if (_age.Length == sparks.Count) return;
        _velocity = new Vector2[sparks.Count];
        _age = new float[sparks.Count];
        _life = new float[sparks.Count];
        _spin = new float[sparks.Count];
    }

    /// <summary>
    /// Bursts <paramref name="count"/> sparks from <paramref name="at"/> (a local position on the HUD, (0, 0)
    /// the centre) and punches <paramref name="punch"/> if given. With all sparks in flight the oldest are reused.
    /// </summary>
    public void Burst(Vector2 at, int count, Transform? punch = null)
    {
        EnsureState();
        if (punch != null) Punch(punch);
        int n = Math.Min(count, sparks.Count);
        for (int k = 0; k < n; k++)
        {
            int i = _next;
            _next = (_next + 1) % sparks.Count;
            Image spark = sparks[i];
            float angle = Rng.Range(-0.35f, MathF.PI + 0.35f);
            float speed = Rng.Range(1000f, 1900f);
            _velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            _age[i] = 0f;
            _life[i] = Rng.Range(0.55f, Seconds);
            _spin[i] = Rng.Range(-540f, 540f);
            spark.Color = Tints[Rng.Range(0, Tints.Length)];
            Transform t = spark.Transform;
            t.LocalPosition = new Vector3(at.X, at.Y, 0f);
            t.LocalScale = Vector3.One;
            if (!spark.SceneObject.ActiveSelf)
            {
                spark.SceneObject.SetActive(true);
                ActiveSparks++;
            }
        }
    }

    /// <summary>A quick grow-and-settle of <paramref name="target"/>; a target punched again restarts from its resting size.</summary>
    public void Punch(Transform target)
    {
        int slot = -1;
        for (int i = 0; i < _punched.Length; i++)
        {
            if (_punched[i] == target) { slot = i; break; }
            if (slot < 0 && _punched[i] == null) slot = i;
        }
        if (slot < 0) return;
        if (_punched[slot] != target)
        {
            _punched[slot] = target;
            _punchBase[slot] = target.LocalScale;
            ActivePunches++;
        }
        _punchAge[slot] = 0f;
    }

    protected override void OnUpdate()
    {
        // Real time: the moment is over on schedule even while the game's clock is slowed or paused.
        float dt = GameTime.UnscaledDeltaTime;
        if (ActiveSparks > 0) StepSparks(dt);
        if (ActivePunches > 0) StepPunches(dt);
    }

    private void StepSparks(float dt)
    {
        for (int i = 0; i < sparks.Count; i++)
        {
            Image spark = sparks[i];
            if (!spark.SceneObject.ActiveSelf) continue;
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                spark.SceneObject.SetActive(false);
                ActiveSparks--;
                continue;
            }
            _velocity[i].Y += Gravity * dt;
            _velocity[i] *= 1f - 1.5f * dt;
            Transform t = spark.Transform;
            Vector3 p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X + _velocity[i].X * dt, p.Y + _velocity[i].Y * dt, 0f);
            t.LocalEulerAngles = new Vector3(0f, 0f, t.LocalEulerAngles.Z + _spin[i] * dt);
            float left = 1f - _age[i] / _life[i];
            float s = 0.5f + 0.5f * left;
            t.LocalScale = new Vector3(s, s, 1f);
            Color c = spark.Color;
            spark.Color = new Color(c.R, c.G, c.B, MathF.Min(1f, left * 2f));
        }
    }

    private void StepPunches(float dt)
    {
        for (int i = 0; i < _punched.Length; i++)
        {
            Transform? t = _punched[i];
            if (t == null) continue;
            _punchAge[i] += dt;
            float k = _punchAge[i] / PunchSeconds;
            if (k >= 1f || t.SceneObject.IsDestroyed)
            {
                if (!t.SceneObject.IsDestroyed) t.LocalScale = _punchBase[i];
                _punched[i] = null;
                ActivePunches--;
                continue;
            }
            float grow = 1f + PunchSize * MathF.Sin(MathF.PI * k) * (1f - 0.4f * k);
            t.LocalScale = _punchBase[i] * grow;
        }
    }
}
