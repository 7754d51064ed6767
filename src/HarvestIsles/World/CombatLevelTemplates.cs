using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// The combat levels' templates in level order, each built the first time a level of it is made: a game is on
/// one island at a time, so the ground, decoration and nodes of twenty islands need not wait in memory from
/// the start.
/// </summary>
public sealed class CombatLevelTemplates
{
    private readonly List<Transform?> _templates = new();
    private Func<int, Transform>? _build;

    public int Count => _templates.Count;

    /// <summary>The template of level <paramref name="index"/> (0-based), built now if it was not yet.</summary>
    public Transform this[int index] => _templates[index] ??= _build?.Invoke(index)
        ?? throw new InvalidOperationException($"The combat level template {index} has no builder.");

    /// <summary><paramref name="count"/> templates, each made by <paramref name="build"/> when first asked for.</summary>
    public void BuildOnDemand(int count, Func<int, Transform> build)
    {
        _templates.Clear();
        for (int i = 0; i < count; i++) _templates.Add(null);
        _build = build;
    }

    /// <summary>A template made already (a tool's or a test's own level).</summary>
    public void Add(Transform template) => _templates.Add(template);

    /// <summary>How many templates have been built so far.</summary>
    public int BuiltCount
    {
        get
        {
            int n = 0;
            foreach (Transform? t in _templates) if (t != null) n++;
            return n;
        }
    }
}
