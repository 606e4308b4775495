using System.Numerics;
using Ragblade.Engine.Math;

namespace Ragblade.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World values are computed from the parent chain when read and kept until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // World pose as last computed from the parent chain; any change to this transform or an ancestor
    // drops it, so a cached value is always the one the chain would give now.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private bool _hasWorldPosition, _hasWorldRotation;
    // Whether this transform and every one above it have a scale of exactly one (kept like the world pose):
    // points then map through the world pose alone instead of through every ancestor in turn.
    private bool _unitScaleChain, _hasUnitScaleChain;
    // True while neither this transform nor any below it keeps a world value: a move then has nothing to
    // drop and stops here. Keeping a value clears it on the way up to the first ancestor already cleared.
    private bool _nothingKept = true;
    // The children through which a move reaches every kept world value below (each listed once, while
    // _listed): a move walks these instead of every child, so the parts that never keep a value (a body's
    // skin, say) are not visited each time a bone above them moves. A listed child may have dropped its
    // values since; a move then stops at it at once.
    // An array, not a list, so a move reads one object less at every step down.
    private Transform[]? _keptChildren;
    private int _keptCount;
    private bool _listed;

    /// <summary>Counts the changes of parent of every transform in the process, for those who keep what depends on the hierarchy.</summary>
    internal static int HierarchyVersion { get; private set; }

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public bool IsDestroyed => SceneObject.IsDestroyed;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex;
        set
        {
            if (Parent == null) return;
            Parent._children.Remove(this);
            Parent._children.Insert(System.Math.Clamp(value, 0, Parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { Guard(value); _localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalize(value); Moved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { Guard(value); _localScale = value; Moved(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Math.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Math.Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Math.Rotation.ToEuler(Rotation);
        set => Rotation = Math.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            if (!_hasWorldPosition)
            {
                _worldPosition = Parent.TransformPoint(_localPosition);
                _hasWorldPosition = true;
                Kept();
            }
            return _worldPosition;
        }
        set
        {
            Guard(value);
            _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            if (!_hasWorldRotation)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _hasWorldRotation = true;
                Kept();
            }
            return _worldRotation;
        }
        set
        {
            Quaternion q = Normalize(value);
            _localRotation = Parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            Moved();
        }
    }

    /// <summary>Whether this transform's scale and that of every ancestor are exactly one.</summary>
    private bool UnitScaleChain
    {
        get
        {
            if (!_hasUnitScaleChain)
            {
                _unitScaleChain = _localScale == Vector3.One && (Parent == null || Parent.UnitScaleChain);
                _hasUnitScaleChain = true;
                Kept();
            }
            return _unitScaleChain;
        }
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent would introduce.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Sets the world rotation and then the world position, as the two setters in turn would, and keeps the
    /// world pose the parent chain gives for them (the same values the getters would work out next): a body
    /// written back after a step costs one move and no second trip through its parent.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        Guard(position);
        Quaternion q = Normalize(rotation);
        Transform? parent = Parent;
        if (parent == null)
        {
            _localRotation = q;
            _localPosition = position;
            Moved();
            return;
        }
        Quaternion parentRotation = parent.Rotation;
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * q);
        _localPosition = parent.InverseTransformPoint(position);
        Moved();
        _worldPosition = parent.TransformPoint(_localPosition);
        _worldRotation = Quaternion.Normalize(parentRotation * _localRotation);
        _hasWorldPosition = _hasWorldRotation = true;
        Kept();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        if (Parent != null && UnitScaleChain) return Position + Vector3.Transform(local, Rotation);
        Vector3 p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Parent != null && UnitScaleChain) return Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vector3 p = Parent == null ? world : Parent.InverseTransformPoint(world);
        Vector3 unrotated = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(unrotated, _localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => TransformPoint(local) - TransformPoint(Vector3.Zero);

    /// <summary>World matrix in the row-vector convention System.Numerics uses.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.WorldMatrix;
        }
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Math.Rotation.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => Rotation = Math.Rotation.LookRotation(worldPoint - Position, Vector3.UnitY);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Unlist();
        if (Parent == null) SceneObject.DetachFromRoots();
        Parent = parent;
        HierarchyVersion++;
        Moved();
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.AdoptScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.AttachToRoots();
        }

        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(scale, parentScale);
            Moved();
        }
        SceneObject.OnHierarchyChanged(wasActive);
    }

    internal void RemoveChildInternal(Transform child)
    {
        _children.Remove(child);
        if (child.Parent == this) child.Unlist();
    }

    /// <summary>Links a fresh object under a parent without any placement or life-point work.</summary>
    internal void SetParentDirect(Transform parent)
    {
        Unlist();
        Parent = parent;
        HierarchyVersion++;
        parent._children.Add(this);
        Moved();
    }

    internal void ClearParentDirect()
    {
        Parent?._children.Remove(this);
        Unlist();
        Parent = null;
        HierarchyVersion++;
        Moved();
    }

    /// <summary>This transform or an ancestor changed: the cached world poses below it no longer hold.</summary>
    private void Moved()
    {
        // Nothing kept here or below: a body written back bone by bone, parents first, walks each bone once.
        if (_nothingKept) return;
        _hasWorldPosition = _hasWorldRotation = _hasUnitScaleChain = false;
        _nothingKept = true;
        int count = _keptCount;
        if (count == 0) return;
        Transform[] kept = _keptChildren!;
        _keptCount = 0;
        for (int i = 0; i < count; i++)
        {
            Transform child = kept[i];
            kept[i] = null!;
            child._listed = false;
            child.Moved();
        }
    }

    /// <summary>A world value is kept here: this transform and those above it may now have something to drop.</summary>
    private void Kept()
    {
        for (Transform t = this; t._nothingKept;)
        {
            t._nothingKept = false;
            Transform? parent = t.Parent;
            if (parent == null) return;
            if (!t._listed)
            {
                parent.ListKept(t);
                t._listed = true;
            }
            t = parent;
        }
    }

    private void ListKept(Transform child)
    {
        Transform[]? kept = _keptChildren;
        if (kept == null) _keptChildren = kept = new Transform[System.Math.Max(4, _children.Count)];
        else if (_keptCount == kept.Length)
        {
            Array.Resize(ref _keptChildren, kept.Length * 2);
            kept = _keptChildren;
        }
        kept[_keptCount++] = child;
    }

    /// <summary>Leaves the parent's list of kept children, before the transform leaves the parent.</summary>
    private void Unlist()
    {
        if (!_listed) return;
        _listed = false;
        Transform? parent = Parent;
        Transform[]? kept = parent?._keptChildren;
        if (kept == null) return;
        int i = Array.IndexOf(kept, this, 0, parent!._keptCount);
        if (i < 0) return;
        parent._keptCount--;
        Array.Copy(kept, i + 1, kept, i, parent._keptCount - i);
        kept[parent._keptCount] = null!;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    private static Quaternion Normalize(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared)) return Quaternion.Identity;
        return lengthSquared is > 0.99999f and < 1.00001f ? q : Quaternion.Normalize(q);
    }

    private void Guard(Vector3 v)
    {
        if (!Vec.IsFinite(v))
            throw new ArgumentException($"Non-finite value {v} set on transform '{Name}'.");
    }

    public override string ToString() => $"Transform({Name})";
}
