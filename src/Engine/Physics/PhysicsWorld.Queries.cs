/*
 * Finds the nearest solid collider along a ray by walking the registered colliders, rejecting each
 * by layer and bounding box before the costlier shape or triangle test, and shortening the reach
 * with each hit.
 */
using System.Numerics;

namespace Engine;

/// <summary>Ray casts and overlap queries over the registered colliders.</summary>
internal sealed partial class PhysicsWorld
{
    // --- queries ---

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        // The negated test also turns away a NaN distance; a near-zero direction cannot be
        // normalised.
        if (!(maxDistance > 0) || direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool found = false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            ref readonly var s = ref c.CurrentShape();
            if (!RayHitsBounds(origin, inv, s.Min, s.Max, best)) continue;
            float t;
            Vector3 n;
            bool ok = c is MeshCollider mc
                ? mc.RaycastTriangles(origin, dir, best, out t, out n)
                : ShapeMath.Raycast(s, origin, dir, best, out t, out n);
            // At equal distance a later collider may replace the earlier one.
            if (ok && t <= best)
            {
                best = t;
                hit = new RaycastHit(origin + dir * t, n, t, c);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Narrows the stretch t0..t1 that lies between each pair of box faces; an empty stretch is a
    /// miss.
    /// </summary>
    static bool RayHitsBounds(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        float t0 = 0, t1 = maxT;
        for (int k = 0; k < 3; k++)
        {
            float ta = (min[k] - o[k]) * inv[k], tb = (max[k] - o[k]) * inv[k];
            // A ray parallel to a face and starting on its plane gives 0 times infinity, NaN, so
            // the origin's position decides.
            if (float.IsNaN(ta) || float.IsNaN(tb)) { if (o[k] < min[k] || o[k] > max[k]) return false; continue; }
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
