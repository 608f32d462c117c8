/*
 * Stores each scene object's placement relative to its parent and derives the world placement on
 * demand through the chain of parents. Local setters call Moved, which marks the cached matrix
 * here and below as stale; reading LocalToWorld rebuilds it, parents first. World setters convert
 * the value into the parent's space and then write the local one. A parent link has two ends,
 * Parent on the child and the ordered _children on the parent, and re-parenting has to update both
 * and then call ParentChanged. SetParent also keeps scene roots, scene membership and activation
 * in step through World.
 */
using System.Numerics;

namespace Vellowick.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to an optional parent, and the
/// ordered children. Rotations compose as parent × local (the local rotation applies first).
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix is kept until this transform or one above it changes. A transform whose matrix is stale
    // has stale descendants too, which lets a change stop at the first stale one.
    private Matrix4x4 _localToWorld;
    /// <summary>
    /// Starts false, so the first read builds the matrix. A valid matrix implies valid ones in all
    /// ancestors, because LocalToWorld reads the parent's first.
    /// </summary>
    private bool _worldValid;

    public Transform? Parent { get; private set; }

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public ListView<Transform> Children => new(_children);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
                return;
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the current rotation is not
            // taken for a change.
            var q = Quaternion.Normalize(value);
            if (_localRotation == q)
                return;
            _localRotation = q;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
                return;
            _localScale = value;
            Moved();
        }
    }

    /// <summary>
    /// Grows each time the world placement of this transform may have changed (it, or one above it, moved,
    /// turned, scaled or changed parent), so a reader can tell whether what it derived from the placement still holds.
    /// </summary>
    public long WorldVersion { get; private set; }

    private void Moved()
    {
        // Two moves without a matrix read between them raise WorldVersion once: the first makes
        // the matrix stale and the second stops here. A reader that compares versions therefore
        // has to read LocalToWorld to see the next change counted.
        if (!_worldValid)
            return;
        _worldValid = false;
        WorldVersion++;
        foreach (var child in _children)
            child.Moved();
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// With scale 2, no rotation and position (5,0,0), the local point (1,0,0) becomes (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector convention: world point = local point × LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!_worldValid)
            {
                _localToWorld = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldValid = true;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each call. A matrix without an inverse, such as one with a zero scale on an
    /// axis, yields the identity, so world points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        // Under an unrotated parent at (10,0,0) with scale 2, setting world (14,0,0) stores local
        // (2,0,0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // Solves world = parent × local for the local rotation; the inverse must stand on the left
        // because rotations do not commute.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses rotation alone, so length is kept; TransformVector goes through the matrix and so also
    /// applies scale, but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space unless asked for world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // The side on which q is multiplied picks the axes: on the left it turns after the
        // existing rotation, about world axes; on the right it turns first, about the object's own
        // axes.
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace)
            Rotation = q * Rotation;
        else
            LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up) => Rotation = Rotations.LookRotation(worldTarget - Position, up);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        // Walks from the new parent to its root. Meeting this transform there would close a loop,
        // and the walks up the parent chain would not end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        }
        var owner = SceneObject;
        if (parent is not null && parent.SceneObject.IsTemplate != owner.IsTemplate)
            throw new InvalidOperationException("Templates and scene objects cannot be parented under each other.");

        // Read before the link changes, since all three getters go through Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is null)
            owner.Scene?.RemoveRoot(owner);
        else
            Parent._children.Remove(this);

        Parent = parent;
        ParentChanged();
        if (parent is null)
        {
            if (!owner.IsTemplate)
            {
                // An object without a scene joins the one being built, or else the active scene.
                owner.Scene ??= World.Current.SceneForNewObjects;
                owner.Scene.AddRoot(owner);
            }
        }
        else
        {
            parent._children.Add(this);
            owner.IsTemplate = parent.SceneObject.IsTemplate;
            World.SetSceneRecursive(owner, parent.SceneObject.Scene);
        }

        if (keepWorld)
        {
            // These setters convert through the new parent, so they must follow the relinking
            // above.
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 becomes local 3. On an axis where the
            // parent's scale is 0 there is nothing to divide by, so the world value is stored as
            // it is.
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        // Runs last because activation hooks may fire here and should find the hierarchy and
        // placement finished. Templates take no part in either step.
        if (!owner.IsTemplate)
        {
            World.Current.HierarchyChanged();
            World.Current.RefreshActivation(owner);
        }
    }

    internal void AttachChildForClone(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.ParentChanged();
    }

    /// <summary>
    /// Unlinks without adding the object to a scene's roots, unlike SetParent(null).
    /// </summary>
    internal void DetachFromParentOnDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
            ParentChanged();
        }
    }

    internal void ResetHierarchyForClone()
    {
        Parent = null;
        _children.Clear();
        ParentChanged();
    }

    // A new parent changes the world placement even of a transform whose matrix was never read.
    private void ParentChanged()
    {
        // Moved stops at a stale matrix, so it is marked valid first to force the version up.
        _worldValid = true;
        Moved();
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
            return Parent._children.IndexOf(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (!SceneObject.IsTemplate)
            World.Current.HierarchyChanged();
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter: with four siblings,
        // int.MaxValue becomes 3, which appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Setup/GameplayCamera").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                // The first match in sibling order is final; if the rest of the path fails below
                // it, a later sibling of the same name is not tried. Inactive objects match too.
                if (c.SceneObject.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _worldValid = true;
        Moved();
    }
}
