using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Core;

/// <summary>
/// Base of the scene-wide managers: the first one created registers itself as <see cref="Instance"/>; a
/// later copy removes its whole object. The instance is never created on demand.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    protected static T? instance;

    static Singleton()
    {
        GameState.RegisterReset(static () => instance = null);
    }

    public static T? Instance => instance;

    public static bool IsInitialized => instance != null && !instance.IsDestroyed;

    /// <summary>A manager with its own creation step calls this first; after it, <c>Instance != this</c> means this copy is going away.</summary>
    protected override void OnCreate()
    {
        if (IsInitialized && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
