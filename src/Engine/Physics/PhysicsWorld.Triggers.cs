using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>The trigger pass: pairs found by overlap each step, then exits and enters delivered in pair order.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Trigger pairs, kept from the last pass where neither collider moved; a collider that moved is
    /// tested against every box it may touch. The result stays sorted by pair key.
    /// </summary>
    // Loop-heavy: compiled optimised once, never swapped on the stack in the middle of a busy frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindTriggerPairs()
    {
        int p = _pass;
        var moved = _moved;
        int w = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (c.WorldIndex < 0) continue;
            _movedIn[c.WorldIndex] = p;
            moved[w++] = c;
        }
        moved.RemoveRange(w, moved.Count - w);
        _cur.Clear();
        _fresh.Clear();
        // Past a few hundred colliders (many lanes) a grid keeps each moved collider to its neighbours;
        // both ways test the same boxes exactly, so they find the same pairs.
        if (_colliders.Count >= GridMinColliders) PairsByGrid(moved, p);
        else PairsBySweep(moved, p);
        SortByKey(_fresh);
        // merge what stays with what was found
        var mv = _movedIn;
        var old = _prev;
        int r = 0, f = 0;
        while (r < old.Count || f < _fresh.Count)
        {
            if (r < old.Count)
            {
                var o = old[r];
                if (mv[o.A.WorldIndex] == p || mv[o.B.WorldIndex] == p) { r++; continue; }
                if (f >= _fresh.Count || o.Key < _fresh[f].Key) { _cur.Add(o); r++; continue; }
            }
            _cur.Add(_fresh[f++]);
        }
        for (int i = 0; i < moved.Count; i++) moved[i].SweptShapeVersion = moved[i].ShapeVersion;
        if (FrameProfile.Enabled)
        {
            FrameProfile.Count("moved colliders", moved.Count);
            FrameProfile.Count("fresh pairs", _fresh.Count);
        }
        moved.Clear();
        _pass++;
    }

    /// <summary>Each moved collider against every box, eight at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PairsBySweep(List<Collider> moved, int p)
    {
        int lanes = (_colliders.Count + 7) & ~7;
        var fl = _flags;
        var mv = _movedIn;
        for (int m = 0; m < moved.Count; m++)
        {
            var a = moved[m];
            int ia = a.WorldIndex;
            byte fa = fl[ia];
            if ((fa & MeshFlag) != 0) continue;
            // a trigger pairs with any shape, anything else only with triggers
            ref int ok = ref MemoryMarshal.GetArrayDataReference((fa & TriggerFlag) != 0 ? _okAny : _okTrigger);
            var loX = Vector256.Create(_minX[ia]);
            var loY = Vector256.Create(_minY[ia]);
            var loZ = Vector256.Create(_minZ[ia]);
            var hiX = Vector256.Create(_maxX[ia]);
            var hiY = Vector256.Create(_maxY[ia]);
            var hiZ = Vector256.Create(_maxZ[ia]);
            for (int j = 0; j < lanes; j += 8)
            {
                nuint at = (nuint)j;
                var touch = Vector256.LessThanOrEqual(Lane(_minX, at), hiX) & Vector256.GreaterThanOrEqual(Lane(_maxX, at), loX);
                touch &= Vector256.LessThanOrEqual(Lane(_minZ, at), hiZ) & Vector256.GreaterThanOrEqual(Lane(_maxZ, at), loZ);
                touch &= Vector256.LessThanOrEqual(Lane(_minY, at), hiY) & Vector256.GreaterThanOrEqual(Lane(_maxY, at), loY);
                uint bits = (touch.AsInt32() & Vector256.LoadUnsafe(ref ok, at)).ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int k = j + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    // a pair of two moved colliders is found from the lower index
                    if (k == ia || (mv[k] == p && k < ia)) continue;
                    ConsiderTriggerPair(a, _colliders[k]);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Lane(float[] a, nuint at) => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(a), at);

    void ConsiderTriggerPair(Collider a, Collider b)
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
        _fresh.Add(new Pair { Key = key, A = lo, B = hi });
    }

    /// <summary>Whether the pair was in contact after the last step (<see cref="_prev"/> is sorted by key).</summary>
    bool TouchedLastStep(long key)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_prev);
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

    // --- triggers ---

    void DeliverTriggerEvents()
    {
        // exits first, then enters, each in pair order
        int i = 0, j = 0;
        var old = _prev;
        _prev = _cur;
        _cur = old;
        var now = _prev;
        _delivering = true;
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
        finally { _delivering = false; }
        if (_purgePending) Purge();
    }

    void Purge()
    {
        _purgePending = false;
        for (int k = _prev.Count - 1; k >= 0; k--)
            if (_prev[k].A.WorldIndex < 0 || _prev[k].B.WorldIndex < 0) _prev.RemoveAt(k);
    }

    void Send(Collider a, Collider b, bool enter)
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
}
