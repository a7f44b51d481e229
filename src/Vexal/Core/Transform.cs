/*
 * Stores only local position, rotation and scale plus the parent link; world values are recomputed
 * on each read by walking up the parents, and world setters convert back into local values. A
 * parented object sits in its parent's child list, while a parentless scene object is held in its
 * scene's root list instead. SetParent is the checked way to move between the two: it validates,
 * unlinks, links, restores the world placement and then refreshes the active state. AppendChildRaw
 * skips those steps for copies still being assembled.
 */
using System.Numerics;

namespace Vexal;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and its place among the
/// parent's ordered children. Euler angles are in degrees, applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is the sibling order. An entry here and that child's _parent must change
    /// together, or walks up and down the tree disagree.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) =>
        index >= 0 && index < _children.Count ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"\"{Name}\" has {_children.Count} children; there is no child {index}.");

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on the way in because the matrix and the inverse used for world values expect
        // a unit quaternion.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        // The angles are derived from the quaternion and wrapped, so a read may differ from what
        // was set: (0, 0, -90) comes back as about (0, 0, 270).
        get => EulerAngles.FromQuaternion(_localRotation);
        set => _localRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, rotate, then move. With scale 2, a
    /// 90° turn about Z and position (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), (0, 2, 0)
    /// and finally (5, 2, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps this object's local space to world space (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// Setting Position on a child goes through its parent's inverse, so that throws too when the
    /// parent or an ancestor has a zero scale axis.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : throw new InvalidOperationException($"\"{Name}\" has a zero scale; its world-to-local mapping is undefined.");

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // In a quaternion product the right factor acts first, so the getter applies the local
        // turn and then the parent's. Multiplying by the parent's inverse on the left cancels
        // that.
        set => _localRotation = Quaternion.Normalize(_parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale, exact when no ancestor is rotated against a non-uniform scale.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Points take scale, rotation and translation, directions only rotation, vectors scale and
    /// rotation. For an unrotated root at (5, 0, 0) with scale 2, (1, 0, 0) maps to (7, 0, 0), (1,
    /// 0, 0) and (2, 0, 0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// A Self offset is rotated but not scaled, so the distance moved is in world units.
    /// </summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = EulerAngles.ToQuaternion(eulerDegrees);
        // Delta on the right turns about the object's own axes; on the left, in the other branch,
        // about the world's.
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Counts the object as a child of itself, which SetParent relies on to refuse an object as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>The descendant at a "/"-separated path of child names, or null. Inactive children count.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and "/" returns this transform. The
        // first child with a matching name is taken, with no return to a later namesake if the
        // rest of the path fails.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.Name == part);
            if (current is null)
                return null;
        }
        return current;
    }

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : Scenode.RootScene?.RootIndexOf(Scenode) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            Scenode.RootScene?.MoveRoot(Scenode, index);
            return;
        }
        var siblings = _parent._children;
        // Removed before the index is clamped, so the index counts the remaining siblings: in A,
        // B, C, moving A to 1 gives B, A, C. A huge index clamps to the end.
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object below <paramref name="parent"/> (to the scene root when null), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        EnsureAlive();
        if (!Scenode.IsTemplate && Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"SetParent of \"{Name}\"", mainThread);
        // Setting the same parent again leaves sibling order and local values alone. Null is let
        // through even for a root, which is then taken out of its scene and added to the active
        // one.
        if (parent == _parent && parent is not null)
            return;
        // A cycle would make the loops up the parent chain, such as Root, run forever.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent.Name}\".");
        if (parent is not null && parent.Scenode.IsTemplate != Scenode.IsTemplate)
            throw new InvalidOperationException("Template objects and scene objects cannot be parented to each other; instance the template first.");

        // Read before unlinking, since these are computed through the old parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Unlink();
        _parent = parent;
        if (parent is not null)
            parent._children.Add(this);
        else if (!Scenode.IsTemplate)
            Engine.Require().Scenes.ActiveScene.AddRoot(Scenode);

        if (worldPositionStays)
        {
            // The setters convert through _parent, so the new link must already be in place.
            Position = worldPosition;
            Rotation = worldRotation;
            // Scale is undone per axis: world scale 4 below a parent of scale 2 gives local scale
            // 2.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        // The new ancestors may be active where the old ones were not, or the reverse.
        Scenode.RefreshActiveInHierarchy();
    }

    public void DetachChildren()
    {
        // Loops over a snapshot because each SetParent call removes the child from _children.
        foreach (var child in _children.ToArray())
            child.SetParent(null);
    }

    internal void DetachForDestroy() => Unlink();

    private void Unlink()
    {
        // The old _parent decides which list to leave, so it is cleared last.
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            Scenode.RootScene?.RemoveRoot(Scenode);
        _parent = null;
    }

    /// <summary>Adds a child while building a template copy, without the world-position bookkeeping.</summary>
    internal void AppendChildRaw(Transform child)
    {
        // The child must not be in another list, as nothing unlinks it here. Its local values stay
        // and now count from this parent; BringToLife works out the active flags afterwards.
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// A zero parent scale keeps the value instead of producing infinity or NaN.
    /// </summary>
    private static float Divide(float value, float by) => by == 0 ? value : value / by;
}
