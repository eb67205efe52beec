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

    private readonly List<Item> items = new();
    private readonly int slots;

    public PropBatch(int slotCount = SlotCount) => slots = Math.Max(1, slotCount);

    public int Count => items.Count;

    /// <summary>The source meshes gathered so far, one entry per prop.</summary>
    public IEnumerable<Mesh> Sources => items.Select(i => i.Mesh);

    public void Add(Mesh mesh, int slot, Vector3 at, float yaw, Vector3 scale) =>
        items.Add(new Item(mesh, Math.Clamp(slot, 0, slots - 1),
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(at)));

    /// <summary>
    /// Everything in one mesh, a submesh per slot. When some props have a far version (<see cref="Mesh.Far"/>),
    /// the baked mesh gets one too, made of those far versions, from the nearest of their distances on.
    /// </summary>
    public Mesh BakeOne(string name)
    {
        var near = Merge(name, items, slots);
        float from = float.PositiveInfinity;
        foreach (var item in items)
            if (item.Mesh.Far != null) from = MathF.Min(from, item.Mesh.FarDistance);
        if (float.IsFinite(from))
        {
            near.Far = Merge(name + " far", items.Select(i => i with { Mesh = i.Mesh.Far ?? i.Mesh }).ToList(), slots);
            near.FarDistance = from;
        }
        return near;
    }

    /// <summary>The baked meshes, one per stretch that holds anything.</summary>
    public List<Mesh> Bake(string name)
    {
        var groups = new SortedDictionary<(int Side, int Stretch), List<Item>>();
        foreach (var item in items)
        {
            var at = item.Model.Translation;
            // Beside the lanes, among them, and past the finish are separate stretches.
            int side = at.X < -33f ? 0 : at.Z > 212f ? 2 : 1;
            var key = (side, (int)MathF.Floor(at.Z / StretchLength));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Item>();
            list.Add(item);
        }
        var meshes = new List<Mesh>(groups.Count);
        foreach (var (key, list) in groups) meshes.Add(Merge($"{name} {key.Side}.{key.Stretch}", list, slots));
        return meshes;
    }

    private static Mesh Merge(string name, List<Item> list, int slotCount)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>[slotCount];
        for (int s = 0; s < slotCount; s++) indices[s] = new List<int>();
        foreach (var item in list)
        {
            var m = item.Mesh;
            int start = vertices.Count;
            Matrix4x4.Invert(item.Model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var src = m.Vertices;
            var srcNormals = m.Normals;
            var srcColors = m.Colors;
            for (int v = 0; v < src.Length; v++)
            {
                vertices.Add(Vector3.Transform(src[v], item.Model));
                normals.Add(v < srcNormals.Length ? Vector3.Normalize(Vector3.TransformNormal(srcNormals[v], normalMatrix)) : Vector3.UnitY);
                colors.Add(srcColors != null && v < srcColors.Length ? srcColors[v] : Color.White);
            }
            for (int s = 0; s < m.SubMeshCount; s++)
                foreach (int i in m.GetIndices(s)) indices[item.Slot].Add(start + i);
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
        };
        for (int s = 0; s < slotCount; s++) mesh.SetIndices(s, indices[s].ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
