using System.Numerics;

namespace Engine;

/// <summary>
/// What the main camera can see this frame, as six planes worked out once per frame, so work that only
/// shows on screen (particle effects) can be left alone while it is out of view. Without a camera
/// everything counts as seen.
/// </summary>
public static class ViewVolume
{
    /// <summary>The planes of one engine context, worked out for the frame they were last asked in.</summary>
    private sealed class View
    {
        public readonly Vector4[] Planes = new Vector4[6];
        public int Frame = -1;
        public bool HaveCamera;
    }

    /// <summary>Whether a sphere may be inside the main camera's view (false only when it surely is not).</summary>
    public static bool MaySee(Vector3 center, float radius)
    {
        var view = EngineContext.Current.State<View>();
        if (view.Frame != Time.FrameCount) Refresh(view);
        if (!view.HaveCamera) return true;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !(radius < float.PositiveInfinity)) return true;
        foreach (var p in view.Planes)
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        return true;
    }

    private static void Refresh(View view)
    {
        view.Frame = Time.FrameCount;
        var cam = Camera.Main;
        // a degenerate camera (zero field of view, far = near) hides nothing
        view.HaveCamera = cam != null && cam.IsActiveAndEnabled && ExtractPlanes(cam.ViewMatrix * cam.ProjectionMatrix, view.Planes);
    }

    /// <summary>
    /// Frustum planes (inward unit normals) of a row-vector, depth 0..1 view-projection matrix; false when
    /// a plane has no direction.
    /// </summary>
    public static bool ExtractPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
        bool ok = true;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-12f) planes[i] /= len;
            else ok = false;
        }
        return ok;
    }
}
