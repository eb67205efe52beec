using System.Numerics;

namespace Engine;

/// <summary>
/// What the main camera can see this frame, as six planes worked out once per frame, so work that only
/// shows on screen (particle effects) can be left alone while it is out of view. Without a camera
/// everything counts as seen.
/// </summary>
public static class ViewVolume
{
    private static readonly Vector4[] Planes = new Vector4[6];
    private static int s_frame = -1;
    private static bool s_haveCamera;

    static ViewVolume() => EngineLoop.AddResetHook(() => s_frame = -1);

    /// <summary>Whether a sphere may be inside the main camera's view (false only when it surely is not).</summary>
    public static bool MaySee(Vector3 center, float radius)
    {
        if (s_frame != Time.FrameCount) Refresh();
        if (!s_haveCamera) return true;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !(radius < float.PositiveInfinity)) return true;
        foreach (var p in Planes)
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        return true;
    }

    private static void Refresh()
    {
        s_frame = Time.FrameCount;
        var cam = Camera.Main;
        s_haveCamera = cam != null && cam.IsActiveAndEnabled;
        if (!s_haveCamera) return;
        // a degenerate camera (zero field of view, far = near) hides nothing
        s_haveCamera = ExtractPlanes(cam!.ViewMatrix * cam.ProjectionMatrix, Planes);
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
