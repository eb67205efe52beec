namespace Engine;

/// <summary>One instance of a kept template: the template, its root, and how many objects its build made.</summary>
internal sealed class KeptInstance(Template template, SceneObject root)
{
    public readonly Template Template = template;
    public readonly SceneObject Root = root;
    public int ObjectCount;
    /// <summary>While the template builds it or lays it out again: objects made under it are its parts.</summary>
    public bool Building;
    /// <summary>A layout that came out unlike the first build: the instance is not handed out again.</summary>
    public bool Spoilt;
}

/// <summary>
/// Instances of kept templates (see <see cref="Template.Keep"/>) across scene loads. When its scene unloads, an
/// intact instance is switched off and set aside instead of destroyed: what the game added to it goes, the
/// template's own parts stay, outside every scene. The template's next Instantiate lays it out again through the
/// same build, every component starting over as a new one (<see cref="Component.StartOver"/>), so it comes out as a
/// fresh instance would. An instance is never destroyed and then handed out again.
/// </summary>
internal sealed class KeptInstances
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();

    // where set-aside instances wait, with the kept trees: never active, drawn or stepped
    private static Scene Shelf => EngineContext.Current.Scenes.Shelf;

    private static KeptInstances K => EngineContext.Current.State<KeptInstances>();

    // unset until first asked: whether components can start over here (tests may say no)
    private bool? _keeps;

    /// <summary>
    /// Whether this context keeps template instances at all: not where components cannot start over, and then every
    /// instance is built afresh and destroyed with its scene, as an unkept one is.
    /// </summary>
    internal static bool Keeps
    {
        get => K._keeps ??= Component.CanRenew;
        set => K._keeps = value;
    }

    public static int FreeCount(Template template) => K._free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A set-aside instance of <paramref name="template"/> laid open for its build, or null.</summary>
    public static SceneObject? BeginLayout(Template template)
    {
        if (!K._free.TryGetValue(template, out var free)) return null;
        SceneObject? root = null;
        // one destroyed or taken elsewhere while it waited is no longer ours to hand out
        while (free.TryPop(out var top))
            if (!top.IsDestroyed && top.Scene == Shelf && top.Transform.Parent == null)
            {
                root = top;
                break;
            }
        if (root == null) return null;
        var inst = root.Transform.Storage.Kept!;
        inst.Building = true;
        // Every component is unborn before anything is switched on, so none wakes up with last scene's state.
        Unborn(root, inst);
        root.MoveToScene(SceneManager.SceneForNewObjects);
        Renew(root, template.Name);
        return root;
    }

    public static void BeginFresh(Template template, SceneObject root)
    {
        var s = root.Transform.WritableStorage;
        s.Kept = new KeptInstance(template, root) { Building = true };
    }

    /// <summary>After the build: a first build counts its parts; a layout must have handed every part back.</summary>
    public static void End(SceneObject root)
    {
        var inst = root.Transform.Storage.Kept;
        if (inst == null) return;
        bool layout = root.Transform.Storage.NextChild >= 0;
        if (!layout) inst.ObjectCount = Count(root, inst);
        inst.Building = false;
        if (!layout) return;
        if (!Close(root, inst) && !inst.Spoilt)
        {
            inst.Spoilt = true;
            Log.Error($"Template {inst.Template.Name}: laid out again unlike its first build; that instance is not kept");
        }
    }

    /// <summary>A part object made again: as a new object would be, its own parts laid out again from the first.</summary>
    public static void Renew(SceneObject obj, string name)
    {
        var s = obj.Transform.WritableStorage;
        s.NextChild = 0;
        s.NextPart = 0;
        obj.PutBackAsNew(name);
    }

    /// <summary>
    /// Scene unload: takes the intact kept instances under <paramref name="obj"/> out of it and sets them aside.
    /// True when <paramref name="obj"/> itself was one (it left its scene).
    /// </summary>
    public static bool SetAsideUnder(SceneObject obj, World world)
    {
        var s = obj.Transform.Storage;
        if (s.Kept is { Building: false } inst && inst.Root == obj)
        {
            SetAside(inst, world);
            return true;
        }
        for (int i = s.ChildCount - 1; i >= 0; i--)
            if (i < obj.Transform.ChildCount) SetAsideUnder(obj.Transform.GetChild(i).SceneObject, world);
        return false;
    }

    private static void SetAside(KeptInstance inst, World world)
    {
        var root = inst.Root;
        // off already after a staged switch-off; an immediate unload switches it off here
        root.SetActive(false);
        if (inst.Spoilt || Count(root, inst) != inst.ObjectCount || !Intact(root, inst))
        {
            world.DestroyNow(root);
            return;
        }
        Strip(root, inst, world);
        root.Transform.SetParent(null, false);
        root.MoveToScene(Shelf);
        var free = K._free;
        if (!free.TryGetValue(inst.Template, out var stack)) free[inst.Template] = stack = new Stack<SceneObject>();
        stack.Push(root);
    }

    private static int Count(SceneObject obj, KeptInstance inst)
    {
        int n = 1;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Transform.Storage.Kept == inst) n += Count(child, inst);
        }
        if (inst.Building) obj.Transform.WritableStorage.KeptParts = obj.ComponentCount;
        return n;
    }

    // Every part object still has the components its build made, none of them destroyed or about to be.
    private static bool Intact(SceneObject obj, KeptInstance inst)
    {
        var s = obj.Transform.Storage;
        if (obj.IsDestroyed || obj.DestroyPending || s.ComponentCount < s.KeptParts) return false;
        for (int i = 0; i < s.KeptParts; i++)
            if (s.Components[i].IsDestroyed || s.Components[i].Lc.DestroyPending) return false;
        for (int i = 0; i < s.ChildCount; i++)
        {
            var child = s.Children[i].SceneObject;
            if (child.Transform.Storage.Kept == inst && !Intact(child, inst)) return false;
        }
        return true;
    }

    // What the game added goes: other kept instances are set aside on their own, the rest is destroyed;
    // pending calls of the instance's scripts are dropped with their scene, pooled storage goes back.
    private static void Strip(SceneObject obj, KeptInstance inst, World world)
    {
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            if (i >= t.ChildCount) continue;
            var child = t.GetChild(i).SceneObject;
            if (child.Transform.Storage.Kept == inst) Strip(child, inst, world);
            else world.Unload(child);
        }
        var s = obj.Transform.Storage;
        for (int i = s.ComponentCount - 1; i >= s.KeptParts; i--) world.DestroyComponentNow(s.Components[i]);
        for (int i = 0; i < s.KeptParts; i++)
        {
            var c = s.Components[i];
            if (c is Behaviour b) EngineContext.Current.Scheduler.RemoveOwner(b);
            // pooled storage (particles, rented slots) serves others while the instance waits
            c.ReleaseStorage();
        }
    }

    private static void Unborn(SceneObject obj, KeptInstance inst)
    {
        var s = obj.Transform.Storage;
        var world = EngineContext.Current.World;
        for (int i = 0; i < s.KeptParts; i++) world.Unborn(s.Components[i], kept: false);
        for (int i = 0; i < s.ChildCount; i++)
        {
            var child = s.Children[i].SceneObject;
            if (child.Transform.Storage.Kept == inst) Unborn(child, inst);
        }
    }

    // Ends a layout: each part handed back whole (else the leftovers, unborn, are dropped and false).
    private static bool Close(SceneObject obj, KeptInstance inst)
    {
        var s = obj.Transform.WritableStorage;
        bool whole = s.NextChild == s.ChildCount && s.NextPart == s.KeptParts && s.ComponentCount == s.KeptParts;
        int children = s.NextChild;
        s.NextChild = s.NextPart = -1;
        for (int i = 0; i < children && i < s.ChildCount; i++)
        {
            var child = s.Children[i].SceneObject;
            if (child.Transform.Storage.Kept == inst) whole &= Close(child, inst);
        }
        if (!whole) s.KeptParts = Math.Min(s.KeptParts, s.ComponentCount);
        return whole;
    }

    /// <summary>At the end of the context, once the shelf's roots are destroyed: nothing is left to hand out.</summary>
    public static void ForgetAll() => K._free.Clear();
}
