using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Physics;

/// <summary>
/// The colliders and bodies of one host: queries through a uniform grid, rigid-body motion and trigger enter and
/// leave after each physics step. Reached through <see cref="Physics"/>; created on first use.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly SpatialGrid _grid = new(4f);
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private Collider?[] _bySlot = new Collider?[64];
    private readonly Stack<int> _freeSlots = new();
    private int _nextSlot;
    // Working lists sized for a busy island up front, so play does not grow them the first time a query
    // or a step meets more than ever before.
    private const int WorkingCapacity = 256;

    private readonly List<int> _candidates = new(WorkingCapacity);
    private readonly List<Collider> _hits = new(WorkingCapacity);

    private readonly Dictionary<long, TriggerPair> _pairs = new(WorkingCapacity);
    private readonly Dictionary<long, TriggerPair> _nextPairs = new(WorkingCapacity);
    private readonly List<TriggerPair> _enters = new(WorkingCapacity);
    private readonly List<TriggerPair> _leaves = new(WorkingCapacity);
    private readonly List<TriggerPair> _pendingLeaves = new(WorkingCapacity);
    private readonly List<long> _keys = new(WorkingCapacity);
    private readonly GameHost? _host;

    private readonly record struct TriggerPair(Collider A, Collider B);

    public PhysicsWorld()
    {
        _host = GameHost.Current;
        _host?.AddPhaseHandler(FramePhase.PhysicsStep, Step);
    }

    /// <summary>Whether queries and rays also report trigger volumes (they do unless switched off).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger volumes and the colliders inside them right now (pairs after the last physics step).</summary>
    public int TriggerPairCount => _pairs.Count;

    internal void Add(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.Slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _nextSlot++;
        if (c.Slot >= _bySlot.Length) Array.Resize(ref _bySlot, _bySlot.Length * 2);
        _bySlot[c.Slot] = c;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.SeenVersion = int.MinValue;
        Refresh(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        _grid.Remove(c.Slot);
        _bySlot[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        _colliders.RemoveAt(last);
        c.World = null;
        c.Slot = -1;
        c.ListIndex = -1;
        // Whatever it was inside of learns that it left, at the next physics step.
        if (_pairs.Count == 0) return;
        _keys.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _keys.Add(kv.Key);
        foreach (long key in _keys)
        {
            _pendingLeaves.Add(_pairs[key]);
            _pairs.Remove(key);
        }
    }

    internal void Add(Rigidbody b)
    {
        if (b.World == this) return;
        b.World = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Remove(Rigidbody b)
    {
        if (b.World != this) return;
        int last = _bodies.Count - 1;
        Rigidbody moved = _bodies[last];
        _bodies[b.ListIndex] = moved;
        moved.ListIndex = b.ListIndex;
        _bodies.RemoveAt(last);
        b.World = null;
        b.ListIndex = -1;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        // A collider that stops being a trigger leaves what it held; the next step re-pairs it as it now is.
        if (c.World != this) return;
        Remove(c);
        Add(c);
    }

    // Brings the grid up to date with everything that moved since the last look.
    private void Sync()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.SeenVersion != c.Transform.Version) Refresh(c);
        }
    }

    private void Refresh(Collider c)
    {
        c.Shape = c.ComputeShape();
        c.CachedBounds = c.Shape.GetBounds();
        c.SeenVersion = c.Transform.Version;
        _grid.Update(c.Slot, c.CachedBounds);
    }

    // ---- queries ----

    /// <summary>Colliders overlapping the sphere on the masked layers, in the order they were created.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center)) return 0;
        Sync();
        _candidates.Clear();
        _grid.Query(new Bounds(center, new Vector3(radius)), _candidates);
        foreach (int slot in _candidates)
        {
            Collider c = _bySlot[slot]!;
            if (!Accepts(c, layerMask)) continue;
            if (Geometry.SphereOverlaps(center, radius, c.Shape)) results.Add(c);
        }
        SortByCreation(results);
        return results.Count;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !IsFinite(ray.Origin)) return false;
        Sync();
        _candidates.Clear();
        _grid.QueryRay(ray.Origin, ray.Direction, maxDistance, _candidates);
        float best = float.PositiveInfinity;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        foreach (int slot in _candidates)
        {
            Collider c = _bySlot[slot]!;
            if (!Accepts(c, layerMask)) continue;
            if (!Geometry.RayAabb(ray.Origin, ray.Direction, c.CachedBounds, maxDistance, out _, out _)) continue;
            if (!Geometry.Raycast(ray.Origin, ray.Direction, maxDistance, c.Shape, out float d, out Vector3 n)) continue;
            // Equal distances keep the older collider, so the answer does not depend on grid order.
            if (d < best || (d == best && bestCollider != null && c.Serial < bestCollider.Serial))
            {
                best = d;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit { Collider = bestCollider, Distance = best, Point = ray.GetPoint(best), Normal = bestNormal };
        return true;
    }

    private bool Accepts(Collider c, int layerMask) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    private static void SortByCreation(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Collider x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Serial > x.Serial)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- blocking ----

    private readonly List<Collider> _own = new(WorkingCapacity);

    /// <summary>
    /// Moves <paramref name="body"/> out of the solid colliders of still objects on the masked layers (a building
    /// site, a rock) by the shortest way across the ground. Its own non-trigger colliders are its shape; a box
    /// counts as the circle inside its footprint. Returns whether it moved.
    /// </summary>
    public bool PushOutOfSolids(SceneObject body, int layerMask)
    {
        _own.Clear();
        body.GetComponents(_own);
        bool moved = false;
        for (int pass = 0; pass < 4; pass++)
        {
            Sync();
            Vector3 total = Vector3.Zero;
            foreach (Collider self in _own)
            {
                if (self.World != this || self.IsTrigger) continue;
                WorldShape round = AsRound(self.Shape);
                _candidates.Clear();
                _grid.Query(self.CachedBounds, _candidates);
                foreach (int slot in _candidates)
                {
                    Collider o = _bySlot[slot]!;
                    if (o.IsTrigger || o.SceneObject == body || (layerMask & (1 << o.SceneObject.Layer)) == 0) continue;
                    if (!self.CachedBounds.Intersects(o.CachedBounds)) continue;
                    if (o.Transform.IsChildOf(body.Transform) || body.Transform.IsChildOf(o.Transform) || Moves(o)) continue;
                    if (Geometry.HorizontalPushOut(round, o.Shape, out Vector3 push)) total += push;
                }
            }
            if (total == Vector3.Zero) break;
            body.Transform.Position += total * 1.001f;
            moved = true;
        }
        _own.Clear();
        return moved;
    }

    private static WorldShape AsRound(in WorldShape s)
    {
        if (s.Kind != ShapeKind.Box) return s;
        return WorldShape.Sphere(s.Center, MathF.Min(s.HalfExtents.X, s.HalfExtents.Z));
    }

    // ---- stepping ----

    /// <summary>One physics step: bodies move by their velocity, then trigger enter and leave are raised.</summary>
    internal void Step()
    {
        float dt = GameTime.FixedDeltaTime;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i];
            if (b.IsKinematic) continue;
            if (b.UseGravity) b.Velocity += new Vector3(0f, -9.81f * dt, 0f);
            if (b.Velocity != Vector3.Zero) b.Transform.Position += b.Velocity * dt;
        }
        UpdateTriggers();
    }

    private void UpdateTriggers()
    {
        Sync();
        _nextPairs.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider t = _colliders[i];
            if (!t.IsTrigger) continue;
            bool triggerMoves = Moves(t);
            _candidates.Clear();
            _grid.Query(t.CachedBounds, _candidates);
            foreach (int slot in _candidates)
            {
                Collider c = _bySlot[slot]!;
                if (c == t || c.SceneObject == t.SceneObject) continue;
                long key = Key(t, c);
                if (_nextPairs.ContainsKey(key)) continue; // two triggers meet once
                if (!t.CachedBounds.Intersects(c.CachedBounds)) continue;
                if (!triggerMoves && !Moves(c)) continue;
                if (!Geometry.Overlaps(t.Shape, c.Shape)) continue;
                _nextPairs.Add(key, c.Serial < t.Serial && c.IsTrigger ? new TriggerPair(c, t) : new TriggerPair(t, c));
            }
        }

        _enters.Clear();
        _leaves.Clear();
        _leaves.AddRange(_pendingLeaves);
        _pendingLeaves.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _pairs)
        {
            if (!_nextPairs.TryGetValue(kv.Key, out TriggerPair now) || !SamePair(now, kv.Value)) _leaves.Add(kv.Value);
        }
        foreach (KeyValuePair<long, TriggerPair> kv in _nextPairs)
        {
            if (!_pairs.TryGetValue(kv.Key, out TriggerPair was) || !SamePair(was, kv.Value)) _enters.Add(kv.Value);
        }
        _pairs.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _nextPairs) _pairs.Add(kv.Key, kv.Value);

        // Handlers may switch colliders and objects on and off; the lists above are already settled.
        foreach (TriggerPair p in _leaves)
        {
            if (!p.A.SceneObject.IsDestroyed) p.A.SceneObject.SendTriggerExit(p.B);
            if (!p.B.SceneObject.IsDestroyed) p.B.SceneObject.SendTriggerExit(p.A);
        }
        foreach (TriggerPair p in _enters)
        {
            // A handler earlier in this list may have switched one of the two off again.
            if (p.A.World != this || p.B.World != this)
            {
                // It never heard the enter, so it must not hear the leave either.
                for (int i = _pendingLeaves.Count - 1; i >= 0; i--)
                    if (SamePair(_pendingLeaves[i], p)) _pendingLeaves.RemoveAt(i);
                continue;
            }
            p.A.SceneObject.SendTriggerEnter(p.B);
            p.B.SceneObject.SendTriggerEnter(p.A);
        }
        _enters.Clear();
        _leaves.Clear();
    }

    private static bool SamePair(TriggerPair x, TriggerPair y) =>
        (x.A == y.A && x.B == y.B) || (x.A == y.B && x.B == y.A);

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Slot, b.Slot), hi = Math.Max(a.Slot, b.Slot);
        return ((long)lo << 32) | (uint)hi;
    }

    // Objects that move by a body or a navigation agent, on themselves or a parent.
    private static bool Moves(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody or NavAgent) return true;
        }
        return false;
    }
}
