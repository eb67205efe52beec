using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the primary pointer into interface events. It runs once per frame after the input snapshot and
/// before any component's update, so handlers have fired before game code looks at the same tap.
/// </summary>
public static class EventSystem
{
    /// <summary>The press in progress and the switch, for one engine context.</summary>
    private sealed class State
    {
        public readonly List<Graphic> Scratch = new();
        public SceneObject? DownTarget, UpTarget, ClickTarget;
        public Vector2 PressPosition;
        public bool Enabled = true;
    }

    private static State S => EngineContext.Current.State<State>();

    /// <summary>When false no events are delivered; ray casts still answer.</summary>
    public static bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    /// <summary>The object that took the current press (down handler, else click handler), if any.</summary>
    public static SceneObject? PressedObject => S.DownTarget ?? S.ClickTarget;

    /// <summary>True when the pointer is over an interface element that catches taps.</summary>
    public static bool IsPointerOverUI() => Raycast(Input.PointerPosition) is not null;

    public static bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The top-most graphic that catches taps at <paramref name="screenPoint"/> (pixels, y up).</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var all = Canvas.CollectAll(S.Scratch);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (Catches(g, screenPoint)) return g;
        }
        return null;
    }

    private static bool Catches(Graphic g, Vector2 p) => g.RaycastTarget && g.BlocksRaycasts && g.HitTest(p);

    /// <summary>One frame of pointer handling; the engine loop calls it, tests with a bare loop may too.</summary>
    internal static void Process()
    {
        if (!Enabled) { Clear(); return; }
        Vector2 pos = Input.PointerPosition;
        if (Input.PointerDown) Press(pos);
        if (Input.PointerUp) Release(pos);
    }

    private static void Press(Vector2 pos)
    {
        Clear();
        var hit = Raycast(pos);
        if (hit is null || !hit.Interactable) return;
        var s = S;
        s.PressPosition = pos;
        s.DownTarget = FindHandler<IPointerDownHandler>(hit);
        s.UpTarget = FindHandler<IPointerUpHandler>(hit);
        s.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        if (s.DownTarget is null) return;
        var e = new PointerEvent(pos, pos, hit, s.DownTarget);
        Deliver<IPointerDownHandler>(s.DownTarget, e, static (h, ev) => h.OnPointerDown(ev));
    }

    private static void Release(Vector2 pos)
    {
        var s = S;
        SceneObject? up = s.UpTarget, click = s.ClickTarget, press = PressedObject;
        Vector2 pressPos = s.PressPosition;
        Clear();
        if (press is null) return;
        var hit = Raycast(pos);
        var e = new PointerEvent(pos, pressPos, hit, press);
        if (up is not null) Deliver<IPointerUpHandler>(up, e, static (h, ev) => h.OnPointerUp(ev));
        if (click is null || hit is null || !hit.Interactable) return;
        if (ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
            Deliver<IPointerClickHandler>(click, e, static (h, ev) => h.OnPointerClick(ev));
    }

    /// <summary>The hit object or its nearest ancestor with an active handler of kind <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(Graphic hit) where T : class
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private static void Deliver<T>(SceneObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"{c.GetType().Name} on {target.Name} failed in a pointer event: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static void Clear()
    {
        var s = S;
        s.DownTarget = s.UpTarget = s.ClickTarget = null;
    }
}
