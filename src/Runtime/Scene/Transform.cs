using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Pose of a scene object and its place in the hierarchy.</summary>
/// <remarks>
/// Local pose is the truth; the world pose is derived and cached until this transform or one of its
/// ancestors changes. Matrices follow System.Numerics' row-vector convention (scale, then rotation, then
/// translation). Euler angles follow <see cref="Euler"/>. The lossy scale multiplies the local scales up the
/// chain, ignoring any skew a rotated parent would add, which is what callers expect of a "world scale".
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private long _version;
    private Matrix4x4 _worldToLocal;
    private long _worldToLocalVersion = -1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>Increases whenever the world pose of this transform may have changed.</summary>
    /// <remarks>Lets systems such as physics notice moves made by code without a callback per change.</remarks>
    public long Version => _version;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    /// <summary>The children in order; cheap to walk every frame.</summary>
    public ChildList Children => new(_children);
    public Transform Root => _parent is null ? this : _parent.Root;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{SceneObject.Name}' has {_children.Count} children; there is no child {index}.");
        return _children[index];
    }

    /// <summary>The first direct child with exactly this name (case-sensitive), or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
                return child;
        return null;
    }

    /// <summary>Position among the parent's children (or among the scene's roots); -1 for a parentless template.</summary>
    public int SiblingIndex => _parent is not null ? _parent._children.IndexOf(this)
        : SceneObject.IsTemplate ? -1 : SceneObject.Scene.RootIndexOf(SceneObject);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            if (!SceneObject.IsTemplate) SceneObject.Scene.SetRootIndex(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Reparents; with <paramref name="keepWorldPose"/> the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException("A transform can only be parented within its own scene.");
        if (parent is not null && parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            throw new InvalidOperationException($"'{SceneObject.Name}' and '{parent.SceneObject.Name}' must both be templates or both be live objects.");
        bool template = SceneObject.IsTemplate;

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else if (!template) SceneObject.Scene.RemoveRoot(SceneObject);
        _parent = parent;
        SceneObject.Scene.OnHierarchyChanged();
        if (parent is not null) parent._children.Add(this);
        else if (!template) SceneObject.Scene.AddRoot(SceneObject);

        if (keepWorldPose)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            _localScale = SafeDivide(worldScale, parentScale);
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    // Setting the value a transform already holds changes nothing: the cached world pose and the version stay, so
    // whatever watches the version (physics) and the children's caches are left alone.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits.Of(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (SameBits.Of(normalized, _localRotation)) return;
            _localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits.Of(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    /// <remarks>Every move of a child in world space (tweens, code) asks its parent for this: the inverse is kept
    /// until the parent's world pose changes, which every change makes known by a new <see cref="Version"/>.</remarks>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_worldToLocalVersion != _version)
            {
                _worldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                _worldToLocalVersion = _version;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns by Euler angles (degrees) about this transform's own axes.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);

    /// <summary>Turns by <paramref name="degrees"/> about a world axis.</summary>
    public void RotateWorld(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * Rotation;

    /// <summary>Takes this transform out of the hierarchy for good (destruction).</summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else if (!SceneObject.IsTemplate) SceneObject.Scene.RemoveRoot(SceneObject);
        _parent = null;
        SceneObject.Scene.OnHierarchyChanged();
    }

    /// <summary>Copies the local pose of another transform (used by cloning).</summary>
    internal void CopyLocalPose(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _version++;
        _worldDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => $"Transform({SceneObject.Name})";
}
