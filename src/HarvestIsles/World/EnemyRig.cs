using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// The enemy figures ready to fight: the swordsman and archer templates with their stats, health bar, body,
/// navigation agent, animator and controller, and their placing on a combat level.
/// </summary>
public sealed class EnemyRig
{
    /// <summary>Enemies walk a little slower than the player, so a player can outrun a chase and recover.</summary>
    public const float WalkSpeed = 3.4f;

    public const float StoppingDistance = 0.3f;

    private readonly CharacterTable _table;
    private readonly SceneObject _healthBar;
    private readonly SceneObject?[] _templates = new SceneObject?[2];
    private SceneObject? _crew;

    public EnemyRig(CharacterTable table, SceneObject healthBarTemplate)
    {
        _table = table;
        _healthBar = healthBarTemplate;
    }

    /// <summary>The template of <paramref name="kind"/>, made on first use.</summary>
    public SceneObject Template(EnemyKind kind) => _templates[(int)kind] ??= Build(kind, kind.ToString());

    /// <summary>A pirate ship's deckhand: a swordsman's figure with the "Pirate" stats (the ship makes some of them archers).</summary>
    public SceneObject Crew => _crew ??= Build(EnemyKind.Swordsman, "Pirate");

    /// <summary>Every template made so far (the death cry is given to them once the sounds are ready).</summary>
    public IEnumerable<SceneObject> Templates
    {
        get
        {
            foreach (SceneObject? t in _templates)
            {
                if (t != null) yield return t;
            }
            if (_crew != null) yield return _crew;
        }
    }

    /// <summary>The posts of a level's guards under its child "Enemies"; the guards are taken from the pool when the level is built.</summary>
    public static void Place(Transform levelRoot, List<EnemyData> enemies)
    {
        var parent = new SceneObject("Enemies", levelRoot);
        for (int i = 0; i < enemies.Count; i++)
        {
            EnemyData e = enemies[i];
            var post = new SceneObject($"{e.kind}Post{i:00}", parent.Transform);
            post.Transform.LocalPosition = new Vector3(e.position.X, 0f, e.position.Y);
            post.Transform.LocalEulerAngles = new Vector3(0f, e.yaw, 0f);
            post.AddComponent<GuardPost>().kind = e.kind;
        }
    }

    private SceneObject Build(EnemyKind kind, string stats)
    {
        bool archer = kind == EnemyKind.Archer;
        SceneObject root = archer ? Figures.Archer() : Figures.Swordsman();
        new SceneObject("Canvas", root.Transform);
        CharacterData data = _table.Enemy(stats);
        root.AddComponent<CharacterStats>().characterData = data;
        root.AddComponent<HealthBar>().healthUiTemplate = _healthBar;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        CapsuleCollider coll = root.AddComponent<CapsuleCollider>();
        coll.Radius = 0.4f;
        coll.Height = 1.8f;
        coll.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<ObjectTypeController>().objType = ObjectType.Enemy;
        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Speed = WalkSpeed;
        agent.StoppingDistance = StoppingDistance;
        root.AddComponent<AudioSource>();
        if (root.Transform.Find(FigurePaths.Model) is { } model)
        {
            model.SceneObject.AddComponent<Animator>().Controller = EnemyAnimation.Controller;
            model.SceneObject.AddComponent<AnimationMethod>();
        }
        EnemyController enemy = root.AddComponent<EnemyController>();
        enemy.isArcher = archer;
        enemy.sword = root.Transform.Find(FigurePaths.Sword)?.SceneObject;
        enemy.bow = root.Transform.Find(FigurePaths.Bow)?.SceneObject;
        // A placed guard starts in its kind's state, with its kind's search radius.
        enemy.enemyStates = archer ? EnemyStates.Ranged : EnemyStates.Guard;
        enemy.checkRadius = archer ? data.rangedRange : data.attackRange;
        return root;
    }
}
