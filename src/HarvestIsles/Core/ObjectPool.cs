using System.Numerics;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Core;

/// <summary>
/// Name-keyed pools of repeated scene objects. An object is free while it is inactive (its own flag) and in
/// use while active; objects are recycled by deactivation and never destroyed.
/// </summary>
public class ObjectPool
{
    private static ObjectPool? _instance;

    /// <summary>Pool name to its objects, in the order they were created.</summary>
    public Dictionary<string, List<SceneObject>> poolsDict = new();

    /// <summary>Pool names in order of creation.</summary>
    public List<string> names = new();

    public static ObjectPool Instance => _instance ??= new ObjectPool();

    /// <summary>
    /// A free object of pool <paramref name="name"/> moved under <paramref name="parent"/> (keeping its world
    /// position) and activated, or a new copy of <paramref name="model"/> made there. The caller places it.
    /// </summary>
    public Transform Spawn(string name, SceneObject model, Transform parent)
    {
        List<SceneObject> pool = PoolFor(name);
        SceneObject? free = LastFree(pool, name);
        if (free == null)
        {
            SceneObject copy = SceneObject.Instantiate(model, parent);
            pool.Add(copy);
            return copy.Transform;
        }
        free.Transform.SetParent(parent, keepWorldPosition: true);
        free.SetActive(true);
        return free.Transform;
    }

    /// <summary>
    /// As <see cref="Spawn"/>, returning the object's particle effect; the caller places and plays it. With a
    /// <see cref="ParticleSystemStatus"/> on the model the effect frees itself when it has finished.
    /// </summary>
    public ParticleEffect SpawnEffect(string name, SceneObject model, Transform parent)
    {
        Transform spawned = Spawn(name, model, parent);
        return spawned.SceneObject.GetComponent<ParticleEffect>()
            ?? throw new InvalidOperationException($"The model of the effect pool \"{name}\" ({model.Name}) has no particle effect.");
    }

    /// <summary>For interface objects: the object ends under <paramref name="parent"/> at local <paramref name="position"/>.</summary>
    public Transform UiSpawn(string name, SceneObject model, Vector3 position, Transform parent)
    {
        List<SceneObject> pool = PoolFor(name);
        SceneObject? obj = LastFree(pool, name);
        if (obj == null)
        {
            obj = SceneObject.Instantiate(model);
            pool.Add(obj);
        }
        else
        {
            obj.SetActive(true);
        }
        obj.Transform.SetParent(parent, keepWorldPosition: true);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    /// <summary>
    /// Makes pool <paramref name="name"/> hold at least <paramref name="count"/> objects, the new ones free
    /// under <paramref name="parent"/>: done at load, so a pool reaching the size play needs makes nothing
    /// mid-play. The copies stay asleep until first spawned, so making them plays nothing and draws no random numbers.
    /// </summary>
    public void Prewarm(string name, SceneObject? model, Transform? parent, int count)
    {
        if (model == null || parent == null) return;
        List<SceneObject> pool = PoolFor(name);
        if (pool.Capacity < count) pool.Capacity = count;
        while (pool.Count < count)
        {
            pool.Add(SceneObject.InstantiateInactive(model, parent));
        }
    }

    /// <summary>Returns an object in use to its pool; an object of no pool, or already free, is left as it is.</summary>
    public void UnSpawn(SceneObject go, Transform? parent = null)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (!poolsDict[names[i]].Contains(go) || !go.ActiveSelf) continue;
            if (parent != null) go.Transform.SetParent(parent, keepWorldPosition: true);
            go.SetActive(false);
        }
    }

    internal static void ResetInstance() => _instance = null;

    private List<SceneObject> PoolFor(string name)
    {
        if (!poolsDict.TryGetValue(name, out List<SceneObject>? pool))
        {
            pool = new List<SceneObject>();
            poolsDict.Add(name, pool);
            names.Add(name);
        }
        return pool;
    }

    /// <summary>The last inactive object of the list (a later free object wins over an earlier one).</summary>
    private static SceneObject? LastFree(List<SceneObject> pool, string name)
    {
        SceneObject? free = null;
        for (int i = 0; i < pool.Count; i++)
        {
            SceneObject obj = pool[i];
            if (obj.IsDestroyed)
            {
                // Someone destroyed a pooled object; drop it instead of handing out a dead one.
                Log.Error($"A pooled object of \"{name}\" was destroyed; pooled objects must only be deactivated.");
                pool.RemoveAt(i--);
                continue;
            }
            if (!obj.ActiveSelf) free = obj;
        }
        return free;
    }
}
