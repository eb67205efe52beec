using System.Numerics;

namespace Engine;

/// <summary>
/// Registered colliders and bodies, the broad phase (sort and sweep along the widest axis), the contact
/// solver for rigid bodies and the trigger bookkeeping. This file holds the collider store and the step;
/// the trigger pass, the queries and the body solver have files of their own.
/// </summary>
internal sealed partial class PhysicsWorld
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

    readonly List<Collider> Colliders = new(256);
    // World indices in sweep order along the axis (the body sweep walks it)
    int[] sorted = new int[256];
    int sortedCount;
    /// <summary>What the sweeps read of a collider, by world index, so they stay in a few small arrays.</summary>
    struct Box
    {
        public Vector3 Min, Max;
    }
    const byte TriggerFlag = 1, MeshFlag = 2;
    Box[] boxes = new Box[256];
    // the same boxes split by axis, for the trigger pass to test eight at a time; the tail past the last
    // collider holds empty boxes. okAny: a shape a trigger pairs with; okTrigger: a trigger.
    float[] minX = EmptyLanes(256, float.PositiveInfinity), minY = EmptyLanes(256, float.PositiveInfinity), minZ = EmptyLanes(256, float.PositiveInfinity);
    float[] maxX = EmptyLanes(256, float.NegativeInfinity), maxY = EmptyLanes(256, float.NegativeInfinity), maxZ = EmptyLanes(256, float.NegativeInfinity);
    int[] okAny = new int[256], okTrigger = new int[256];
    byte[] flags = new byte[256];
    // number of the trigger pass a collider moved in, by world index
    int[] movedIn = new int[256];
    int pass = 1;
    // colliders whose shape may have changed since the last step, and those that did this step
    readonly List<Collider> Queue = new(256);
    readonly List<Collider> Moved = new(256);
    readonly List<Pair> Fresh = new(256);
    int settledBodiesStamp = -1, layerStamp, settledLayerStamp = -1;
    readonly List<Rigidbody> Bodies = new(64);
    readonly uint[] LayerMatrix = new uint[32];
    List<Pair> prev = new(256), cur = new(256);
    readonly List<Pair> BodyPairs = new(256);
    readonly List<Contact> Contacts = new(512);
    int axis = 2;
    int bodiesStamp;
    bool delivering, purgePending;

    int lastColliderId;

    public Vector3 Gravity = new(0, -9.81f, 0);

    public PhysicsWorld() => Array.Fill(LayerMatrix, uint.MaxValue);

    /// <summary>Collider ids order the trigger pairs, so each run numbers its colliders from the start.</summary>
    public int NextColliderId() => ++lastColliderId;

    public int ContactCount => prev.Count;

    // --- registration ---

    public void Add(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        int i = Colliders.Count;
        c.WorldIndex = i;
        Colliders.Add(c);
        if (boxes.Length <= i)
        {
            int size = boxes.Length * 2;
            Grow(ref minX, size, float.PositiveInfinity);
            Grow(ref minY, size, float.PositiveInfinity);
            Grow(ref minZ, size, float.PositiveInfinity);
            Grow(ref maxX, size, float.NegativeInfinity);
            Grow(ref maxY, size, float.NegativeInfinity);
            Grow(ref maxZ, size, float.NegativeInfinity);
            Array.Resize(ref okAny, size);
            Array.Resize(ref okTrigger, size);
            Array.Resize(ref boxes, size);
            // every per-collider buffer grows here, while objects are added, and never mid-step
            Array.Resize(ref keys, size);
            Array.Resize(ref keyIndex, size);
            Array.Resize(ref skipBody, size);
            Queue.EnsureCapacity(size);
            Moved.EnsureCapacity(size);
            Array.Resize(ref flags, size);
            Array.Resize(ref movedIn, size);
            Array.Resize(ref sorted, size);
        }
        movedIn[i] = 0;
        sorted[sortedCount++] = i;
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
        int last = Colliders.Count - 1;
        Colliders[i] = Colliders[last];
        Colliders[i].WorldIndex = i;
        Colliders.RemoveAt(last);
        boxes[i] = boxes[last];
        flags[i] = flags[last];
        movedIn[i] = movedIn[last];
        minX[i] = minX[last]; minY[i] = minY[last]; minZ[i] = minZ[last];
        maxX[i] = maxX[last]; maxY[i] = maxY[last]; maxZ[i] = maxZ[last];
        okAny[i] = okAny[last];
        okTrigger[i] = okTrigger[last];
        minX[last] = minY[last] = minZ[last] = float.PositiveInfinity;
        maxX[last] = maxY[last] = maxZ[last] = float.NegativeInfinity;
        okAny[last] = okTrigger[last] = 0;
        int w = 0;
        for (int r = 0; r < sortedCount; r++)
        {
            int k = sorted[r];
            if (k == i) continue;
            sorted[w++] = k == last ? i : k;
        }
        sortedCount = w;
        Unlink(c);
        c.BodyStamp = -1;
        // leaves silently: its contacts are forgotten without exit events
        if (delivering) purgePending = true; // the event loop walks this list; purge once it is done
        else Purge();
    }

    public void Add(Rigidbody b)
    {
        if (b.WorldIndex >= 0) return;
        b.InWorld = this;
        b.WorldIndex = Bodies.Count;
        Bodies.Add(b);
        bodiesStamp++;
    }

    public void Remove(Rigidbody b)
    {
        int i = b.WorldIndex;
        if (i < 0) return;
        int last = Bodies.Count - 1;
        Bodies[i] = Bodies[last];
        Bodies[i].WorldIndex = i;
        Bodies.RemoveAt(last);
        b.WorldIndex = -1;
        b.InWorld = null;
        bodiesStamp++;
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
        Queue.Add(c);
    }

    /// <summary>Brings the shape and its box up to date; notes it as moved when the shape changed since the last trigger pass.</summary>
    void Settle(Collider c)
    {
        ref readonly var s = ref c.CurrentShape();
        int i = c.WorldIndex;
        boxes[i] = new Box { Min = s.Min, Max = s.Max };
        bool trigger = c.IsTrigger, mesh = c is MeshCollider;
        flags[i] = (byte)((trigger ? TriggerFlag : 0) | (mesh ? MeshFlag : 0));
        minX[i] = s.Min.X; minY[i] = s.Min.Y; minZ[i] = s.Min.Z;
        maxX[i] = s.Max.X; maxY[i] = s.Max.Y; maxZ[i] = s.Max.Z;
        okAny[i] = mesh ? 0 : -1;
        okTrigger[i] = trigger && !mesh ? -1 : 0;
        if (c.ShapeVersion != c.SweptShapeVersion) MarkMoved(c);
    }

    void MarkMoved(Collider c)
    {
        if (c.MovedPass == pass) return;
        c.MovedPass = pass;
        Moved.Add(c);
    }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        layerStamp++;
        if (collide) { LayerMatrix[a] |= 1u << b; LayerMatrix[b] |= 1u << a; }
        else { LayerMatrix[a] &= ~(1u << b); LayerMatrix[b] &= ~(1u << a); }
    }

    public bool LayersCollide(int a, int b) => (LayerMatrix[a & 31] & (1u << (b & 31))) != 0;

    // collider -> body: cached on the collider, recomputed when bodies come or go
    public Rigidbody? BodyOf(Collider c)
    {
        if (c.BodyStamp == bodiesStamp) return c.Body;
        var b = c.SceneObject.GetComponentInParent<Rigidbody>();
        if (b != null && b.WorldIndex < 0) b = null;
        c.Body = b;
        c.BodyStamp = bodiesStamp;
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
            FrameProfile.Count("colliders", Colliders.Count);
            FrameProfile.Count("trigger pairs", prev.Count);
        }
    }

    /// <summary>Refreshes the shapes of the colliders that moved or changed; the others are as they were.</summary>
    void SettleQueue()
    {
        if (bodiesStamp != settledBodiesStamp || layerStamp != settledLayerStamp)
        {
            // bodies or layer rules changed: every pair is looked at again
            if (FrameProfile.Enabled) FrameProfile.Count("full re-eval", 1);
            settledBodiesStamp = bodiesStamp;
            settledLayerStamp = layerStamp;
            for (int i = 0; i < Colliders.Count; i++) MarkMoved(Colliders[i]);
        }
        var q = Queue;
        for (int i = 0; i < q.Count; i++)
        {
            var c = q[i];
            c.Queued = false;
            if (c.WorldIndex >= 0) Settle(c);
        }
        q.Clear();
    }

    float[] keys = new float[256];

    void ChooseAxisAndSort()
    {
        int n = sortedCount;
        if (n == 0) return;
        var bx = boxes;
        var order = sorted;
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
        float cv = axis == 0 ? variance.X : axis == 1 ? variance.Y : variance.Z;
        float bv = best == 0 ? variance.X : best == 1 ? variance.Y : variance.Z;
        if (bv > cv * 1.5f) axis = best;
        var span = order.AsSpan(0, n);
        int ax = axis;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref bx[span[i]];
            keys[i] = ax == 0 ? b.Min.X : ax == 1 ? b.Min.Y : b.Min.Z;
        }
        for (int i = 1; i < n; i++)
        {
            var item = span[i];
            float key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                span[j + 1] = span[j];
                keys[j + 1] = keys[j];
                j--;
            }
            span[j + 1] = item;
            keys[j + 1] = key;
        }
    }

    static bool BoxesTouch(in Box a, in Box b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    bool Eligible(Collider a, Collider b) =>
        a.SceneObject != b.SceneObject && LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer) &&
        ShapeMath.BoundsOverlap(a.Shape, b.Shape);

}
