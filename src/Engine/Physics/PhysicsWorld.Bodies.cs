/*
 * Keeps rigid bodies moving and pushes them apart. SweepBodies fills _bodyPairs with colliders
 * whose boxes touch, and SolveContacts turns those pairs into _contacts and changes velocities
 * until the contacts stop closing. IntegrateVelocities feeds gravity and pending forces into the
 * velocities, while IntegratePositions turns velocities into movement and puts still bodies to
 * sleep. The solver reads whatever pairs the last sweep left, and positions should be integrated
 * after it, or bodies move with velocities that ignore their contacts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The body solver: the sweep for contacts, velocities, contact impulses and positions.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// One touching point, rebuilt on each SolveContacts call. Jn, Jt1 and Jt2 hold the impulse
    /// totals so far, so the struct must be changed by ref; a copy would lose them.
    /// </summary>
    struct Contact
    {
        public Rigidbody A;
        public Rigidbody? B; // null: static
        public Vector3 Point, Normal; // normal points from B towards A
        public float Depth;
        public Vector3 RA, RB, T1, T2;
        public float MassN, MassT1, MassT2, Bias, Jn, Jt1, Jt2, Friction;
    }

    /// <summary>Moving bodies index, by sweep position.</summary>
    int[] _keyIndex = new int[256];
    /// <summary>
    /// Indexed by position in the sorted order, like the entries of _keyIndex, not by collider
    /// index.
    /// </summary>
    bool[] _skipBody = new bool[256];

    /// <summary>
    /// Sort and sweep for contacts: a pair needs a moving body, so a collider without one is only checked
    /// against the (few) that have one; pairs come in sweep order.
    /// </summary>
    // Loop-heavy: compiled optimised once, never swapped on the stack in the middle of a busy frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SweepBodies()
    {
        ChooseAxisAndSort();
        _bodyPairs.Clear();
        int n = _sortedCount;
        var order = _sorted.AsSpan(0, n);
        var bx = _boxes;
        int keyCount = 0;
        for (int i = 0; i < n; i++)
        {
            // triggers never push
            bool skip = (_flags[order[i]] & TriggerFlag) != 0;
            _skipBody[i] = skip;
            if (!skip && Moving(BodyOf(_colliders[order[i]]))) _keyIndex[keyCount++] = i;
        }
        int ax = _axis;
        int nextKey = 0;
        for (int i = 0; i < n; i++)
        {
            // _keyIndex ascends, so one cursor suffices. With moving colliders at positions 1 and
            // 3 of 0..3, position 0 tests 1 and 3, position 1 tests 2 and 3, and position 2 tests
            // 3: each useful pair comes up once, from its earlier member.
            bool isKey = nextKey < keyCount && _keyIndex[nextKey] == i;
            if (isKey) nextKey++;
            if (_skipBody[i]) continue;
            ref readonly var a = ref bx[order[i]];
            float maxA = ax == 0 ? a.Max.X : ax == 1 ? a.Max.Y : a.Max.Z;
            if (isKey)
            {
                for (int j = i + 1; j < n; j++)
                {
                    ref readonly var b = ref bx[order[j]];
                    // Relies on the order ascending by Min on the sweep axis: once one box starts
                    // beyond maxA, so do the rest.
                    if ((ax == 0 ? b.Min.X : ax == 1 ? b.Min.Y : b.Min.Z) > maxA) break;
                    if (_skipBody[j] || !BoxesTouch(a, b)) continue;
                    ConsiderBodyPair(_colliders[order[i]], _colliders[order[j]]);
                }
            }
            else
            {
                // nextKey already points past i here, and triggers were kept out of _keyIndex, so
                // no skip test is needed.
                for (int k = nextKey; k < keyCount; k++)
                {
                    int j = _keyIndex[k];
                    ref readonly var b = ref bx[order[j]];
                    if ((ax == 0 ? b.Min.X : ax == 1 ? b.Min.Y : b.Min.Z) > maxA) break;
                    if (!BoxesTouch(a, b)) continue;
                    ConsiderBodyPair(_colliders[order[i]], _colliders[order[j]]);
                }
            }
        }
    }

    static bool Moving(Rigidbody? b) => b != null && !b.IsStaticLike && !b.IsSleeping;

    void ConsiderBodyPair(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return;
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        if (!Moving(ba) && !Moving(bb)) return;
        // Colliders of one body move together and must not push each other.
        if (ba == bb) return;
        if (!Eligible(a, b)) return;
        _bodyPairs.Add(new Pair { A = a, B = b });
    }

    // --- bodies ---

    bool IntegrateVelocities(float dt)
    {
        bool any = false;
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsStaticLike)
            {
                // Dropped rather than kept, so that forces gathered while static do not fire at
                // once when the body is freed. A sleeping body keeps its pending values.
                b.PendingForce = b.PendingTorque = b.PendingDv = b.PendingDw = Vector3.Zero;
                continue;
            }
            if (b.IsSleeping) continue;
            // PendingForce and PendingTorque are scaled by dt alone, so they must already be
            // accelerations; mass and inertia do not enter here.
            var v = b.Velocity + ((b.UseGravity ? g : Vector3.Zero) + b.PendingForce) * dt + b.PendingDv;
            var w = b.AngularVelocity + b.PendingTorque * dt + b.PendingDw;
            b.PendingForce = b.PendingTorque = b.PendingDv = b.PendingDw = Vector3.Zero;
            // Dividing instead of subtracting means strong drag can slow a body but not reverse
            // it: drag 2 at dt 0.02 divides by 1.04.
            v /= 1f + MathF.Max(b.Drag, 0) * dt;
            w /= 1f + MathF.Max(b.AngularDrag, 0) * dt;
            // Masked last, so neither gravity nor pending changes leak into a frozen axis.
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

    /// <summary>
    /// Gathers the body's solid colliders and its inertia, and reuses them until _bodiesStamp moves
    /// on. A changed mass or size reaches InvInertiaLocal only through such a refresh.
    /// </summary>
    void RefreshBodyShapes(Rigidbody b)
    {
        if (b.ShapesStamp == _bodiesStamp) return;
        b.ShapesStamp = _bodiesStamp;
        b.Shapes.Clear();
        b.SceneObject.GetComponentsInChildren(b.Shapes);
        // The child search also finds triggers and colliders that belong to a nested body; walking
        // backwards keeps the remaining indices valid during removal.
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
        // Solid box formula: mass 12 and size (1, 2, 3) give (13, 10, 5). Only the first shape
        // counts, and its offset from the body origin is ignored. The floor below avoids dividing
        // by zero for flat or massless shapes.
        var i = new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y) * (m / 12f);
        b.InvInertiaLocal = new Vector3(1f / MathF.Max(i.X, 1e-6f), 1f / MathF.Max(i.Y, 1e-6f), 1f / MathF.Max(i.Z, 1e-6f));
    }

    public Vector3 ApplyInvInertia(Rigidbody b, Vector3 v)
    {
        RefreshBodyShapes(b);
        var q = b.Transform.Rotation;
        // The inverse inertia is diagonal only in the body's own axes, so the vector is turned
        // into them, scaled, and turned back.
        var local = Vector3.Transform(v, Quaternion.Conjugate(q)) * b.InvInertiaLocal;
        return Vector3.Transform(local, q);
    }

    /// <summary>
    /// Takes the nearest of the per-shape answers; the earlier shape wins a tie, and a body without
    /// solid shapes answers with its position.
    /// </summary>
    public Vector3 ClosestPointOfBody(Rigidbody b, Vector3 p)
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

    void SolveContacts(float dt)
    {
        _contacts.Clear();
        for (int i = 0; i < _bodyPairs.Count; i++)
        {
            var p = _bodyPairs[i];
            var ba = BodyOf(p.A);
            var bb = BodyOf(p.B);
            // The moving body must come first, as Generate needs a non-null body there. The sweep
            // admits only pairs with a moving side.
            if (Moving(ba)) Generate(p.A, ba!, p.B, bb);
            else Generate(p.B, bb!, p.A, ba);
        }
        if (_contacts.Count == 0) return;
        // The span writes straight into the list's storage, so nothing may be added to _contacts
        // while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < span.Length; i++) Prepare(ref span[i], dt);
        // Solving one contact disturbs its neighbours, so repeated passes let stacked contacts
        // settle towards agreement.
        for (int it = 0; it < 10; it++)
            for (int i = 0; i < span.Length; i++) SolveOne(ref span[i]);
    }

    /// <summary>Contacts of a moving body's collider <paramref name="a"/> against <paramref name="b"/>.</summary>
    void Generate(Collider a, Rigidbody ba, Collider b, Rigidbody? bb)
    {
        // A null body counts as immovable from here on: no velocity, no inverse mass, no impulse.
        if (bb != null && (bb.IsStaticLike || bb.WorldIndex < 0)) bb = null;
        // Woken so that IntegratePositions will carry out the impulses it receives.
        if (bb != null && bb.IsSleeping) bb.WakeUp();
        if (b is MeshCollider mesh)
        {
            Samples(a.Shape, default, mesh, ba, null, flip: false);
            return;
        }
        Samples(a.Shape, b.Shape, null, ba, bb, flip: false);
        // Corners alone miss some contacts: a wide plate on a narrow post has no corner in the
        // post, but the post's corners are in the plate.
        if (a.Shape.Kind != ShapeKind.Box && b.Shape.Kind != ShapeKind.Box) return;
        // the other shape's corners or centres inside this one
        if (bb != null) Samples(b.Shape, a.Shape, null, bb, ba, flip: false);
        else Samples(b.Shape, a.Shape, null, ba, null, flip: true);
    }

    /// <summary>Tests the corners (box) or centres (sphere, capsule) of <paramref name="s"/> against <paramref name="other"/>.
    /// Without <paramref name="flip"/> the samples belong to body <paramref name="a"/>; with it they belong to the
    /// static side and push <paramref name="a"/> the other way.</summary>
    void Samples(in WorldShape s, in WorldShape other, MeshCollider? mesh, Rigidbody a, Rigidbody? b, bool flip)
    {
        if (s.Kind == ShapeKind.Box)
        {
            for (int k = 0; k < 8; k++)
            {
                // The bits of k pick the signs: k = 5 (binary 101) is +X, -Y, +Z.
                var l = new Vector3((k & 1) != 0 ? s.Half.X : -s.Half.X, (k & 2) != 0 ? s.Half.Y : -s.Half.Y, (k & 4) != 0 ? s.Half.Z : -s.Half.Z);
                SampleAt(s.Center + s.ToWorldDir(l), 0, other, mesh, a, b, flip);
            }
            return;
        }
        SampleAt(s.P0, s.Radius, other, mesh, a, b, flip);
        if (s.Kind != ShapeKind.Capsule) return;
        SampleAt(s.P1, s.Radius, other, mesh, a, b, flip);
        // The middle sample catches something narrow that touches the capsule between its ends.
        SampleAt((s.P0 + s.P1) * 0.5f, s.Radius, other, mesh, a, b, flip);
    }

    void SampleAt(Vector3 p, float r, in WorldShape other, MeshCollider? mesh, Rigidbody a, Rigidbody? b, bool flip)
    {
        Vector3 n;
        float d;
        bool hit = mesh != null ? mesh.SampleContact(p, r, out n, out d) : ShapeMath.SphereContact(other, p, r, out n, out d);
        if (!hit) return;
        // The point lies on the sample sphere's surface, on the side facing the other shape; a box
        // corner has radius 0 and is the point itself.
        if (flip) AddContact(a, b, p - n * r, -n, d);
        else AddContact(a, b, p - n * r, n, d);
    }

    void AddContact(Rigidbody a, Rigidbody? b, Vector3 point, Vector3 normal, float depth)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(depth > 0) || !float.IsFinite(depth)) return;
        _contacts.Add(new Contact { A = a, B = b, Point = point, Normal = normal, Depth = MathF.Min(depth, 1f) });
    }

    static Vector3 VelocityAt(Rigidbody? b, Vector3 r) => b == null ? Vector3.Zero : b.Velocity + Vector3.Cross(b.AngularVelocity, r);

    /// <summary>
    /// Speed gained along n at offset r per unit impulse along n. With mass 2 and r parallel to n
    /// it is 0.5; frozen axes add nothing.
    /// </summary>
    float InvMassAlong(Rigidbody? b, Vector3 r, Vector3 n)
    {
        if (b == null) return 0;
        var dv = MaskLinear(b, n / b.Mass);
        var dw = MaskAngular(b, ApplyInvInertia(b, Vector3.Cross(r, n)));
        return Vector3.Dot(n, dv + Vector3.Cross(dw, r));
    }

    /// <summary>
    /// Uses the same masks and inertia as InvMassAlong; if they differed, the impulses would miss
    /// their target speed.
    /// </summary>
    void ApplyImpulse(Rigidbody? b, Vector3 r, Vector3 j)
    {
        if (b == null) return;
        var v = b.Velocity + MaskLinear(b, j / b.Mass);
        var w = b.AngularVelocity + MaskAngular(b, ApplyInvInertia(b, Vector3.Cross(r, j)));
        b.SetVelocities(v, w);
    }

    void Prepare(ref Contact c, float dt)
    {
        c.RA = c.Point - c.A.Transform.Position;
        c.RB = c.B == null ? Vector3.Zero : c.Point - c.B.Transform.Position;
        var n = c.Normal;
        // Crossing with an axis nearly parallel to n would give a vector too short to normalise,
        // hence the switch to Z. For n = (0, 1, 0), T1 is (0, 0, -1) and T2 is (-1, 0, 0).
        c.T1 = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
        c.T2 = Vector3.Cross(n, c.T1);
        c.MassN = Inv(InvMassAlong(c.A, c.RA, n) + InvMassAlong(c.B, c.RB, n));
        c.MassT1 = Inv(InvMassAlong(c.A, c.RA, c.T1) + InvMassAlong(c.B, c.RB, c.T1));
        c.MassT2 = Inv(InvMassAlong(c.A, c.RA, c.T2) + InvMassAlong(c.B, c.RB, c.T2));
        float vn = Vector3.Dot(VelocityAt(c.A, c.RA) - VelocityAt(c.B, c.RB), n);
        // Must be read before any impulse is applied. Closing at 3 with bounciness 0.5 asks for
        // 1.5 outwards; at 1 or slower there is no bounce, so resting bodies do not jitter.
        float bounce = vn < -1f ? -vn * Math.Clamp(c.A.Bounciness, 0, 1) : 0;
        // Depth beyond 0.005 is worked off at a fifth per step, at a speed of at most 3: depth
        // 0.055 at dt 0.02 gives 0.5. The larger of the two speeds is used, not their sum.
        c.Bias = MathF.Max(bounce, MathF.Min(MathF.Max(c.Depth - 0.005f, 0) * 0.2f / dt, 3f));
        c.Friction = MathF.Max(c.A.Friction, 0);
        c.Jn = c.Jt1 = c.Jt2 = 0;

        static float Inv(float k) => k > 1e-9f ? 1f / k : 0f;
    }

    void SolveOne(ref Contact c)
    {
        var n = c.Normal;
        var rel = VelocityAt(c.A, c.RA) - VelocityAt(c.B, c.RB);
        float jn = c.MassN * (c.Bias - Vector3.Dot(rel, n));
        float old = c.Jn;
        // The total is clamped, not the step, so a later pass can take back excess push without
        // ever pulling: a total of 5 and a step of -7 end at 0, applying -5.
        c.Jn = MathF.Max(old + jn, 0);
        jn = c.Jn - old;
        ApplyImpulse(c.A, c.RA, n * jn);
        ApplyImpulse(c.B, c.RB, -n * jn);

        // Friction is bounded by the normal impulse just updated, separately along each tangent,
        // and needs the velocity read again after that impulse.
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

    void IntegratePositions(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsStaticLike || b.IsSleeping) continue;
            var tr = b.Transform;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            if (v.LengthSquared() > 0) tr.Position += v * dt;
            if (w.LengthSquared() > 1e-12f)
            {
                var q = tr.Rotation;
                // First-order spin step, q plus half dt times w times q, with w in world axes. The
                // sum is slightly longer than 1, so it is normalised to stop drift.
                var dq = new Quaternion(w * (0.5f * dt), 0) * q;
                tr.Rotation = Quaternion.Normalize(new Quaternion(q.X + dq.X, q.Y + dq.Y, q.Z + dq.Z, q.W + dq.W));
            }
            if (v.LengthSquared() < 0.01f && w.LengthSquared() < 0.02f)
            {
                // Both speeds must stay low for 41 steps in a row; one faster step restarts the
                // count.
                if (++b.StillSteps > 40) b.Sleep();
            }
            else b.StillSteps = 0;
        }
    }
}
