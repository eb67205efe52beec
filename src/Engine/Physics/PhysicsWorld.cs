using System.Numerics;

namespace Engine;

/// <summary>
/// Registered colliders and bodies, the broad phase (sort and sweep along the widest axis), the contact
/// solver for rigid bodies and the trigger bookkeeping. This file holds the collider store and the step;
/// the trigger pass, the queries and the body solver have files of their own.
/// </summary>
internal sealed partial class PhysicsWorld : IContextModule
{
    struct Pair
    {
        public long Key;
        public Collider A, B;
    }

    // insertion sort: the sweep finds pairs in nearly the same order every step, and List.Sort with a
    // comparer allocates
    static void SortByKey(List<Pair> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Key > item.Key)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    readonly List<Collider> _colliders = new(256);
    // World indices in sweep order along the axis (the body sweep walks it)
    int[] _sorted = new int[256];
    int _sortedCount;
    /// <summary>What the sweeps read of a collider, by world index, so they stay in a few small arrays.</summary>
    struct Box
    {
        public Vector3 Min, Max;
    }
    const byte TriggerFlag = 1, MeshFlag = 2;
    Box[] _boxes = new Box[256];
    // the same boxes split by axis, for the trigger pass to test eight at a time; the tail past the last
    // collider holds empty boxes. okAny: a shape a trigger pairs with; okTrigger: a trigger.
    float[] _minX = EmptyLanes(256, float.PositiveInfinity), _minY = EmptyLanes(256, float.PositiveInfinity), _minZ = EmptyLanes(256, float.PositiveInfinity);
    float[] _maxX = EmptyLanes(256, float.NegativeInfinity), _maxY = EmptyLanes(256, float.NegativeInfinity), _maxZ = EmptyLanes(256, float.NegativeInfinity);
    int[] _okAny = new int[256], _okTrigger = new int[256];
    byte[] _flags = new byte[256];
    // number of the trigger pass a collider moved in, by world index
    int[] _movedIn = new int[256];
    int _pass = 1;
    // colliders whose shape may have changed since the last step, and those that did this step
    readonly List<Collider> _queue = new(256);
    readonly List<Collider> _moved = new(256);
    readonly List<Pair> _fresh = new(256);
    int _settledBodiesStamp = -1, _layerStamp, _settledLayerStamp = -1;
    readonly List<Rigidbody> _bodies = new(64);
    readonly uint[] _layerMatrix = new uint[32];
    List<Pair> _prev = new(256), _cur = new(256);
    readonly List<Pair> _bodyPairs = new(256);
    readonly List<Contact> _contacts = new(512);
    int _axis = 2;
    int _bodiesStamp;
    bool _delivering, _purgePending;

    int _lastColliderId;

    public Vector3 Gravity = new(0, -9.81f, 0);

    public PhysicsWorld() => Array.Fill(_layerMatrix, uint.MaxValue);

    /// <summary>The physics world of the current engine context, made (and stepped from then on) on first use.</summary>
    public static PhysicsWorld Current => EngineContext.Current.State<PhysicsWorld>();

    void IContextModule.Attach(EngineContext context) =>
        context.Steps.Add(FramePoint.FixedStep, FrameOrder.Simulation, "physics simulate", Step);

    /// <summary>Collider ids order the trigger pairs, so each run numbers its colliders from the start.</summary>
    public int NextColliderId() => ++_lastColliderId;

    public int ContactCount => _prev.Count;

    // --- registration ---

    public void Add(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        int i = _colliders.Count;
        c.WorldIndex = i;
        _colliders.Add(c);
        if (_boxes.Length <= i)
        {
            int size = _boxes.Length * 2;
            Grow(ref _minX, size, float.PositiveInfinity);
            Grow(ref _minY, size, float.PositiveInfinity);
            Grow(ref _minZ, size, float.PositiveInfinity);
            Grow(ref _maxX, size, float.NegativeInfinity);
            Grow(ref _maxY, size, float.NegativeInfinity);
            Grow(ref _maxZ, size, float.NegativeInfinity);
            Array.Resize(ref _okAny, size);
            Array.Resize(ref _okTrigger, size);
            Array.Resize(ref _boxes, size);
            // every per-collider buffer grows here, while objects are added, and never mid-step
            Array.Resize(ref _keys, size);
            Array.Resize(ref _keyIndex, size);
            Array.Resize(ref _skipBody, size);
            _queue.EnsureCapacity(size);
            _moved.EnsureCapacity(size);
            Array.Resize(ref _flags, size);
            Array.Resize(ref _movedIn, size);
            Array.Resize(ref _sorted, size);
        }
        _movedIn[i] = 0;
        _sorted[_sortedCount++] = i;
        var tr = c.Transform;
        c.InWorld = this;
        ITransformWatcher w = c;
        w.NextWatcher = tr.FirstWatcher;
        tr.FirstWatcher = c;
        // a collider coming back looks for its contacts afresh
        c.SweptShapeVersion = -1;
        Settle(c);
    }

