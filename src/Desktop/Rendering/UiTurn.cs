using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Interface parts with a rotation (the diagonal stage dots tilt about x and y) are drawn as the
/// turned part looks seen straight on: a flat linear map about the pivot of the part that turns.
/// Layout and pointer hits stay unrotated.
/// </summary>
internal static class UiTurn
{
    /// <summary>
    /// The on-screen map of a rotation in y-down canvas pixels: a canvas offset (x, y) from the pivot
    /// lands at (A x + B y, C x + D y). Depth is dropped, so a tilt shortens and leans the part.
    /// </summary>
    public static (float A, float B, float C, float D) Flat(Quaternion q)
    {
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        // Canvas y runs down, the engine's y up: flip on the way in and on the way out.
        return (ex.X, -ey.X, -ex.Y, ey.Y);
    }

    /// <summary>Pushes the turn of the graphic's highest turned ancestor (or itself); false, and nothing pushed, when nothing turns.</summary>
    public static bool Begin(Graphic g, float k, int screenHeight)
    {
        Engine.Transform? turner = null;
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.LocalRotation != Quaternion.Identity) turner = t;
        if (turner?.SceneObject.GetComponent<RectTransform>() is not { } rt) return false;
        var r = rt.ScreenRect;
        // Screen pixels (y up) to canvas pixels (y down), as the renderer places everything else.
        var pivot = new Vector2((r.X + r.Width * rt.Pivot.X) * k, (screenHeight - (r.Y + r.Height * rt.Pivot.Y)) * k);
        var (a, b, c, d) = Flat(g.Transform.Rotation);
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0f);
        // Raylib-cs hands this overload over as x' = M11 x + M12 y + M14.
        Rlgl.MultMatrixf(new Matrix4x4(a, b, 0f, 0f, c, d, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f));
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        return true;
    }
}
