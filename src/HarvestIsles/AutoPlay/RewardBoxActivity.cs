using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Platform.Cameras;

namespace HarvestIsles.AutoPlay;

/// <summary>A reward box lying on this island: walk into it, and once its panel is open tap the panel to claim it.</summary>
public sealed class RewardBoxActivity : IAutoActivity
{
    /// <summary>How far the pilot goes out of its way for a box.</summary>
    public const float Reach = 40f;

    public const float GiveUpSeconds = 15f;

    private readonly List<BoxController> _found = new();
    /// <summary>After the tap, how long an advertised box may take to pay out before the pilot moves on.</summary>
    public const float PayoutSeconds = 5f;

    private BoxController? _target, _skipped;
    private float _since, _tappedAt;
    private bool _tapped;

    public void Reset()
    {
        _target = null;
        _skipped = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        _target = Nearest(c);
        _since = c.Now;
        _tapped = false;
        return _target != null;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_target == null || !Waiting(_target)) return false;
        if (c.Now - _since > GiveUpSeconds)
        {
            _skipped = _target;
            return false;
        }
        if (_target.clickCheck is not { ActiveInHierarchy: true } click)
        {
            // Into its trigger; the panel opens on its own.
            c.WalkTo(_target.Transform.Position, 0.3f);
            return true;
        }
        // One tap; an advertised box then waits for its advertisement, which pays it out.
        if (_tapped) return c.Now - _tappedAt < PayoutSeconds;
        if (Camera.Main is not { } cam) return false;
        Vector3 screen = cam.WorldToScreenPoint(click.Transform.Position);
        if (!c.Finger.TapAt(new Vector2(screen.X, screen.Y))) return true;
        _tapped = true;
        _tappedAt = c.Now;
        return true;
    }

    private BoxController? Nearest(AutoPlayContext c)
    {
        if (c.Gm.resourceParent is not { } pool) return null;
        pool.SceneObject.GetComponentsInChildren(_found, includeInactive: false);
        BoxController? best = null;
        float bestDistance = Reach;
        for (int i = 0; i < _found.Count; i++)
        {
            if (!Waiting(_found[i]) || _found[i] == _skipped) continue;
            float d = c.DistanceTo(_found[i].Transform.Position);
            if (d < bestDistance)
            {
                best = _found[i];
                bestDistance = d;
            }
        }
        _found.Clear();
        return best;
    }

    // A box whose goods the full bag cannot take waits until the bag has been emptied at a dock.
    private static bool Waiting(BoxController box) => !box.IsDestroyed && box.SceneObject.ActiveInHierarchy && box.isReceive && box.CanPayAny();
}
