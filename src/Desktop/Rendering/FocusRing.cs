using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>A bright rounded ring around the button that holds the pad focus, drawn over the interface.</summary>
internal static class FocusRing
{
    private static readonly Raylib_cs.Color _ring = new(255, 214, 64, 255);

    public static void Draw(int screenHeight)
    {
        if (UIFocus.Focused is not { } button) return;
        var r = RectTransform.Of(button.SceneObject).ScreenRect;
        float pad = MathF.Max(4f, MathF.Min(r.Width, r.Height) * 0.08f);
        var rect = new Rectangle(r.X - pad, screenHeight - r.YMax - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float thick = MathF.Max(3f, pad * 0.6f);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, thick, _ring);
    }
}
