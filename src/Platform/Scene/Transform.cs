/*
 * Stores each object's placement relative to its parent and works out world values by walking up
 * the parents on each read, so a moved parent shows in its descendants at once. World setters go
 * the other way: they convert the value through the parent and store only the local result. A link
 * is held at both ends, as Parent here and as an entry in the parent's child list, and SetParent
 * changes the two together. Its refusal of cycles is what lets the upward walks end.
 */
using System.Numerics;

namespace Swarmhold.Platform.Scene;

/// <summary>Local and world placement of a scene object, with its parent and ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation; likewise
    /// a default scale of zero would flatten the object.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerAngles
    {
        // Only the quaternion is kept, so angles are worked out afresh on reading and may differ
        // from those set while meaning the same turn.
        get => QuatMath.ToEuler(_localRotation);
        set => _localRotation = QuatMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent is null) return _localPosition;
            parent.GetWorldPose(out var parentPosition, out var parentRotation, out var parentScale);
            // Scale first, then rotate, then move. With an unrotated parent at X 10 and scale 2, a
            // local X of 1 gives 10 + 1 * 2 = 12.
            return parentPosition + Vector3.Transform(_localPosition * parentScale, parentRotation);
        }
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        // World rotation is parent * local, so the inverse parent must stand on the left;
        // quaternion products do not commute. Normalizing keeps rounding from changing the stored
        // length.
        set => _localRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => QuatMath.ToEuler(Rotation);
        set => Rotation = QuatMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        if (Parent is null) return _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        GetWorldPose(out var position, out var rotation, out var scale);
        return position + Vector3.Transform(local * scale, rotation);
    }

    /// <summary>
    /// World position, rotation and scale in one walk up the parents: the same arithmetic in the
    /// same order as <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/>
    /// (so the same bits), without working out each ancestor's pose again for every one of them.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var parent = Parent;
        if (parent is null)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        Vector3 parentPosition, parentScale;
        Quaternion parentRotation;
        // Most posed parts hang straight off a figure's root: no second call for that.
        if (parent.Parent is null)
        {
            parentPosition = parent._localPosition;
            parentRotation = parent._localRotation;
            parentScale = parent._localScale;
        }
        else parent.GetWorldPose(out parentPosition, out parentRotation, out parentScale);
        position = parentPosition + Vector3.Transform(_localPosition * parentScale, parentRotation);
        rotation = parentRotation * _localRotation;
        scale = parentScale * _localScale;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: subtract the position, unrotate, then divide by
        // scale. World X 12 under an unrotated pose at X 10 with scale 2 gives (12 - 10) / 2 = 1.
        // An axis with zero scale cannot be undone and yields 0 instead of infinity or NaN.
        GetWorldPose(out var position, out var rotation, out var scale);
        var local = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(
            scale.X != 0 ? local.X / scale.X : 0,
            scale.Y != 0 ? local.Y / scale.Y : 0,
            scale.Z != 0 ? local.Z / scale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = QuatMath.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>
    /// The delta follows the object's own axes but is not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 localDelta) => Position += Vector3.Transform(localDelta, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Returning here also keeps the place among the siblings and raises no OnParentChanged.
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. It runs before
        // anything changes, so a throw leaves the hierarchy as it was.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // Read before relinking, because these values are computed through the old Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Parent is already the new one, so these setters convert into its space. Without this
            // branch the local values stay and the object may jump in the world.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3. With no parent the divisor
            // is one; a zero parent axis gives 0.
            _localScale = new Vector3(
                ps.X != 0 ? worldScale.X / ps.X : 0,
                ps.Y != 0 ? worldScale.Y / ps.Y : 0,
                ps.Z != 0 ? worldScale.Z / ps.Z : 0);
        }
        // Comes last, so the owner sees the finished link and pose.
        SceneObject.OnParentChanged();
    }

    /// <summary>A recycled object starts again at the origin, unparented, with no children.</summary>
    internal void ResetForReuse()
    {
        // Clears only this object's end of its links, so it must already be out of its parent's
        // list, and its former children must not still rely on it as Parent.
        _children.Clear();
        Parent = null;
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
    }

    internal void DetachFromParentForDestroy()
    {
        // Local values are not converted to world ones, and the owner is not notified as it is in
        // SetParent.
        Parent?._children.Remove(this);
        Parent = null;
    }

    public Transform? Find(string name)
    {
        // Looks at direct children only, in list order; the first exact, case-sensitive match
        // wins.
        foreach (var child in _children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }
}
