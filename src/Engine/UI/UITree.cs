/*
 * Computes where interface elements sit by carrying a UIFrame from parent to child, in two ways
 * that share Apply. Resolve climbs from one element to the top of its tree and builds the frames
 * on the way back down, afresh on each call. Collect starts from a canvas's RootFrame and walks
 * down through Walk, which also carries opacity and input flags, stores the result in each enabled
 * graphic and appends it to the caller's list. An object comes before its children, and children
 * go in index order.
 */
using System.Numerics;

namespace Engine;

/// <summary>Walks interface trees: resolves one element's frame, or lays out a whole canvas for drawing and hits.</summary>
internal static class UITree
{
    /// <summary>The screen in pixels; before a host reports one, the reference portrait size.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            int w = Input.ScreenWidth, h = Input.ScreenHeight;
            return w > 0 && h > 0 ? new Vector2(w, h) : new Vector2(720f, 1280f);
        }
    }

    public static UIFrame ScreenFrame() => UIFrame.Root(ScreenSize, 1f);

    /// <summary>The frame of <paramref name="t"/>, resolved from its root canvas (or the screen when there is none).</summary>
    public static UIFrame Resolve(Transform t, out Canvas? root)
    {
        var obj = t.SceneObject;
        var parent = t.Parent;
        UIFrame parentFrame = default;
        root = null;
        if (parent != null)
        {
            parentFrame = Resolve(parent, out root);
            // With a canvas found above, this object is placed as an ordinary child even if it has
            // a Canvas itself, so the topmost canvas is the root.
            if (root != null) return Apply(obj, obj.GetComponent<RectTransform>(), parentFrame);
        }
        // The canvas takes its own RootFrame, and the frame computed for its ancestors is dropped.
        if (obj.TryGetComponent<Canvas>(out var canvas))
        {
            root = canvas;
            return canvas.RootFrame;
        }
        return parent == null ? ScreenFrame() : Apply(obj, obj.GetComponent<RectTransform>(), parentFrame);
    }

    private static UIFrame Apply(SceneObject obj, RectTransform? rt, UIFrame parent)
    {
        Vector3 s3 = obj.Transform.LocalScale;
        var scale = new Vector2(s3.X, s3.Y);
        if (rt is null) return parent.PassThrough(scale);
        Vector3 p = obj.Transform.LocalPosition;
        return parent.Place(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, new Vector2(p.X, p.Y), scale);
    }

    /// <summary>Appends the canvas's visible graphics in draw order and fills in their draw state.</summary>
    public static void Collect(Canvas canvas, List<Graphic> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        var state = new WalkState(canvas.RootFrame, 1f, true, true, canvas);
        Walk(canvas.Transform, state, isRoot: true, into);
    }

    private readonly record struct WalkState(UIFrame Frame, float Alpha, bool BlocksRaycasts, bool Interactable, Canvas Canvas);

    private static void Walk(Transform t, WalkState state, bool isRoot, List<Graphic> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        float alpha = state.Alpha;
        bool blocks = state.BlocksRaycasts, interactable = state.Interactable;
        DropShadow? shadow = null;
        RectTransform? rect = null;
        int graphics = 0;

        // State is gathered before any graphic is handed it, because a group, shadow or rectangle
        // may come after the graphic in the component list.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic:
                    graphics++;
                    break;
                case RectTransform r:
                    rect ??= r;
                    break;
                case AlphaGroup g when g.Enabled:
                    // Nested groups multiply: 0.5 above and 0.4 here give 0.2, while ignoring
                    // parents gives 0.4.
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; interactable = g.Interactable; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; interactable &= g.Interactable; }
                    break;
                case DropShadow d when d.Enabled && shadow == null:
                    shadow = d;
                    break;
            }
        }

        // The root's frame is already final; applying its transform again would place it twice.
        UIFrame frame = isRoot ? state.Frame : Apply(obj, rect, state.Frame);
        for (int i = 0; graphics > 0 && i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g) continue;
            graphics--;
            // A disabled graphic is left out, but its children are still walked.
            if (!g.Enabled) continue;
            g.SetDrawState(frame, alpha, blocks, interactable, shadow, state.Canvas);
            into.Add(g);
        }

        var child = state with { Frame = frame, Alpha = alpha, BlocksRaycasts = blocks, Interactable = interactable };
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), child, isRoot: false, into);
    }
}
