using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Gathers the props of an environment piece (or the parts of a gate's sign) and bakes them into a few meshes, one per stretch of the
/// course, each with a submesh per material slot: a piece is a dozen renderers instead of hundreds,
/// and each stretch is still culled on its own.
/// </summary>
internal sealed class PropBatch
{
    /// <summary>Material slots of the baked meshes: the painted props, then the two ground materials.</summary>
    public const int Props = 0, Sand = 1, Grass = 2, SlotCount = 3;

    public const float StretchLength = 40f;

    private readonly record struct Item(Mesh Mesh, int Slot, Matrix4x4 Model);

    private readonly List<Item> _items = new();
    private readonly int _slots;

    public PropBatch(int slotCount = SlotCount) => _slots = Math.Max(1, slotCount);

    public int Count => _items.Count;

    /// <summary>The source meshes gathered so far, one entry per prop.</summary>
    public IEnumerable<Mesh> Sources => _items.Select(i => i.Mesh);

    public void Add(Mesh mesh, int slot, Vector3 at, float yaw, Vector3 scale) =>
        _items.Add(new Item(mesh, Math.Clamp(slot, 0, _slots - 1),
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(at)));

    /// <summary>
    /// Everything in one mesh, a submesh per slot. When some props have a far version (<see cref="Mesh.Far"/>),
    /// the baked mesh gets one too, made of those far versions, from the nearest of their distances on.
    /// </summary>
    public Mesh BakeOne(string name)
    {
        var near = Merge(name, _items, _slots);
        float from = float.PositiveInfinity;
        foreach (var item in _items)
            if (item.Mesh.Far != null) from = MathF.Min(from, item.Mesh.FarDistance);
        if (float.IsFinite(from))
        {
            near.Far = Merge(name + " far", _items.Select(i => i with { Mesh = i.Mesh.Far ?? i.Mesh }).ToList(), _slots);
            near.FarDistance = from;
        }
        return near;
    }

    /// <summary>The baked meshes, one per stretch that holds anything.</summary>
    public List<Mesh> Bake(string name)
    {
        var groups = new SortedDictionary<(int Side, int Stretch), List<Item>>();
        foreach (var item in _items)
        {
            var at = item.Model.Translation;
            // Beside the lanes, among them, and past the finish are separate stretches.
            int side = at.X < -33f ? 0 : at.Z > 212f ? 2 : 1;
            var key = (side, (int)MathF.Floor(at.Z / StretchLength));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Item>();
            list.Add(item);
        }
        var meshes = new List<Mesh>(groups.Count);
        foreach (var (key, list) in groups) meshes.Add(Merge($"{name} {key.Side}.{key.Stretch}", list, _slots));
        return meshes;
    }

    private static Mesh Merge(string name, List<Item> list, int slotCount)
    {
        // Sized first and filled in place: a piece is baked with its final arrays only, not lists grown and copied.
        int vertexCount = 0;
        var indexCounts = new int[slotCount];
        foreach (var item in list)
        {
            vertexCount += item.Mesh.Vertices.Length;
            for (int s = 0; s < item.Mesh.SubMeshCount; s++) indexCounts[item.Slot] += item.Mesh.GetIndices(s).Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var indices = new int[slotCount][];
        for (int s = 0; s < slotCount; s++) indices[s] = new int[indexCounts[s]];
        var filled = new int[slotCount];
        int start = 0;
        foreach (var item in list)
        {
            var m = item.Mesh;
            Matrix4x4.Invert(item.Model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var src = m.Vertices;
            var srcNormals = m.Normals;
            var srcColors = m.Colors;
            for (int v = 0; v < src.Length; v++)
            {
                vertices[start + v] = Vector3.Transform(src[v], item.Model);
                normals[start + v] = v < srcNormals.Length ? Vector3.Normalize(Vector3.TransformNormal(srcNormals[v], normalMatrix)) : Vector3.UnitY;
                colors[start + v] = srcColors != null && v < srcColors.Length ? srcColors[v] : Color32.White;
            }
            var into = indices[item.Slot];
            for (int s = 0; s < m.SubMeshCount; s++)
                foreach (int i in m.GetIndices(s)) into[filled[item.Slot]++] = start + i;
            start += src.Length;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Colors = colors };
        for (int s = 0; s < slotCount; s++) mesh.SetIndices(s, indices[s]);
        mesh.RecalculateBounds();
        return mesh;
    }
}
