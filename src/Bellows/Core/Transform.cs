/*
 * Stores the local pose as the truth and derives the world matrix, its inverse and the world
 * rotation from it on demand. Setters, world-space ones included, end by writing local fields and
 * calling MarkDirty, which flags this transform and its descendants; the next world read runs
 * EnsureWorld, which brings the ancestors up to date first. A transform is listed either in its
 * parent's children or, through its game object, among its scene's roots, and SetParent moves it
 * between those lists. Derived transforms follow along through the virtual hooks. The internal
 * methods at the end relink transforms without the checks and active-state work of SetParent.
 */
using System.Numerics;

namespace Bellows;

/// <summary>
/// Position, rotation and scale in a parent hierarchy. World values are cached and recomputed lazily:
/// a change marks the subtree dirty, and a static object never recomputes anything per frame.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Capacity 0 means a leaf allocates no backing array.
    /// </summary>
    private readonly List<Transform> _children = new(0);

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, it is set on every descendant too: cleaning a child cleans its ancestors
    /// first, and dirtying a parent dirties its children. MarkDirty relies on that to stop early.
    /// </summary>
    private bool _worldDirty = true;
    /// <summary>
    /// Kept apart from _worldDirty so that the matrix inversion is paid for only when something
    /// asks for the inverse.
    /// </summary>
    private bool _inverseDirty = true;

    internal List<Transform> ChildList => _children;

    /// <summary>Bumped on every change of this transform's world pose; lets systems notice moved objects cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Changes only ever set this to true; whoever watches it must set it back to false.
    /// </summary>
    public bool hasChanged { get; set; }

    // ---- local pose --------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        // The angles are not stored but worked out from the quaternion, so a read can give a
        // different set from the one written.
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world pose --------------------------------------------------------------------------

    public Vector3 position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        // The value is stored relative to the parent: under an unrotated, unscaled parent at (10,
        // 0, 0), a world position of (12, 0, 0) is kept as (2, 0, 0).
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        // World rotation is parent * local, so the local one is the parent's inverse times the
        // wanted world rotation, in that order.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (_parent is null)
        {
            SetLocalPositionAndRotation(worldPosition, worldRotation);
            return;
        }
        // Both parts are converted first and stored together, so the subtree is marked once, not
        // twice.
        SetLocalPositionAndRotation(_parent.InverseTransformPoint(worldPosition), Quaternion.Inverse(_parent.rotation) * worldRotation);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse. Identity takes its place, so
                // InverseTransformPoint then returns its input unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation, measured from the unrotated X axis; nothing of the current
        // one is kept.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors scale and
    /// rotation. With an unrotated transform at (5, 0, 0) and scale 2, (1, 0, 0) becomes (7, 0, 0)
    /// as a point, stays (1, 0, 0) as a direction and becomes (2, 0, 0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // In Self space the move follows this transform's axes but not its scale, so its length
        // stays in world units.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // The right-hand factor applies first: q on the right turns about the object's own axes, q
        // on the left about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the pivot, then adds the pivot back: half a turn about Y around
        // the origin takes (1, 0, 0) to (-1, 0, 0). The next line turns the object by the same
        // amount, so it keeps its side to the pivot.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than a millionth of a unit there is no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- hierarchy ---------------------------------------------------------------------------

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Giving the same parent again does nothing, so the sibling order stays too.
        if (newParent == _parent) return;
        // IsChildOf counts the transform itself, so this also refuses making it its own parent. A
        // loop would leave the walks up the parents without an end.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{gameObject.GetPath()}' under its own descendant '{newParent.gameObject.GetPath()}'.", this);
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // The world pose has to be read before _parent changes, since the getters work through the
        // parent.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        var oldScene = go.OwnerScene;
        if (_parent is not null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(go);

        _parent = newParent;
        // An object that loses its parent stays in the scene it was in; one that gains a parent
        // joins the parent's scene, with its whole subtree when that differs.
        var newScene = newParent is null ? oldScene : newParent.gameObject.OwnerScene;
        if (newParent is not null) newParent._children.Add(this);
        else newScene?.InsertRoot(go, -1);
        if (newScene != oldScene) go.SetSceneRecursive(newScene);

        if (worldPositionStays)
        {
            // Fields are written directly, so the single MarkDirty below covers position, rotation
            // and scale.
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                // Scale is divided per axis: a world scale of 6 under a parent scale of 2 becomes
                // 3.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local pose was kept, because the same local values give another
        // world pose under a new parent.
        MarkDirty();
        // Runs after linking, as the object's active state depends on the new parent; a root
        // counts as having an active one.
        go.RefreshActive(newParent is null || newParent.gameObject.activeInHierarchy);
        OnParentChanged();
    }

    /// <summary>
    /// An axis the parent flattens to about zero cannot be divided out, so the world scale is kept
    /// instead of an infinite one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Lets derived transforms (the UI's) react to a new parent.</summary>
    protected virtual void OnParentChanged() { }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            // The walk starts at this transform, so it is true for the transform itself.
            if (t == other) return true;
        }
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return gameObject.OwnerScene?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            // The index counts the siblings without this one, as it has just been removed. Of
            // three children two are left, so int.MaxValue clamps to 2 and appends, and a negative
            // index goes to the front.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            var scene = gameObject.OwnerScene;
            // A root outside any scene has no siblings to be ordered among, so the hook is not
            // called either.
            if (scene is null) return;
            scene.RemoveRoot(gameObject);
            scene.InsertRoot(gameObject, index);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Lets the UI re-sort draw order when siblings move.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>A child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform, and doubled slashes are skipped.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                // The first child of that name wins and there is no going back: if the rest of the
                // path lies under a later child of the same name, the result is null.
                if (c.gameObject.name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Goes backwards because each SetParent call removes that child from this list.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>
    /// This is the live list, so adding, removing or reordering children during a foreach makes it
    /// throw; copy it first.
    /// </summary>
    public IEnumerable<Transform> Children() => _children;

    // ---- caching -----------------------------------------------------------------------------

    private void MarkDirty()
    {
        hasChanged = true;
        Version++;
        // The descendants are dirty already, so nothing is left to mark. Until a world pose is
        // read again, further changes raise only this transform's Version, not theirs, so Version
        // does not count changes.
        if (_worldDirty) return;
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        _worldDirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.hasChanged = true;
            c.Version++;
            // A child that is dirty already has a dirty subtree, so the walk can skip it.
            if (!c._worldDirty) c.MarkSubtreeDirty();
        }
        OnWorldChanged();
    }

    /// <summary>Called on a transform that has just replaced its object's old one.</summary>
    internal virtual void TookOver() { }

    /// <summary>Lets derived transforms drop their own caches.</summary>
    protected virtual void OnWorldChanged() { }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Vectors are rows here, so the leftmost factor applies first: scale, then rotation, then
        // translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix recurses up to the nearest clean ancestor and cleans
            // everything on the way.
            _localToWorld = local * _parent.localToWorldMatrix;
            // Rotation is tracked beside the matrix, whose scale would distort it; normalizing
            // keeps rounding errors from building up down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    // ---- engine plumbing ---------------------------------------------------------------------

    /// <summary>Hands pose and hierarchy to a replacement transform (a rect transform taking over).</summary>
    internal virtual void MoveStateTo(Transform other)
    {
        other._localPosition = _localPosition;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
        other._parent = _parent;
        if (_parent is not null)
        {
            // The replacement takes the same slot, so the sibling order does not change.
            int i = _parent._children.IndexOf(this);
            _parent._children[i] = other;
        }
        foreach (var c in _children)
        {
            c._parent = other;
            other._children.Add(c);
        }
        _children.Clear();
        // Called directly, not through MarkDirty: a new transform starts out dirty, so MarkDirty
        // would stop early and the children moved over could keep world values taken from the old
        // one.
        other.MarkSubtreeDirty();
    }

    /// <summary>Unlinks the subtree from its parent or scene when the object is torn down.</summary>
    internal void DetachForTearDown()
    {
        // Only the link upwards is cut; the children stay attached, so the subtree remains whole.
        var go = gameObject;
        if (_parent is not null) _parent._children.Remove(this);
        else go.OwnerScene?.RemoveRoot(go);
        _parent = null;
    }

    /// <summary>Links a child during building without any lifecycle or world-pose work.</summary>
    internal void AttachChildRaw(Transform child)
    {
        // The child must not be in another parent's list or among a scene's roots, because nothing
        // here removes it from there or checks for a loop.
        child._parent = this;
        _children.Add(child);
        child.MarkSubtreeDirty();
    }
}
