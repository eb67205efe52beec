using System.Numerics;

namespace Engine;

/// <summary>
/// The root of an interface tree. Root canvases are drawn after the 3D view in sort order (ties in the order
/// they were enabled); inside one canvas, parents draw before children and earlier siblings before later ones.
/// A canvas below another canvas is an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The canvases of one engine context.</summary>
    private sealed class Registry : IContextModule
    {
        public readonly List<Canvas> Live = new();
        public readonly List<Canvas> SortScratch = new();
        public long EnableCounter;

        // taps reach an interface only once it has a canvas; from then on every frame hands them out
        void IContextModule.Attach(EngineContext context) =>
            context.Steps.Add(FramePoint.BeforeUpdate, FrameOrder.InterfaceEvents, "interface events", static _ => EventSystem.Process());
    }

    private static Registry R => EngineContext.Current.State<Registry>();
    private long _enableStamp;

    public int SortOrder { get; set; }
    public Camera? WorldCamera { get; set; }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> All => R.Live;

    /// <summary>Pixels per canvas unit, from the scaler on this object (1 without one).</summary>
    public float ScaleFactor =>
        TryGetComponent<CanvasScaler>(out var scaler) && scaler.Enabled ? scaler.ScaleFactor : 1f;

    /// <summary>The canvas size in canvas (reference) units.</summary>
    public Vector2 Size => UITree.ScreenSize / ScaleFactor;

    /// <summary>The frame every child is laid out in.</summary>
    public UIFrame RootFrame
    {
        get { float s = ScaleFactor; return UIFrame.Root(UITree.ScreenSize / s, s); }
    }

    /// <summary>True unless another canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Fills <paramref name="into"/> with the active root canvases in draw order (bottom first).</summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        var live = R.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        }
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Later(into[j], c)) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a._enableStamp > b._enableStamp);

    /// <summary>
    /// Lays the tree out and fills <paramref name="into"/> with its visible graphics in draw order, each with
    /// its screen rectangle, pixel scale, effective alpha and final colour filled in.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        UITree.Collect(this, into);
    }

    /// <summary>Every graphic of every active root canvas, bottom first (a shared list, valid until the next call).</summary>
    internal static List<Graphic> CollectAll(List<Graphic> into)
    {
        into.Clear();
        var order = R.SortScratch;
        GetDrawOrder(order);
        for (int i = 0; i < order.Count; i++) UITree.Collect(order[i], into);
        return into;
    }

    protected internal override void OnEnable()
    {
        var r = R;
        _enableStamp = ++r.EnableCounter;
        if (!r.Live.Contains(this)) r.Live.Add(this);
    }

    protected internal override void OnDisable() => R.Live.Remove(this);
    protected internal override void OnDestroy() => R.Live.Remove(this);
}
