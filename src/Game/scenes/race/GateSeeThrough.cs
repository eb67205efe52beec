using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// Right after the player's crowd runs through a gate, the gate's sign and marker stand between the
/// camera and the crowd and would hide it: from a little past the gate until the camera has passed
/// it, the gate's frame, sign and marker fade to see-through. The crates past the gate stay solid.
/// </summary>
public class GateSeeThrough : Behaviour
{
    /// <summary>How much of the gate still shows while the crowd is seen through it.</summary>
    public float seeThroughAlpha = 0.15f;
    /// <summary>How far past the gate the crowd's leader runs before the fade starts; the rear of the crowd is still inside.</summary>
    public float startPast = 0.5f;
    /// <summary>Alpha change per second: quick enough to clear the view before the sign reaches the crowd.</summary>
    public float fadeSpeed = 6f;

    private Obstacle? _gate;
    [KeptEmpty] private List<MeshRenderer>? _renderers, _scratch;
    // Each renderer's own slots to put back: its array, or for a one-slot renderer the material alone (taking
    // that renderer's own array would keep the array from going back to the spares).
    [KeptEmpty] private List<Material[]?>? _solid;
    [KeptEmpty] private List<Material?>? _single;
    [KeptEmpty] private List<Material[]>? _faded;
    private GateCopies? _copies;
    private float _alpha = 1f;

    // The see-through copies of each gate for the run, by its own material, and its see-through slots, by the
    // part's own slots (a shared slot array, or a part's one material): a kept gate makes them in its first level
    // only. Set before use, so what a copy showed last level never shows.
    private sealed class GateCopies
    {
        public readonly Dictionary<Material, Material> ByOwn = new();
        public readonly Dictionary<object, Material[]> Slots = new();
    }

    private sealed class CopiesByGate
    {
        public readonly Dictionary<SceneObject, GateCopies> Gates = new();
        public readonly List<SceneObject> Gone = new();
        public int PruneAt = 64;
    }
    private bool _ready;

    /// <summary>1 when the gate is drawn solid, less while it is faded.</summary>
    public float Alpha => _alpha;

    protected override void OnLateUpdate()
    {
        _gate ??= GetComponent<Obstacle>();
        if (_gate?.roadScript is not { } road) return;
        // Only the player's crowd is followed by the camera.
        if (road.isCOM)
        {
            Enabled = false;
            return;
        }
        if (!_ready) Prepare(_gate);

        float target = 1f;
        if (road.roadFollower is { } leader && Camera.Main is { } cam)
        {
            float z = Transform.Position.Z;
            if (z > cam.Transform.Position.Z && z < leader.Transform.Position.Z - startPast)
                target = seeThroughAlpha;
        }
        float next = MathUtil.MoveTowards(_alpha, target, fadeSpeed * Time.DeltaTime);
        if (next != _alpha) Apply(next);
    }

    /// <summary>Pairs each renderer's own materials with see-through copies, once the marker exists (it is made before the first frame).</summary>
    private void Prepare(Obstacle gate)
    {
        _ready = true;
        var found = _renderers ??= new List<MeshRenderer>();
        var scratch = _scratch ??= new List<MeshRenderer>();
        found.Clear();
        _copies = CopiesOf(SceneObject);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var part = t.GetChild(i).SceneObject;
            if (part.Layer == RaceLayers.Breakable) continue;
            scratch.Clear();
            part.GetComponentsInChildren(scratch, includeInactive: true);
            found.AddRange(scratch);
        }
        gate.tempHacken?.GetComponentsInChildren(found, includeInactive: true);
        var solid = _solid ??= new List<Material[]?>();
        var single = _single ??= new List<Material?>();
        var faded = _faded ??= new List<Material[]>();
        solid.Clear();
        single.Clear();
        faded.Clear();
        foreach (var renderer in found)
        {
            var own = renderer.MaterialSlots;
            bool one = own.Length == 1 && own[0] != null;
            var slots = one ? null : renderer.Materials;
            single.Add(one ? own[0] : null);
            solid.Add(slots);
            faded.Add(SeeThroughSlots(one ? own[0] : slots!, own));
        }
    }

    private Material[] SeeThroughSlots(object key, ReadOnlySpan<Material> own)
    {
        var known = _copies!.Slots;
        if (known.TryGetValue(key, out var see)) return see;
        see = new Material[own.Length];
        for (int m = 0; m < own.Length; m++)
            see[m] = own[m] is { } mat ? CopyOf(mat) : own[m];
        return known[key] = see;
    }

    private static GateCopies CopiesOf(SceneObject gate)
    {
        var all = EngineContext.Current.State<CopiesByGate>();
        if (all.Gates.TryGetValue(gate, out var copies)) return copies;
        if (all.Gates.Count >= all.PruneAt)
        {
            // gates that were not kept leave their copies behind
            all.Gone.Clear();
            foreach (var key in all.Gates.Keys)
                if (key.IsDestroyed) all.Gone.Add(key);
            foreach (var key in all.Gone) all.Gates.Remove(key);
            all.PruneAt = Math.Max(64, all.Gates.Count * 2);
        }
        return all.Gates[gate] = new GateCopies();
    }

    private Material CopyOf(Material mat)
    {
        var copies = _copies!.ByOwn;
        if (copies.TryGetValue(mat, out var copy)) return copy;
        copy = mat.Copy(mat.Name + " (see-through)");
        copy.Transparent = true;
        return copies[mat] = copy;
    }

    private void Apply(float alpha)
    {
        _alpha = alpha;
        bool solid = alpha >= 1f;
        if (!solid && _copies != null)
            foreach (var (own, copy) in _copies.ByOwn)
            {
                // The own colour may change meanwhile (a glow); the copy follows it.
                var c = own.Color;
                copy.Color = c.WithAlpha(c.A * alpha);
                copy.Emission = own.Emission;
            }
        if (_renderers == null || _solid == null || _single == null || _faded == null) return;
        for (int r = 0; r < _renderers.Count; r++)
        {
            var renderer = _renderers[r];
            if (!solid) renderer.Materials = _faded[r];
            else if (_single[r] is { } only) renderer.SetOnlyMaterial(only);
            else renderer.Materials = _solid[r] ?? [];
        }
    }
}
