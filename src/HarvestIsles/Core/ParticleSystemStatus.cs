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
        _effect.Stopped += Free;
    }

    protected override void OnDestroy()
    {
        if (_effect != null) _effect.Stopped -= Free;
    }

    // One handler for every effect (the effect is this component's object), so subscribing allocates nothing.
    private static readonly Action<ParticleEffect> Free = static effect =>
    {
        if (!effect.IsDestroyed) effect.SceneObject.SetActive(false);
    };
}