    public void Remove(Collider c)
    {
        int i = c.WorldIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].WorldIndex = i;
        _colliders.RemoveAt(last);
        _boxes[i] = _boxes[last];
        _flags[i] = _flags[last];
        _movedIn[i] = _movedIn[last];
        _minX[i] = _minX[last]; _minY[i] = _minY[last]; _minZ[i] = _minZ[last];
        _maxX[i] = _maxX[last]; _maxY[i] = _maxY[last]; _maxZ[i] = _maxZ[last];
        _okAny[i] = _okAny[last];
        _okTrigger[i] = _okTrigger[last];
        _minX[last] = _minY[last] = _minZ[last] = float.PositiveInfinity;
        _maxX[last] = _maxY[last] = _maxZ[last] = float.NegativeInfinity;
        _okAny[last] = _okTrigger[last] = 0;
        int w = 0;
        for (int r = 0; r < _sortedCount; r++)
        {
            int k = _sorted[r];
            if (k == i) continue;
            _sorted[w++] = k == last ? i : k;
        }
        _sortedCount = w;
        Unlink(c);
        c.BodyStamp = -1;
        // leaves silently: its contacts are forgotten without exit events
        if (_delivering) _purgePending = true; // the event loop walks this list; purge once it is done
        else Purge();
    }

    public void Add(Rigidbody b)
    {
        if (b.WorldIndex >= 0) return;
        b.InWorld = this;
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
        _bodiesStamp++;
    }

    public void Remove(Rigidbody b)
    {
        int i = b.WorldIndex;
        if (i < 0) return;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].WorldIndex = i;
        _bodies.RemoveAt(last);
        b.WorldIndex = -1;
        b.InWorld = null;
        _bodiesStamp++;
    }

    static float[] EmptyLanes(int size, float value)
    {
        var a = new float[size];
        Array.Fill(a, value);
        return a;
    }

    static void Grow(ref float[] a, int size, float empty)
    {
        int old = a.Length;
        Array.Resize(ref a, size);
        a.AsSpan(old).Fill(empty);
    }

    static void Unlink(Collider c)
    {
        c.WorldIndex = -1;
        c.InWorld = null;
        var tr = c.Transform;
        ITransformWatcher self = c;
        if (tr.FirstWatcher == self) tr.FirstWatcher = self.NextWatcher;
        else
            for (var p = tr.FirstWatcher; p != null; p = p.NextWatcher)
                if (p.NextWatcher == self) { p.NextWatcher = self.NextWatcher; break; }
        self.NextWatcher = null;
    }

    public void Enqueue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _queue.Add(c);
    }

    /// <summary>Brings the shape and its box up to date; notes it as moved when the shape changed since the last trigger pass.</summary>
    void Settle(Collider c)
    {
        ref readonly var s = ref c.CurrentShape();
        int i = c.WorldIndex;
        _boxes[i] = new Box { Min = s.Min, Max = s.Max };
        bool trigger = c.IsTrigger, mesh = c is MeshCollider;
        _flags[i] = (byte)((trigger ? TriggerFlag : 0) | (mesh ? MeshFlag : 0));
        _minX[i] = s.Min.X; _minY[i] = s.Min.Y; _minZ[i] = s.Min.Z;
        _maxX[i] = s.Max.X; _maxY[i] = s.Max.Y; _maxZ[i] = s.Max.Z;
        _okAny[i] = mesh ? 0 : -1;
        _okTrigger[i] = trigger && !mesh ? -1 : 0;
        if (c.ShapeVersion != c.SweptShapeVersion) MarkMoved(c);
    }

    void MarkMoved(Collider c)
    {
        if (c.MovedPass == _pass) return;
        c.MovedPass = _pass;
        _moved.Add(c);
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        _layerStamp++;
        if (collide) { _layerMatrix[a] |= 1u << b; _layerMatrix[b] |= 1u << a; }
        else { _layerMatrix[a] &= ~(1u << b); _layerMatrix[b] &= ~(1u << a); }
    }

    public bool LayersCollide(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    // collider -> body: cached on the collider, recomputed when bodies come or go
    public Rigidbody? BodyOf(Collider c)
    {
        if (c.BodyStamp == _bodiesStamp) return c.Body;
        var b = c.SceneObject.GetComponentInParent<Rigidbody>();
        if (b != null && b.WorldIndex < 0) b = null;
        c.Body = b;
        c.BodyStamp = _bodiesStamp;
        return b;
    }

    // --- the step ---

    public void Step(float dt)
    {
        if (dt <= 0) return;
        bool prof = FrameProfile.Enabled;
        var m = prof ? FrameProfile.Mark.Now() : default;
        bool anyAwake = IntegrateVelocities(dt);
        if (anyAwake)
        {
            SettleQueue();
            if (prof) { FrameProfile.AddPhase("physics: bodies shapes", m); m = FrameProfile.Mark.Now(); }
            SweepBodies();
            if (prof) { FrameProfile.AddPhase("physics: bodies sweep", m); m = FrameProfile.Mark.Now(); }
            SolveContacts(dt);
            IntegratePositions(dt);
            if (prof) { FrameProfile.AddPhase("physics: bodies solve", m); m = FrameProfile.Mark.Now(); }
        }
        SettleQueue();
        if (prof) { FrameProfile.AddPhase("physics: shapes", m); m = FrameProfile.Mark.Now(); }
        ChooseAxisAndSort();
        FindTriggerPairs();
        if (prof) { FrameProfile.AddPhase("physics: trigger pairs", m); m = FrameProfile.Mark.Now(); }
        DeliverTriggerEvents();
        if (prof)
        {
            FrameProfile.AddPhase("physics: trigger events", m);
            FrameProfile.Count("colliders", _colliders.Count);
            FrameProfile.Count("trigger pairs", _prev.Count);
        }
    }

    /// <summary>Refreshes the shapes of the colliders that moved or changed; the others are as they were.</summary>
    void SettleQueue()
    {
        if (_bodiesStamp != _settledBodiesStamp || _layerStamp != _settledLayerStamp)
        {
            // bodies or layer rules changed: every pair is looked at again
            if (FrameProfile.Enabled) FrameProfile.Count("full re-eval", 1);
            _settledBodiesStamp = _bodiesStamp;
            _settledLayerStamp = _layerStamp;
            for (int i = 0; i < _colliders.Count; i++) MarkMoved(_colliders[i]);
        }
        var q = _queue;
        for (int i = 0; i < q.Count; i++)
        {
            var c = q[i];
            c.Queued = false;
            if (c.WorldIndex >= 0) Settle(c);
        }
        q.Clear();
    }

    float[] _keys = new float[256];

    void ChooseAxisAndSort()
    {
        int n = _sortedCount;
        if (n == 0) return;
        var bx = _boxes;
        var order = _sorted;
        Vector3 sum = Vector3.Zero, sq = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref bx[order[i]];
            var c = (b.Min + b.Max) * 0.5f;
            sum += c;
            sq += c * c;
        }
        var variance = sq / n - (sum / n) * (sum / n);
        int best = variance.X >= variance.Y && variance.X >= variance.Z ? 0 : variance.Y >= variance.Z ? 1 : 2;
        // only switch axis on a clear win, so the order stays nearly sorted between steps
        float cv = _axis == 0 ? variance.X : _axis == 1 ? variance.Y : variance.Z;
        float bv = best == 0 ? variance.X : best == 1 ? variance.Y : variance.Z;
        if (bv > cv * 1.5f) _axis = best;
        var span = order.AsSpan(0, n);
        int ax = _axis;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref bx[span[i]];
            _keys[i] = ax == 0 ? b.Min.X : ax == 1 ? b.Min.Y : b.Min.Z;
        }
        for (int i = 1; i < n; i++)
        {
            var item = span[i];
            float key = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j] > key)
            {
                span[j + 1] = span[j];
                _keys[j + 1] = _keys[j];
                j--;
            }
            span[j + 1] = item;
            _keys[j + 1] = key;
        }
    }

    static bool BoxesTouch(in Box a, in Box b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    bool Eligible(Collider a, Collider b) =>
        a.SceneObject != b.SceneObject && LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer) &&
        ShapeMath.BoundsOverlap(a.Shape, b.Shape);

}
