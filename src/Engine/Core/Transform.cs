using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    // Children in a spare array, returned when the object is destroyed (see SceneObject.ReleaseStorage).
    private Transform[] _children = [];
    private int _childCount;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    // The inverse, worked out on first use after each change; held apart, as few transforms ever ask for it
    // and every scene builds thousands of them.
    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
        public bool Valid;
    }

    private Inverse? _inverse;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _childCount;

    /// <summary>Bumps whenever this transform or one of its ancestors changes; renderers and caches compare it.</summary>
    public int Version
    {
        // Reading settles the matrices so the next change anywhere up the chain bumps it again.
        get { Refresh(); return _version; }
    }

    private int _version;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_childCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _children[index];
    }

    public int SiblingIndex
    {
        get
        {
            if (Parent != null) return Parent.IndexOfChild(this);
            return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
        }
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < _childCount; i++)
            if (_children[i].SceneObject.Name == name) return _children[i];
        return null;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var v = Quaternion.Normalize(value);
            _localRotation = Parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * v);
            MarkDirty();
        }
    }

    /// <summary>Product of the scales up the chain; ignores skew from rotated, non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            var cached = _inverse ??= new Inverse();
            if (!cached.Valid)
            {
                cached.Matrix = Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                cached.Valid = true;
            }
            return cached.Matrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Re-parents; with <paramref name="keepWorldPosition"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPosition)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (Parent != null) Parent.RemoveChild(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null)
        {
            parent.InsertChild(parent._childCount, this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (keepWorldPosition)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.RemoveChild(this);
        Parent.InsertChild(Math.Clamp(index, 0, Parent._childCount), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParent()
    {
        Parent?.RemoveChild(this);
        Parent = null;
    }

    private int IndexOfChild(Transform child) => Array.IndexOf(_children, child, 0, _childCount);

    private void InsertChild(int index, Transform child) => SpareList.Insert(ref _children, ref _childCount, index, child);

    private void RemoveChild(Transform child) => SpareList.Remove(_children, ref _childCount, child);

    /// <summary>After the destroy (children already gone): the array goes back for new objects.</summary>
    internal void ReleaseStorage() => SpareList.Release(ref _children, ref _childCount);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Told when this transform starts to move (colliders, so the physics step only rebuilds those).</summary>
    internal ITransformWatcher? FirstWatcher;

    private void MarkDirty()
    {
        _version++;
        if (_dirty) return;
        // A clean transform has clean ancestors, so every change after a settle passes through here.
        _dirty = true;
        if (_inverse != null) _inverse.Valid = false;
        for (var w = FirstWatcher; w != null; w = w.NextWatcher) w.TransformMoved();
        for (int i = 0; i < _childCount; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _lossyScale = Parent.LossyScale * _localScale;
        }
        _dirty = false;
    }
}
