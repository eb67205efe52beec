using System.Numerics;

namespace Engine;

/// <summary>
/// A shape for contacts and ray casts; a trigger only reports overlaps. Tag and layer are its object's.
/// A collider that is disabled, or whose object goes inactive, leaves its contacts without exit events.
/// </summary>
public abstract class Collider : Component, ITransformWatcher, IReusable
{
    internal int Id = PhysicsWorld.Current.NextColliderId();
    // the physics world this collider is registered with, and its index there
    internal PhysicsWorld? InWorld;
    internal int WorldIndex = -1;
    internal WorldShape Shape;
    internal Rigidbody? Body;
    internal int BodyStamp = -1;
    // bumps whenever the world shape is rebuilt; the trigger sweep remembers the version it last saw
    internal int ShapeVersion;
    internal int SweptShapeVersion = -1;
    // the next watcher on the same transform, and whether this one waits for its shape to be refreshed
    ITransformWatcher? ITransformWatcher.NextWatcher { get; set; }
    internal bool Queued;
    internal int MovedPass;
    int _shapeTransformVersion = int.MinValue;
    int _paramVersion = 1, _shapeParamVersion;
    Vector3 _center;
    bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Changed(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => InWorld?.BodyOf(this);

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            ref readonly var s = ref CurrentShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ref readonly var s = ref CurrentShape();
        if (s.Kind == ShapeKind.Box) return ShapeMath.ClosestPointOnBox(s, point);
        var c = ShapeMath.ClosestPointOnSegment(s.P0, s.P1, point);
        var d = point - c;
        float len = d.Length();
        return len <= s.Radius ? point : c + d * (s.Radius / len);
    }

    protected void Changed() => MarkChanged();

    internal void MarkChanged()
    {
        _paramVersion++;
        InWorld?.Enqueue(this);
    }

    void ITransformWatcher.TransformMoved() => InWorld?.Enqueue(this);

    void ITransformWatcher.LayerChanged() => MarkChanged();

    internal ref readonly WorldShape CurrentShape()
    {
        var tr = Transform;
        int v = tr.Version;
        if (v != _shapeTransformVersion || _paramVersion != _shapeParamVersion)
        {
            Shape = BuildShape(tr);
            ShapeVersion++;
            _shapeTransformVersion = v;
            _shapeParamVersion = _paramVersion;
        }
        return ref Shape;
    }

    internal abstract WorldShape BuildShape(Transform tr);

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected internal override void OnDisable() => InWorld?.Remove(this);
    protected internal override void OnDestroy() => InWorld?.Remove(this);

    internal override void ResetForReuse()
    {
        InWorld?.Remove(this);
        // a new collider's id, drawn where a new one would draw it
        Id = PhysicsWorld.Current.NextColliderId();
        InWorld = null;
        WorldIndex = -1;
        Shape = default;
        Body = null;
        BodyStamp = -1;
        ShapeVersion = 0;
        SweptShapeVersion = -1;
        ((ITransformWatcher)this).NextWatcher = null;
        Queued = false;
        MovedPass = 0;
        _shapeTransformVersion = int.MinValue;
        _paramVersion = 1;
        _shapeParamVersion = 0;
        _center = Vector3.Zero;
        _isTrigger = false;
        ResetShape();
    }

    /// <summary>The reset of a kept collider: the kind's own shape settings.</summary>
    private protected abstract void ResetShape();
}

/// <summary>An oriented box: <see cref="Size"/> in local units, scaled by the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    private protected override void ResetShape() => _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override WorldShape BuildShape(Transform tr)
    {
        var scale = tr.LossyScale;
        var c = tr.TransformPoint(Center);
        return WorldShape.Box(c, tr.Rotation, Vector3.Abs(_size * scale) * 0.5f);
    }
}

/// <summary>A sphere; its radius scales with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    private protected override void ResetShape() => _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    internal override WorldShape BuildShape(Transform tr)
    {
        var s = Vector3.Abs(tr.LossyScale);
        return WorldShape.Sphere(tr.TransformPoint(Center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A capsule along a local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z); <see cref="Height"/>
/// is its full length including the rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    private protected override void ResetShape()
    {
        _radius = 0.5f;
        _height = 2f;
        _direction = 1;
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); Changed(); }
    }

    internal override WorldShape BuildShape(Transform tr)
    {
        var s = Vector3.Abs(tr.LossyScale);
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = _radius * across;
        float half = MathF.Max(_height * along * 0.5f - r, 0f);
        var axis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var c = tr.TransformPoint(Center);
        var a = Vector3.Transform(axis, tr.Rotation) * half;
        return WorldShape.Capsule(c - a, c + a, r);
    }
}

/// <summary>Result of a ray cast.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
