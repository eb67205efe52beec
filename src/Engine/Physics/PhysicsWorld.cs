using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Registered colliders and bodies, the broad phase (sort and sweep along the widest axis), the contact
/// solver for rigid bodies and the trigger bookkeeping.
/// </summary>
internal static class PhysicsWorld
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

    struct Contact
    {
        public Rigidbody A;
        public Rigidbody? B; // null: static
        public Vector3 Point, Normal; // normal points from B towards A
        public float Depth;
        public Vector3 RA, RB, T1, T2;
        public float MassN, MassT1, MassT2, Bias, Jn, Jt1, Jt2, Friction;
    }

    static readonly List<Collider> Colliders = new(256);
    // World indices in sweep order along the axis (the body sweep walks it)
    static int[] sorted = new int[256];
    static int sortedCount;
    /// <summary>What the sweeps read of a collider, by world index, so they stay in a few small arrays.</summary>
    struct Box
    {
        public Vector3 Min, Max;
    }
    const byte TriggerFlag = 1, MeshFlag = 2;
    static Box[] boxes = new Box[256];
    // the same boxes split by axis, for the trigger pass to test eight at a time; the tail past the last
    // collider holds empty boxes. okAny: a shape a trigger pairs with; okTrigger: a trigger.
    static float[] minX = EmptyLanes(256, float.PositiveInfinity), minY = EmptyLanes(256, float.PositiveInfinity), minZ = EmptyLanes(256, float.PositiveInfinity);
    static float[] maxX = EmptyLanes(256, float.NegativeInfinity), maxY = EmptyLanes(256, float.NegativeInfinity), maxZ = EmptyLanes(256, float.NegativeInfinity);
    static int[] okAny = new int[256], okTrigger = new int[256];
    static byte[] flags = new byte[256];
    // number of the trigger pass a collider moved in, by world index
    static int[] movedIn = new int[256];
    static int pass = 1;
    // colliders whose shape may have changed since the last step, and those that did this step
    static readonly List<Collider> Queue = new(256);
    static readonly List<Collider> Moved = new(256);
    static readonly List<Pair> Fresh = new(256);
    static int settledBodiesStamp = -1, layerStamp, settledLayerStamp = -1;
    static readonly List<Rigidbody> Bodies = new(64);
    static readonly uint[] LayerMatrix = new uint[32];
    static List<Pair> prev = new(256), cur = new(256);
    static readonly List<Pair> BodyPairs = new(256);
    static readonly List<Contact> Contacts = new(512);
    static int axis = 2;
    static int bodiesStamp;
    static bool delivering, purgePending;

    static PhysicsWorld()
    {
        Array.Fill(LayerMatrix, uint.MaxValue);
        EngineLoop.AddResetHook(Reset);
    }

    public static int ContactCount => prev.Count;

    static void Reset()
    {
        foreach (var c in Colliders) Unlink(c);
        foreach (var c in Queue) c.Queued = false;
        foreach (var b in Bodies) b.WorldIndex = -1;
        Colliders.Clear();
        sortedCount = 0;
        Queue.Clear();
        Moved.Clear();
        Fresh.Clear();
        Bodies.Clear();
        prev.Clear();
        cur.Clear();
        Array.Fill(LayerMatrix, uint.MaxValue);
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        bodiesStamp++;
    }

    // --- registration ---

    public static void Add(Collider c)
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
        c.NextOnTransform = tr.FirstCollider;
        tr.FirstCollider = c;
        // a collider coming back looks for its contacts afresh
        c.SweptShapeVersion = -1;
        Settle(c);
    }

    public static void Remove(Collider c)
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

    public static void Add(Rigidbody b)
    {
        if (b.WorldIndex >= 0) return;
        b.WorldIndex = Bodies.Count;
        Bodies.Add(b);
        bodiesStamp++;
    }

    public static void Remove(Rigidbody b)
    {
        int i = b.WorldIndex;
        if (i < 0) return;
        int last = Bodies.Count - 1;
        Bodies[i] = Bodies[last];
        Bodies[i].WorldIndex = i;
        Bodies.RemoveAt(last);
        b.WorldIndex = -1;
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
        var tr = c.Transform;
        if (tr.FirstCollider == c) tr.FirstCollider = c.NextOnTransform;
        else
            for (var p = tr.FirstCollider; p != null; p = p.NextOnTransform)
                if (p.NextOnTransform == c) { p.NextOnTransform = c.NextOnTransform; break; }
        c.NextOnTransform = null;
    }

    /// <summary>A transform with colliders on it started to move.</summary>
    public static void TransformMoved(Collider first)
    {
        for (var c = first; c != null; c = c.NextOnTransform) Enqueue(c);
    }

    public static void Enqueue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        Queue.Add(c);
    }

    /// <summary>Brings the shape and its box up to date; notes it as moved when the shape changed since the last trigger pass.</summary>
    static void Settle(Collider c)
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

    static void MarkMoved(Collider c)
    {
        if (c.MovedPass == pass) return;
        c.MovedPass = pass;
        Moved.Add(c);
    }

    public static void SetLayerCollision(int a, int b, bool collide)
    {
        layerStamp++;
        if (collide) { LayerMatrix[a] |= 1u << b; LayerMatrix[b] |= 1u << a; }
        else { LayerMatrix[a] &= ~(1u << b); LayerMatrix[b] &= ~(1u << a); }
    }

    public static bool LayersCollide(int a, int b) => (LayerMatrix[a & 31] & (1u << (b & 31))) != 0;

    // collider -> body: cached on the collider, recomputed when bodies come or go
    public static Rigidbody? BodyOf(Collider c)
    {
        if (c.BodyStamp == bodiesStamp) return c.Body;
        var b = c.SceneObject.GetComponentInParent<Rigidbody>();
        if (b != null && b.WorldIndex < 0) b = null;
        c.Body = b;
        c.BodyStamp = bodiesStamp;
        return b;
    }

    // --- the step ---

    public static void Step(float dt)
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
    static void SettleQueue()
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

    static float[] keys = new float[256];

    static void ChooseAxisAndSort()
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

    /// <summary>Moving bodies index, by sweep position.</summary>
    static int[] keyIndex = new int[256];
    static bool[] skipBody = new bool[256];

    /// <summary>
    /// Sort and sweep for contacts: a pair needs a moving body, so a collider without one is only checked
    /// against the (few) that have one; pairs come in sweep order.
    /// </summary>
    static void SweepBodies()
    {
        ChooseAxisAndSort();
        BodyPairs.Clear();
        int n = sortedCount;
        var order = sorted.AsSpan(0, n);
        var bx = boxes;
        int keyCount = 0;
        for (int i = 0; i < n; i++)
        {
            // triggers never push
            bool skip = (flags[order[i]] & TriggerFlag) != 0;
            skipBody[i] = skip;
            if (!skip && Moving(BodyOf(Colliders[order[i]]))) keyIndex[keyCount++] = i;
        }
        int ax = axis;
        int nextKey = 0;
        for (int i = 0; i < n; i++)
        {
            bool isKey = nextKey < keyCount && keyIndex[nextKey] == i;
            if (isKey) nextKey++;
            if (skipBody[i]) continue;
            ref readonly var a = ref bx[order[i]];
            float maxA = ax == 0 ? a.Max.X : ax == 1 ? a.Max.Y : a.Max.Z;
            if (isKey)
            {
                for (int j = i + 1; j < n; j++)
                {
                    ref readonly var b = ref bx[order[j]];
                    if ((ax == 0 ? b.Min.X : ax == 1 ? b.Min.Y : b.Min.Z) > maxA) break;
                    if (skipBody[j] || !BoxesTouch(a, b)) continue;
                    ConsiderBodyPair(Colliders[order[i]], Colliders[order[j]]);
                }
            }
            else
            {
                for (int k = nextKey; k < keyCount; k++)
                {
                    int j = keyIndex[k];
                    ref readonly var b = ref bx[order[j]];
                    if ((ax == 0 ? b.Min.X : ax == 1 ? b.Min.Y : b.Min.Z) > maxA) break;
                    if (!BoxesTouch(a, b)) continue;
                    ConsiderBodyPair(Colliders[order[i]], Colliders[order[j]]);
                }
            }
        }
    }

    /// <summary>
    /// Trigger pairs, kept from the last pass where neither collider moved; a collider that moved is
    /// tested against every box. The result stays sorted by pair key.
    /// </summary>
    static void FindTriggerPairs()
    {
        int p = pass;
        var moved = Moved;
        int w = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (c.WorldIndex < 0) continue;
            movedIn[c.WorldIndex] = p;
            moved[w++] = c;
        }
        moved.RemoveRange(w, moved.Count - w);
        cur.Clear();
        Fresh.Clear();
        int lanes = (Colliders.Count + 7) & ~7;
        var fl = flags;
        var mv = movedIn;
        for (int m = 0; m < moved.Count; m++)
        {
            var a = moved[m];
            int ia = a.WorldIndex;
            byte fa = fl[ia];
            if ((fa & MeshFlag) != 0) continue;
            // a trigger pairs with any shape, anything else only with triggers
            ref int ok = ref MemoryMarshal.GetArrayDataReference((fa & TriggerFlag) != 0 ? okAny : okTrigger);
            var loX = Vector256.Create(minX[ia]);
            var loY = Vector256.Create(minY[ia]);
            var loZ = Vector256.Create(minZ[ia]);
            var hiX = Vector256.Create(maxX[ia]);
            var hiY = Vector256.Create(maxY[ia]);
            var hiZ = Vector256.Create(maxZ[ia]);
            for (int j = 0; j < lanes; j += 8)
            {
                nuint at = (nuint)j;
                var touch = Vector256.LessThanOrEqual(Lane(minX, at), hiX) & Vector256.GreaterThanOrEqual(Lane(maxX, at), loX);
                touch &= Vector256.LessThanOrEqual(Lane(minZ, at), hiZ) & Vector256.GreaterThanOrEqual(Lane(maxZ, at), loZ);
                touch &= Vector256.LessThanOrEqual(Lane(minY, at), hiY) & Vector256.GreaterThanOrEqual(Lane(maxY, at), loY);
                uint bits = (touch.AsInt32() & Vector256.LoadUnsafe(ref ok, at)).ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int k = j + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    // a pair of two moved colliders is found from the lower index
                    if (k == ia || (mv[k] == p && k < ia)) continue;
                    ConsiderTriggerPair(a, Colliders[k]);
                }
            }
        }
        SortByKey(Fresh);
        // merge what stays with what was found
        var old = prev;
        int r = 0, f = 0;
        while (r < old.Count || f < Fresh.Count)
        {
            if (r < old.Count)
            {
                var o = old[r];
                if (mv[o.A.WorldIndex] == p || mv[o.B.WorldIndex] == p) { r++; continue; }
                if (f >= Fresh.Count || o.Key < Fresh[f].Key) { cur.Add(o); r++; continue; }
            }
            cur.Add(Fresh[f++]);
        }
        for (int i = 0; i < moved.Count; i++) moved[i].SweptShapeVersion = moved[i].ShapeVersion;
        if (FrameProfile.Enabled)
        {
            FrameProfile.Count("moved colliders", moved.Count);
            FrameProfile.Count("fresh pairs", Fresh.Count);
        }
        moved.Clear();
        pass++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Lane(float[] a, nuint at) => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(a), at);

    static bool BoxesTouch(in Box a, in Box b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    static bool Eligible(Collider a, Collider b) =>
        a.SceneObject != b.SceneObject && LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer) &&
        ShapeMath.BoundsOverlap(a.Shape, b.Shape);

    static void ConsiderTriggerPair(Collider a, Collider b)
    {

        if (!a.IsTrigger && !b.IsTrigger) return;
        if (a is MeshCollider || b is MeshCollider) return;
        if (!Eligible(a, b)) return;
        var ba = BodyOf(a);
        if (ba != null && ba == BodyOf(b)) return;
        var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
        long key = ((long)lo.Id << 32) | (uint)hi.Id;
        // shapes that have not changed since the last step keep last step's overlap (walls of resting blocks)
        bool still = a.ShapeVersion == a.SweptShapeVersion && b.ShapeVersion == b.SweptShapeVersion && TouchedLastStep(key);
        if (!still && !ShapeMath.Overlap(a.Shape, b.Shape)) return;
        Fresh.Add(new Pair { Key = key, A = lo, B = hi });
    }

    /// <summary>Whether the pair was in contact after the last step (<see cref="prev"/> is sorted by key).</summary>
    static bool TouchedLastStep(long key)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(prev);
        int lo = 0, hi = span.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = span[mid].Key;
            if (k == key) return true;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    static bool Moving(Rigidbody? b) => b != null && !b.IsStaticLike && !b.IsSleeping;

    static void ConsiderBodyPair(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return;
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        if (!Moving(ba) && !Moving(bb)) return;
        if (ba == bb) return;
        if (!Eligible(a, b)) return;
        BodyPairs.Add(new Pair { A = a, B = b });
    }

    // --- triggers ---

    static void DeliverTriggerEvents()
    {
        // exits first, then enters, each in pair order
        int i = 0, j = 0;
        var old = prev;
        prev = cur;
        cur = old;
        var now = prev;
        delivering = true;
        try
        {
            while (i < old.Count || j < now.Count)
            {
                if (j >= now.Count || (i < old.Count && old[i].Key < now[j].Key))
                {
                    var p = old[i++];
                    if (p.A.WorldIndex >= 0 && p.B.WorldIndex >= 0) Send(p.A, p.B, enter: false);
                }
                else if (i >= old.Count || now[j].Key < old[i].Key) j++;
                else { i++; j++; }
            }
            i = 0; j = 0;
            while (j < now.Count)
            {
                if (i < old.Count && old[i].Key < now[j].Key) { i++; continue; }
                if (i < old.Count && old[i].Key == now[j].Key) { i++; j++; continue; }
                var p = now[j++];
                if (p.A.WorldIndex >= 0 && p.B.WorldIndex >= 0) Send(p.A, p.B, enter: true);
            }
        }
        finally { delivering = false; }
        if (purgePending) Purge();
    }

    static void Purge()
    {
        purgePending = false;
        for (int k = prev.Count - 1; k >= 0; k--)
            if (prev[k].A.WorldIndex < 0 || prev[k].B.WorldIndex < 0) prev.RemoveAt(k);
    }

    static void Send(Collider a, Collider b, bool enter)
    {

        SendTo(a.SceneObject, b, enter);
        var ba = BodyOf(a);
        if (ba != null && ba.SceneObject != a.SceneObject) SendTo(ba.SceneObject, b, enter);
        if (a.WorldIndex < 0 || b.WorldIndex < 0) return; // the first side switched things off
        SendTo(b.SceneObject, a, enter);
        var bb = BodyOf(b);
        if (bb != null && bb.SceneObject != b.SceneObject) SendTo(bb.SceneObject, a, enter);
    }

    /// <summary>Every component of an active object hears its contacts, enabled or not.</summary>
    static void SendTo(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}: {e.GetType().Name}: {e.Message}");
            }
            if (comps.Count <= k || comps[k] != c) k = IndexOf(comps, c); // list changed under us
            if (k < 0) break;
        }
    }

    static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == c) return i;
        return -1;
    }

    // --- queries ---

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!(maxDistance > 0) || direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool found = false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            ref readonly var s = ref c.CurrentShape();
            if (!RayHitsBounds(origin, inv, s.Min, s.Max, best)) continue;
            float t;
            Vector3 n;
            bool ok = c is MeshCollider mc
                ? mc.RaycastTriangles(origin, dir, best, out t, out n)
                : ShapeMath.Raycast(s, origin, dir, best, out t, out n);
            if (ok && t <= best)
            {
                best = t;
                hit = new RaycastHit(origin + dir * t, n, t, c);
                found = true;
            }
        }
        return found;
    }

    static bool RayHitsBounds(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        float t0 = 0, t1 = maxT;
        for (int k = 0; k < 3; k++)
        {
            float ta = (min[k] - o[k]) * inv[k], tb = (max[k] - o[k]) * inv[k];
            if (float.IsNaN(ta) || float.IsNaN(tb)) { if (o[k] < min[k] || o[k] > max[k]) return false; continue; }
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    public static int Overlap(in WorldShape shape, List<Collider> results, int layerMask)
    {
        int added = 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c is MeshCollider || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!ShapeMath.Overlap(shape, c.CurrentShape())) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    // --- bodies ---

    static bool IntegrateVelocities(float dt)
    {
        bool any = false;
        var g = Physics.Gravity;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (b.IsStaticLike)
            {
                b.PendingForce = b.PendingTorque = b.PendingDv = b.PendingDw = Vector3.Zero;
                continue;
            }
            if (b.IsSleeping) continue;
            var v = b.Velocity + ((b.UseGravity ? g : Vector3.Zero) + b.PendingForce) * dt + b.PendingDv;
            var w = b.AngularVelocity + b.PendingTorque * dt + b.PendingDw;
            b.PendingForce = b.PendingTorque = b.PendingDv = b.PendingDw = Vector3.Zero;
            v /= 1f + MathF.Max(b.Drag, 0) * dt;
            w /= 1f + MathF.Max(b.AngularDrag, 0) * dt;
            b.SetVelocities(MaskLinear(b, v), MaskAngular(b, w));
            any = true;
        }
        return any;
    }

    static Vector3 MaskLinear(Rigidbody b, Vector3 v) => Mask(v, b.Constraints,
        RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);

    static Vector3 MaskAngular(Rigidbody b, Vector3 w) => Mask(w, b.Constraints,
        RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);

    // zeroes each component whose freeze flag is set
    static Vector3 Mask(Vector3 v, RigidbodyConstraints k, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((k & x) != 0) v.X = 0;
        if ((k & y) != 0) v.Y = 0;
        if ((k & z) != 0) v.Z = 0;
        return v;
    }

    static void RefreshBodyShapes(Rigidbody b)
    {
        if (b.ShapesStamp == bodiesStamp) return;
        b.ShapesStamp = bodiesStamp;
        b.Shapes.Clear();
        b.SceneObject.GetComponentsInChildren(b.Shapes);
        for (int k = b.Shapes.Count - 1; k >= 0; k--)
            if (b.Shapes[k].IsTrigger || BodyOf(b.Shapes[k]) != b) b.Shapes.RemoveAt(k);
        // inertia of the first shape's box around the body origin
        var m = b.Mass;
        Vector3 size = Vector3.One;
        if (b.Shapes.Count > 0)
        {
            var c = b.Shapes[0];
            var s = c.CurrentShape();
            size = s.Kind == ShapeKind.Box ? s.Half * 2 : s.Max - s.Min;
        }
        var i = new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y) * (m / 12f);
        b.InvInertiaLocal = new Vector3(1f / MathF.Max(i.X, 1e-6f), 1f / MathF.Max(i.Y, 1e-6f), 1f / MathF.Max(i.Z, 1e-6f));
    }

    public static Vector3 ApplyInvInertia(Rigidbody b, Vector3 v)
    {
        RefreshBodyShapes(b);
        var q = b.Transform.Rotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q)) * b.InvInertiaLocal;
        return Vector3.Transform(local, q);
    }

    public static Vector3 ClosestPointOfBody(Rigidbody b, Vector3 p)
    {
        RefreshBodyShapes(b);
        if (b.Shapes.Count == 0) return b.Transform.Position;
        var best = b.Shapes[0].ClosestPoint(p);
        for (int i = 1; i < b.Shapes.Count; i++)
        {
            var q = b.Shapes[i].ClosestPoint(p);
            if (Vector3.DistanceSquared(q, p) < Vector3.DistanceSquared(best, p)) best = q;
        }
        return best;
    }

    static void SolveContacts(float dt)
    {
        Contacts.Clear();
        for (int i = 0; i < BodyPairs.Count; i++)
        {
            var p = BodyPairs[i];
            var ba = BodyOf(p.A);
            var bb = BodyOf(p.B);
            if (Moving(ba)) Generate(p.A, ba!, p.B, bb);
            else Generate(p.B, bb!, p.A, ba);
        }
        if (Contacts.Count == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Contacts);
        for (int i = 0; i < span.Length; i++) Prepare(ref span[i], dt);
        for (int it = 0; it < 10; it++)
            for (int i = 0; i < span.Length; i++) SolveOne(ref span[i]);
    }

    /// <summary>Contacts of a moving body's collider <paramref name="a"/> against <paramref name="b"/>.</summary>
    static void Generate(Collider a, Rigidbody ba, Collider b, Rigidbody? bb)
    {
        if (bb != null && (bb.IsStaticLike || bb.WorldIndex < 0)) bb = null;
        if (bb != null && bb.IsSleeping) bb.WakeUp();
        if (b is MeshCollider mesh)
        {
            Samples(a.Shape, default, mesh, ba, null, flip: false);
            return;
        }
        Samples(a.Shape, b.Shape, null, ba, bb, flip: false);
        if (a.Shape.Kind != ShapeKind.Box && b.Shape.Kind != ShapeKind.Box) return;
        // the other shape's corners or centres inside this one
        if (bb != null) Samples(b.Shape, a.Shape, null, bb, ba, flip: false);
        else Samples(b.Shape, a.Shape, null, ba, null, flip: true);
    }

    /// <summary>Tests the corners (box) or centres (sphere, capsule) of <paramref name="s"/> against <paramref name="other"/>.
    /// Without <paramref name="flip"/> the samples belong to body <paramref name="a"/>; with it they belong to the
    /// static side and push <paramref name="a"/> the other way.</summary>
    static void Samples(in WorldShape s, in WorldShape other, MeshCollider? mesh, Rigidbody a, Rigidbody? b, bool flip)
    {
        if (s.Kind == ShapeKind.Box)
        {
            for (int k = 0; k < 8; k++)
            {
                var l = new Vector3((k & 1) != 0 ? s.Half.X : -s.Half.X, (k & 2) != 0 ? s.Half.Y : -s.Half.Y, (k & 4) != 0 ? s.Half.Z : -s.Half.Z);
                SampleAt(s.Center + s.ToWorldDir(l), 0, other, mesh, a, b, flip);
            }
            return;
        }
        SampleAt(s.P0, s.Radius, other, mesh, a, b, flip);
        if (s.Kind != ShapeKind.Capsule) return;
        SampleAt(s.P1, s.Radius, other, mesh, a, b, flip);
        SampleAt((s.P0 + s.P1) * 0.5f, s.Radius, other, mesh, a, b, flip);
    }

    static void SampleAt(Vector3 p, float r, in WorldShape other, MeshCollider? mesh, Rigidbody a, Rigidbody? b, bool flip)
    {
        Vector3 n;
        float d;
        bool hit = mesh != null ? mesh.SampleContact(p, r, out n, out d) : ShapeMath.SphereContact(other, p, r, out n, out d);
        if (!hit) return;
        if (flip) AddContact(a, b, p - n * r, -n, d);
        else AddContact(a, b, p - n * r, n, d);
    }

    static void AddContact(Rigidbody a, Rigidbody? b, Vector3 point, Vector3 normal, float depth)
    {
        if (!(depth > 0) || !float.IsFinite(depth)) return;
        Contacts.Add(new Contact { A = a, B = b, Point = point, Normal = normal, Depth = MathF.Min(depth, 1f) });
    }

    static Vector3 VelocityAt(Rigidbody? b, Vector3 r) => b == null ? Vector3.Zero : b.Velocity + Vector3.Cross(b.AngularVelocity, r);

    static float InvMassAlong(Rigidbody? b, Vector3 r, Vector3 n)
    {
        if (b == null) return 0;
        var dv = MaskLinear(b, n / b.Mass);
        var dw = MaskAngular(b, ApplyInvInertia(b, Vector3.Cross(r, n)));
        return Vector3.Dot(n, dv + Vector3.Cross(dw, r));
    }

    static void ApplyImpulse(Rigidbody? b, Vector3 r, Vector3 j)
    {
        if (b == null) return;
        var v = b.Velocity + MaskLinear(b, j / b.Mass);
        var w = b.AngularVelocity + MaskAngular(b, ApplyInvInertia(b, Vector3.Cross(r, j)));
        b.SetVelocities(v, w);
    }

    static void Prepare(ref Contact c, float dt)
    {
        c.RA = c.Point - c.A.Transform.Position;
        c.RB = c.B == null ? Vector3.Zero : c.Point - c.B.Transform.Position;
        var n = c.Normal;
        c.T1 = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
        c.T2 = Vector3.Cross(n, c.T1);
        c.MassN = Inv(InvMassAlong(c.A, c.RA, n) + InvMassAlong(c.B, c.RB, n));
        c.MassT1 = Inv(InvMassAlong(c.A, c.RA, c.T1) + InvMassAlong(c.B, c.RB, c.T1));
        c.MassT2 = Inv(InvMassAlong(c.A, c.RA, c.T2) + InvMassAlong(c.B, c.RB, c.T2));
        float vn = Vector3.Dot(VelocityAt(c.A, c.RA) - VelocityAt(c.B, c.RB), n);
        float bounce = vn < -1f ? -vn * Math.Clamp(c.A.Bounciness, 0, 1) : 0;
        c.Bias = MathF.Max(bounce, MathF.Min(MathF.Max(c.Depth - 0.005f, 0) * 0.2f / dt, 3f));
        c.Friction = MathF.Max(c.A.Friction, 0);
        c.Jn = c.Jt1 = c.Jt2 = 0;

        static float Inv(float k) => k > 1e-9f ? 1f / k : 0f;
    }

    static void SolveOne(ref Contact c)
    {
        var n = c.Normal;
        var rel = VelocityAt(c.A, c.RA) - VelocityAt(c.B, c.RB);
        float jn = c.MassN * (c.Bias - Vector3.Dot(rel, n));
        float old = c.Jn;
        c.Jn = MathF.Max(old + jn, 0);
        jn = c.Jn - old;
        ApplyImpulse(c.A, c.RA, n * jn);
        ApplyImpulse(c.B, c.RB, -n * jn);

        float limit = c.Friction * c.Jn;
        rel = VelocityAt(c.A, c.RA) - VelocityAt(c.B, c.RB);
        float j1 = -c.MassT1 * Vector3.Dot(rel, c.T1);
        old = c.Jt1;
        c.Jt1 = Math.Clamp(old + j1, -limit, limit);
        j1 = c.Jt1 - old;
        float j2 = -c.MassT2 * Vector3.Dot(rel, c.T2);
        float old2 = c.Jt2;
        c.Jt2 = Math.Clamp(old2 + j2, -limit, limit);
        j2 = c.Jt2 - old2;
        var jt = c.T1 * j1 + c.T2 * j2;
        ApplyImpulse(c.A, c.RA, jt);
        ApplyImpulse(c.B, c.RB, -jt);
    }

    static void IntegratePositions(float dt)
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (b.IsStaticLike || b.IsSleeping) continue;
            var tr = b.Transform;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            if (v.LengthSquared() > 0) tr.Position += v * dt;
            if (w.LengthSquared() > 1e-12f)
            {
                var q = tr.Rotation;
                var dq = new Quaternion(w * (0.5f * dt), 0) * q;
                tr.Rotation = Quaternion.Normalize(new Quaternion(q.X + dq.X, q.Y + dq.Y, q.Z + dq.Z, q.W + dq.W));
            }
            if (v.LengthSquared() < 0.01f && w.LengthSquared() < 0.02f)
            {
                if (++b.StillSteps > 40) b.Sleep();
            }
            else b.StillSteps = 0;
        }
    }

    internal static bool Delivering => delivering;
}
