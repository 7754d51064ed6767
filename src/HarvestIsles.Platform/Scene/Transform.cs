/*
 * Places objects in a tree and converts points, directions and rotations between local and world
 * space. Only the local position, rotation and scale are stored; world values are derived through
 * the parent chain, and world setters convert back to local ones. Changes to these values end in
 * MarkDirty, and LocalToWorld and WorldToLocal rebuild their cached matrices on the next read.
 * SetParent keeps the Parent link, the child lists and the dirty flags in step. Attach must come
 * before members that reach SceneObject.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// The world matrix is cached and recomputed only after a change up the hierarchy.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("transform has no object");

    public Transform? Parent { get; private set; }

    /// <summary>Raised after this transform or one above it moved; renderers and colliders may listen.</summary>
    public int Version { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The live list, not a copy: adding or removing here would bypass the Parent link and dirty
    /// flags that SetParent keeps in step.
    /// </summary>
    internal List<Transform> Children => _children;

    /// <summary>Room for <paramref name="count"/> children, so a holder that takes them in play (a bow its arrow) never grows its list then.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The owning object, or null for a loose transform (tweens check it without throwing).</summary>
    internal SceneObject? OwnerOrNull => _sceneObject;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized on each set so that repeated products, as in Rotate, do not drift away
            // from unit length.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion applies first: own rotation, then the parent's. The setter
        // undoes the parent's part, so a world yaw of 120 degrees under a parent at 90 is stored
        // as 30.
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Row-vector order: scale, rotate, translate, then the parent's matrix last, the
                // reverse of the quaternion order in Rotation.
                Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
                _dirty = false;
                _inverseDirty = true;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4 m = LocalToWorld;
            if (_inverseDirty)
            {
                // A scale of zero on an axis leaves no inverse; identity then stands in and points
                // pass through unchanged. The inversion runs only when asked for, once per rebuilt
                // matrix.
                _worldToLocal = Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public int SiblingIndex
    {
        // A root has no parent list, so its scene is asked for the index; 0 covers an object
        // without a scene.
        get => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            if (Parent == null) return;
            List<Transform> list = Parent._children;
            list.Remove(this);
            // Count is read after the removal, so the clamp's upper end is the last place: of
            // three children, int.MaxValue becomes 2.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetPosition(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything changes; meeting this transform would close
        // a loop and make walks up the hierarchy endless.
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be its own ancestor");
        }
        // Taken while the old parent is still linked, since all three are derived through Parent.
        // The setters further down convert through the new one, so they must follow the relinking.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        SceneObject.BeforeReparent(parent);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale divided by the new parent's: 6 under a parent of 2 gives 3. A parent
            // axis of zero gives 0 in place of infinity or NaN.
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            MarkDirty();
            Position = worldPos;
            Rotation = worldRot;
        }
        else
        {
            MarkDirty();
        }
        SceneObject.AfterReparent();
    }

    /// <summary>Child lookup by path of names, such as "Content/NeedGold"; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        // For "Content/NeedGold" the first round takes characters 0 to 6 and moves start to 8; the
        // second finds no slash, takes the rest and stops. Names must match exactly, and the first
        // matching child is followed without going back to a later namesake.
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (name.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// The walk begins at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? p = this; p != null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone, so unlike TransformPoint it ignores position and scale and keeps
    /// the length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Quat.Euler(eulerDegrees);
        // World axes put the turn on the left, applied last; local axes put it on the right,
        // applied first.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        // Closer than about 0.00001 units there is no usable direction, so the rotation stays as
        // it is.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = Quat.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Writes the fields directly for one MarkDirty instead of three; the source's rotation was
    /// already normalized, and parent and children are left alone.
    /// </summary>
    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>Lets a subclass (the interface's rect transform) copy its own layout on instantiation.</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
    }

    /// <summary>
    /// Stops at a transform that is already dirty: reading a child's matrix cleans its ancestors
    /// first, so below a dirty transform everything is dirty too. Several moves between two matrix
    /// reads thus walk the subtree once. Version rises before that check, so repeated changes to
    /// this transform still count.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Raised after any change of local layout in subclasses that keep more than position, rotation and scale.</summary>
    protected void Touch() => MarkDirty();

    public override string ToString() => _sceneObject?.Name ?? "(transform)";
}
