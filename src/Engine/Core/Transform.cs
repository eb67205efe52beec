using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    // Everything but the transform's identity lives in a state object that goes back to a pool when the
    // object is destroyed and comes out again for a transform of the next scene: a scene builds thousands.
    // A destroyed transform then reads a shared neutral state (never another transform's), and a write to
    // it gives it a fresh state of its own.
    private TransformState _s;

    private TransformState W => _s.Dead ? _s = TransformState.Fresh() : _s;

    /// <summary>The state to read (the object keeps its components in it).</summary>
    internal TransformState Storage => _s;

    /// <summary>The state to change: a destroyed transform's shared one is swapped for its own first.</summary>
    internal TransformState WritableStorage => W;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _s = TransformState.Rent();
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent => _s.Parent;
    public int ChildCount => _s.ChildCount;

    /// <summary>Bumps whenever this transform or one of its ancestors changes; renderers and caches compare it.</summary>
    public int Version
    {
        // Reading settles the matrices so the next change anywhere up the chain bumps it again.
        get => Settled().Version;
    }

    public Transform GetChild(int index)
    {
        var s = _s;
        if ((uint)index >= (uint)s.ChildCount) throw new ArgumentOutOfRangeException(nameof(index));
        return s.Children[index];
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
        var s = _s;
        for (int i = 0; i < s.ChildCount; i++)
            if (s.Children[i].SceneObject.Name == name) return s.Children[i];
        return null;
    }

    public Vector3 LocalPosition
    {
        get => _s.LocalPosition;
        set { W.LocalPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _s.LocalRotation;
        set { W.LocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _s.LocalScale;
        set { W.LocalScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get => Settled().LocalToWorld.Translation;
        set
        {
            var local = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
            W.LocalPosition = local;
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get => Settled().WorldRotation;
        set
        {
            var v = Quaternion.Normalize(value);
            var local = Parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * v);
            W.LocalRotation = local;
            MarkDirty();
        }
    }

    /// <summary>Product of the scales up the chain; ignores skew from rotated, non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get => Settled().LossyScale;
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
        get => Settled().LocalToWorld;
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var s = Settled();
            if (!s.InverseValid)
            {
                s.Inverse = Matrix4x4.Invert(s.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
                s.InverseValid = true;
            }
            return s.Inverse;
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

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _s.LocalRotation * MathUtil.Euler(eulerDegrees);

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

        W.Parent = parent;
        if (parent != null)
        {
            parent.InsertChild(parent.ChildCount, this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (keepWorldPosition)
        {
            var s = W;
            if (parent == null)
            {
                s.LocalPosition = worldPos;
                s.LocalRotation = worldRot;
                s.LocalScale = worldScale;
            }
            else
            {
                s.LocalPosition = Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
                s.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                s.LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.RemoveChild(this);
        Parent.InsertChild(Math.Clamp(index, 0, Parent.ChildCount), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParent()
    {
        if (Parent == null) return;
        Parent.RemoveChild(this);
        W.Parent = null;
    }

    private int IndexOfChild(Transform child) => Array.IndexOf(_s.Children, child, 0, _s.ChildCount);

    private void InsertChild(int index, Transform child)
    {
        var s = W;
        SpareList.Insert(ref s.Children, ref s.ChildCount, index, child);
    }

    private void RemoveChild(Transform child)
    {
        var s = W;
        SpareList.Remove(s.Children, ref s.ChildCount, child);
    }

    /// <summary>After the destroy (detached, children already gone): the state goes back for new transforms.</summary>
    internal void ReleaseStorage()
    {
        var s = _s;
        if (s.Dead) return;
        _s = TransformState.DeadState;
        TransformState.Return(s);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Told when this transform starts to move (colliders, so the physics step only rebuilds those).</summary>
    internal ITransformWatcher? FirstWatcher
    {
        get => _s.FirstWatcher;
        set => W.FirstWatcher = value;
    }

    private void MarkDirty()
    {
        var s = W;
        s.Version++;
        if (s.Dirty) return;
        // A clean transform has clean ancestors, so every change after a settle passes through here.
        s.Dirty = true;
        s.InverseValid = false;
        for (var w = s.FirstWatcher; w != null; w = w.NextWatcher) w.TransformMoved();
        for (int i = 0; i < s.ChildCount; i++) s.Children[i].MarkDirty();
    }

    // The clean case is the common one: it stays small enough to inline into every getter.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private TransformState Settled()
    {
        var s = _s;
        if (s.Dirty) Recompute(s);
        return s;
    }

    private static void Recompute(TransformState s)
    {
        var local = Matrix4x4.CreateScale(s.LocalScale) * Matrix4x4.CreateFromQuaternion(s.LocalRotation)
                    * Matrix4x4.CreateTranslation(s.LocalPosition);
        var parent = s.Parent;
        if (parent == null)
        {
            s.LocalToWorld = local;
            s.WorldRotation = s.LocalRotation;
            s.LossyScale = s.LocalScale;
        }
        else
        {
            s.LocalToWorld = local * parent.LocalToWorldMatrix;
            s.WorldRotation = Quaternion.Normalize(parent.Rotation * s.LocalRotation);
            s.LossyScale = parent.LossyScale * s.LocalScale;
        }
        s.Dirty = false;
    }
}
