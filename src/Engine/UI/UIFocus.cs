using System.Numerics;

namespace Engine;

/// <summary>
/// Pad and key navigation of the interface: one button at a time holds the focus, directions move it
/// to the nearest button that way, and a submit presses it exactly as a tap would.
/// </summary>
public static class UIFocus
{
    /// <summary>The focus and the look-up lists of one engine context.</summary>
    private sealed class State
    {
        public readonly List<Graphic> Graphics = new();
        public readonly List<Button> Candidates = new();
        public readonly List<Component> Handlers = new();
        public Button? Focused;
    }

    private static State S => EngineContext.Current.State<State>();
    private static List<Graphic> Graphics => S.Graphics;
    private static List<Button> Candidates => S.Candidates;
    private static List<Component> Handlers => S.Handlers;

    /// <summary>The focused button while it can still be pressed; null otherwise.</summary>
    public static Button? Focused
    {
        get
        {
            if (S.Focused != null && !IsPressable(S.Focused)) S.Focused = null;
            return S.Focused;
        }
    }

    public static void Clear() => S.Focused = null;

    /// <summary>Moves the focus towards <paramref name="direction"/> (screen pixels, y up); with nothing focused, focuses the top-most button.</summary>
    public static Button? Move(Vector2 direction)
    {
        Collect();
        if (Candidates.Count == 0) return S.Focused = null;
        var from = Focused;
        if (from == null) return S.Focused = First();
        Vector2 c = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in Candidates)
        {
            if (ReferenceEquals(b, from)) continue;
            Vector2 d = Centre(b) - c;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) S.Focused = best;
        return S.Focused;
    }

    /// <summary>Focuses the top-most, then left-most pressable button, if any.</summary>
    public static Button? FocusFirst()
    {
        Collect();
        return S.Focused = First();
    }

    /// <summary>Presses the focused button: down, up and click, as a tap on its centre would. False without a focus.</summary>
    public static bool Submit()
    {
        var button = Focused;
        if (button == null) return false;
        var target = button.SceneObject;
        var hit = target.GetComponent<Graphic>();
        Vector2 at = Centre(button);
        var e = new PointerEvent(at, at, hit, target);
        Handlers.Clear();
        foreach (var c in target.Components) Handlers.Add(c);
        foreach (var c in Handlers) if (c is IPointerDownHandler h && c.IsActiveAndEnabled) Safely(c, () => h.OnPointerDown(e));
        foreach (var c in Handlers) if (c is IPointerUpHandler h && c.IsActiveAndEnabled) Safely(c, () => h.OnPointerUp(e));
        foreach (var c in Handlers) if (c is IPointerClickHandler h && c.IsActiveAndEnabled) Safely(c, () => h.OnPointerClick(e));
        return true;
    }

    private static void Safely(Component c, Action call)
    {
        try { call(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"{c.GetType().Name} on {c.SceneObject.Name} failed when pressed from the focus: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static Button? First()
    {
        Button? best = null;
        foreach (var b in Candidates)
        {
            if (best == null) { best = b; continue; }
            Vector2 p = Centre(b), q = Centre(best);
            if (p.Y > q.Y + 1f || (MathF.Abs(p.Y - q.Y) <= 1f && p.X < q.X)) best = b;
        }
        return best;
    }

    private static void Collect()
    {
        Candidates.Clear();
        foreach (var g in Canvas.CollectAll(Graphics))
        {
            if (g.SceneObjectOrNull?.GetComponent<Button>() is { } b && !Candidates.Contains(b) && IsPressable(b))
                Candidates.Add(b);
        }
    }

    private static Vector2 Centre(Button b) => RectTransform.Of(b.SceneObject).ScreenRect.Center;

    /// <summary>Shown, enabled, interactable, with a size, and not covered at its centre by something else that takes taps.</summary>
    private static bool IsPressable(Button b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.Interactable) return false;
        var r = RectTransform.Of(b.SceneObject).ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var top = EventSystem.Raycast(r.Center);
        for (Transform? t = top?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, b.SceneObject)) return true;
        return false;
    }
}
