/*
 * Passes calls made on a model to the object above it, or returns the model's own object to the
 * pool. The figure events are one-line methods that go through a single private dispatcher, which
 * finds the parent's figure and calls its method of the same name. The production check does its
 * own parent lookup in the same way, and both log exceptions instead of letting them out. The pool
 * returns have no such catch.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Actors;

/// <summary>
/// On an animated model: hands the clips' events to the figure that owns the model (the parent's
/// <see cref="Character"/>). A failure inside an event is logged and the animation goes on.
/// </summary>
public class AnimationMethod : Component
{
    public void Hit() => Forward(EventKind.Hit);

    public void CutDownTrees() => Forward(EventKind.CutDownTrees);

    public void AttackEnd() => Forward(EventKind.AttackEnd);

    public void ArcheryEnd() => Forward(EventKind.ArcheryEnd);

    public void Mining() => Forward(EventKind.Mining);

    public void CutCorns() => Forward(EventKind.CutCorns);

    public void DigFruits() => Forward(EventKind.DigFruits);

    public void Archery() => Forward(EventKind.Archery);

    public void CreateBowArrow() => Forward(EventKind.CreateBowArrow);

    public void CheckIsContinuePlayingTheAnimation()
    {
        // The lookup sits inside the try, so a missing parent or building is logged like a failure
        // of the check itself.
        try
        {
            IProductionAnimation building = Transform.Parent?.SceneObject.GetComponent<IProductionAnimation>()
                ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no production building on its parent");
            building.CheckIsPlaying();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>End of a pooled one-shot (a pop-up label): back to the pool, animator off.</summary>
    public void AnimEnd()
    {
        ObjectPool.Instance.UnSpawn(SceneObject);
        // Looked up after the return to the pool; an object without an animator is simply
        // returned. Nothing in this class turns the animator on again.
        Animator? animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    public void UnSpawnObject() => ObjectPool.Instance.UnSpawn(SceneObject);

    /// <summary>
    /// A new kind also needs a case in Forward: the switch has no default, so without one the event
    /// would be dropped silently.
    /// </summary>
    private enum EventKind { Hit, CutDownTrees, AttackEnd, ArcheryEnd, Mining, CutCorns, DigFruits, Archery, CreateBowArrow }

    private void Forward(EventKind kind)
    {
        try
        {
            // Looked up on every event, so a model moved to another parent reports to its new
            // figure.
            Character figure = Transform.Parent?.SceneObject.GetComponent<Character>()
                ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no figure on its parent for the event {kind}");
            switch (kind)
            {
                case EventKind.Hit: figure.Hit(); break;
                case EventKind.CutDownTrees: figure.CutDownTrees(); break;
                case EventKind.AttackEnd: figure.AttackEnd(); break;
                case EventKind.ArcheryEnd: figure.ArcheryEnd(); break;
                case EventKind.Mining: figure.Mining(); break;
                case EventKind.CutCorns: figure.CutCorns(); break;
                case EventKind.DigFruits: figure.DigFruits(); break;
                case EventKind.Archery: figure.Archery(); break;
                case EventKind.CreateBowArrow: figure.CreateBowArrow(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{kind}: {e.Message}");
        }
    }
}
