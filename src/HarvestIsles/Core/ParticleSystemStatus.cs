using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Core;

/// <summary>
/// On a pooled particle effect: when the effect has finished, switch its object off, which hands it
/// back to its pool. Effects spawned with <see cref="ObjectPool.SpawnEffect"/> therefore need no UnSpawn.
/// </summary>
public class ParticleSystemStatus : Component
{
    private ParticleEffect? _effect;

    protected override void OnStart()
    {
        _effect = GetComponent<ParticleEffect>();
        if (_effect == null) return;
        // We act on the notification ourselves, so the effect must not also deactivate or destroy itself.
        _effect.StopAction = ParticleStopAction.None;
        _effect.Stopped += OnParticleSystemStopped;
    }

    protected override void OnDestroy()
    {
        if (_effect != null) _effect.Stopped -= OnParticleSystemStopped;
    }

    private void OnParticleSystemStopped(ParticleEffect effect)
    {
        if (!IsDestroyed) SceneObject.SetActive(false);
    }
}
