using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The environment pieces, one placed per level around the race: islands with palms, a coast with a
/// lighthouse, floating ice, sea stacks with pines, a harbour with boats. Each is laid out once with its
/// own fixed draw, as a scene editor would place it, along the water left of the computer roads, in the
/// gaps between the roads and past the finish, where the race camera looks.
/// </summary>
internal static class SceneryPieces
{
    /// <summary>The water surface the pieces stand in.</summary>
    public const float WaterY = -7.5f;

    // The lanes sit at x = 0, -10, -20, -30; these are the open water strips between them and the
    // strip right of the player's lane, where the camera looks from the start.
    private static readonly float[] _gapX = { -5f, -15f, -25f, 8f };

    private static Mesh? _islandShore, _islandGrass, _palm, _rock, _stack, _pine, _berg, _boat, _jetty, _lighthouse, _buoy;
    private static Mesh[]? _floes;

    private static Mesh IslandShoreMesh => LazyInitializer.EnsureInitialized(ref _islandShore, static () => SceneryShapes.IslandShore());
    private static Mesh IslandGrassMesh => LazyInitializer.EnsureInitialized(ref _islandGrass, static () => SceneryShapes.IslandGrass());
    private static Mesh PalmMesh => LazyInitializer.EnsureInitialized(ref _palm, static () => SceneryShapes.Palm());
    private static Mesh RockMesh => LazyInitializer.EnsureInitialized(ref _rock, static () => SceneryShapes.Rock());
    private static Mesh StackMesh => LazyInitializer.EnsureInitialized(ref _stack, static () => SceneryShapes.SeaStack());
    private static Mesh PineMesh => LazyInitializer.EnsureInitialized(ref _pine, static () => SceneryShapes.PineTree());
    private static Mesh BergMesh => LazyInitializer.EnsureInitialized(ref _berg, static () => SceneryShapes.Iceberg());
    private static Mesh BoatMesh => LazyInitializer.EnsureInitialized(ref _boat, static () => SceneryShapes.Boat());
    private static Mesh JettyMesh => LazyInitializer.EnsureInitialized(ref _jetty, static () => SceneryShapes.Jetty());
    private static Mesh LighthouseMesh => LazyInitializer.EnsureInitialized(ref _lighthouse, static () => SceneryShapes.Lighthouse());
    private static Mesh BuoyMesh => LazyInitializer.EnsureInitialized(ref _buoy, static () => SceneryShapes.Buoy());
    private static Mesh[] Floes => LazyInitializer.EnsureInitialized(ref _floes, static () => [SceneryShapes.IceFloe(1), SceneryShapes.IceFloe(2), SceneryShapes.IceFloe(3)]);

    /// <summary>The materials a piece is drawn with: one white for the painted props, and the ground ones the settings colour.</summary>
    public sealed record Materials(Material Props, Material Sand, Material Grass);

    private static readonly (string Name, Action<PropBatch> Lay)[] _layouts =
    {
        ("Islands", Islands),
        ("Coast", Coast),
        ("Ice", Ice),
        ("Sea Stacks", Stacks),
        ("Harbour", Harbour),
    };

    // The baked meshes of each piece: the layouts never change, so each is baked once per process, on a
    // background thread from the start of the program, and taken by the first level that places it.
    private static readonly BackgroundBakes<List<Mesh>> _baked = new(_layouts.Length, BakeNow, static i => $"Scenery piece '{_layouts[i].Name}'");

    /// <summary>Kept templates: a piece's instance outlives its level and is laid out again for the next level that places it.</summary>
    public static Template[] All(Materials m)
    {
        var list = new Template[_layouts.Length];
        // one slot array for every stretch of every piece, as one piece's stretches have always shared theirs
        var materials = new Material[PropBatch.SlotCount];
        materials[PropBatch.Props] = m.Props;
        materials[PropBatch.Sand] = m.Sand;
        materials[PropBatch.Grass] = m.Grass;
        for (int i = 0; i < list.Length; i++)
        {
            int piece = i;
            list[i] = new Template(_layouts[i].Name, root => Dress(root, piece, materials)) { Keep = true };
        }
        return list;
    }

    /// <summary>The props laid out by one piece, before they are baked (for checking layouts).</summary>
    public static PropBatch Layout(int piece)
    {
        var batch = new PropBatch();
        _layouts[piece].Lay(batch);
        return batch;
    }

    public static int Count => _layouts.Length;

    /// <summary>Starts baking every piece on background threads; the task ends when all bakes have ended.</summary>
    public static Task BakeInBackground() => _baked.StartAll();

    /// <summary>True once the piece's meshes are baked; they are kept for the whole run.</summary>
    public static bool IsBaked(int piece) => _baked.IsDone(piece);

    /// <summary>The piece's baked meshes: the background's, waited for if its bake still runs, or baked here.</summary>
    public static List<Mesh> Baked(int piece) => _baked.Take(piece);

    /// <summary>One bake of a piece from its layout, on whatever thread asks.</summary>
    internal static List<Mesh> BakeNow(int piece) => Layout(piece).Bake(_layouts[piece].Name);

    private static void Dress(SceneObject root, int piece, Material[] materials)
    {
        var meshes = Baked(piece);
        foreach (var mesh in meshes)
        {
            var stretch = root.AddChild(mesh.Name);
            var renderer = stretch.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Materials = materials;
        }
    }

    private static void Islands(PropBatch root)
    {
        var r = new Random(11);
        foreach (var spot in Spots(r, 10))
            Island(root, r, spot, 5f + (float)r.NextDouble() * 6f, palms: 1 + r.Next(3));
        for (int i = 0; i < 14; i++)
        {
            var at = GapSpot(r);
            Place(root, IslandShoreMesh, PropBatch.Sand, at, 0f, new Vector3(1.8f, 0.6f, 1.8f));
            Place(root, IslandGrassMesh, PropBatch.Grass, at, 0f, new Vector3(1.8f, 0.6f, 1.8f));
            Place(root, PalmMesh, PropBatch.Props, at + Vector3.UnitY * 0.45f, (float)r.NextDouble() * 360f, 0.42f);
        }
        GapProps(root, r, PropBatch.Props, RockMesh, 16, 0.9f, 1.6f, -0.2f);
    }

    private static void Coast(PropBatch root)
    {
        var r = new Random(23);
        Place(root, LighthouseMesh, PropBatch.Props, new Vector3(-48f, WaterY, 120f), 0f, 1.1f);
        Place(root, LighthouseMesh, PropBatch.Props, new Vector3(-20f, WaterY, 262f), 40f, 1.3f);
        foreach (var spot in Spots(r, 9))
            Rocks(root, PropBatch.Props, r, spot, 3 + r.Next(4), 2.5f, 5f);
        GapProps(root, r, PropBatch.Props, BuoyMesh, 18, 1.1f, 1.5f, 0f);
        GapProps(root, r, PropBatch.Props, RockMesh, 16, 1f, 2f, -0.3f);
        GapProps(root, r, PropBatch.Props, LighthouseMesh, 3, 0.2f, 0.22f, 0f);
    }

    private static void Ice(PropBatch root)
    {
        var r = new Random(37);
        foreach (var spot in Spots(r, 7))
            Place(root, BergMesh, PropBatch.Props, spot, (float)r.NextDouble() * 360f, 0.8f + (float)r.NextDouble() * 0.9f);
        foreach (var spot in Spots(r, 14))
            Place(root, Floes[r.Next(Floes.Length)], PropBatch.Props, spot + Vector3.UnitY * 0.1f, (float)r.NextDouble() * 360f, 1.5f + (float)r.NextDouble() * 2f);
        for (int i = 0; i < 30; i++)
        {
            var floe = Floes[i % Floes.Length];
            GapProp(root, r, PropBatch.Props, floe, 0.55f + (float)r.NextDouble() * 0.4f, 0.1f);
        }
        GapProps(root, r, PropBatch.Props, BergMesh, 8, 0.22f, 0.32f, 0f);
    }

    private static void Stacks(PropBatch root)
    {
        var r = new Random(41);
        foreach (var spot in Spots(r, 8))
            Place(root, StackMesh, PropBatch.Props, spot, (float)r.NextDouble() * 360f, 0.9f + (float)r.NextDouble() * 0.8f);
        foreach (var spot in Spots(r, 4))
        {
            Island(root, r, spot, 6f + (float)r.NextDouble() * 4f, palms: 0);
            for (int p = 0; p < 3; p++)
                Place(root, PineMesh, PropBatch.Props, spot + Scatter(r, 3.5f) + Vector3.UnitY * 0.7f, 0f, 1.2f + (float)r.NextDouble() * 0.6f);
        }
        GapProps(root, r, PropBatch.Props, RockMesh, 16, 0.8f, 1.5f, -0.2f);
        GapProps(root, r, PropBatch.Props, StackMesh, 10, 0.3f, 0.38f, 0f);
    }

    private static void Harbour(PropBatch root)
    {
        var r = new Random(53);
        // A row of jetties along the near shore, a boat moored at each, more boats out on the water.
        for (int j = 0; j < 8; j++)
        {
            var at = new Vector3(-44f - (j % 2) * 5f, WaterY, 10f + j * 30f);
            Place(root, JettyMesh, PropBatch.Props, at, 90f, 1.4f);
            Place(root, BoatMesh, PropBatch.Props, at + new Vector3(-2f, 0f, 4.5f), 90f + (float)r.NextDouble() * 10f, 1.2f);
        }
        foreach (var spot in Spots(r, 8))
            Place(root, BoatMesh, PropBatch.Props, spot, (float)r.NextDouble() * 360f, 1f + (float)r.NextDouble() * 0.5f);
        Place(root, LighthouseMesh, PropBatch.Props, new Vector3(-70f, WaterY, 170f), 0f, 1.2f);
        Island(root, r, new Vector3(-72f, WaterY, 170f), 9f, palms: 0);
        GapProps(root, r, PropBatch.Props, BoatMesh, 14, 0.55f, 0.7f, 0f);
        GapProps(root, r, PropBatch.Props, BuoyMesh, 12, 1f, 1.3f, 0f);
    }

    /// <summary>Spots on open water where the camera sees them: left of the last lane, and out past the finish.</summary>
    private static IEnumerable<Vector3> Spots(Random r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            bool beyond = i % 4 == 3;
            float x = beyond ? -85f + (float)r.NextDouble() * 110f : -39f - (float)r.NextDouble() * 36f;
            float z = beyond ? 225f + (float)r.NextDouble() * 70f : -10f + (i + (float)r.NextDouble()) * (240f / count);
            yield return new Vector3(x, WaterY, z);
        }
    }

    private static void Island(PropBatch root, Random r, Vector3 at, float radius, int palms)
    {
        Place(root, IslandShoreMesh, PropBatch.Sand, at, 0f, new Vector3(radius, radius * 0.35f, radius));
        Place(root, IslandGrassMesh, PropBatch.Grass, at, 0f, new Vector3(radius, radius * 0.35f, radius));
        for (int p = 0; p < palms; p++)
            Place(root, PalmMesh, PropBatch.Props, at + Scatter(r, radius * 0.4f) + Vector3.UnitY * radius * 0.26f,
                (float)r.NextDouble() * 360f, 0.9f + (float)r.NextDouble() * 0.5f);
        Rocks(root, PropBatch.Props, r, at + new Vector3(radius * 0.9f, 0f, 0f), 2, 1f, radius * 0.5f);
    }

    private static void Rocks(PropBatch root, int props, Random r, Vector3 at, int count, float size, float spread)
    {
        for (int i = 0; i < count; i++)
            Place(root, RockMesh, props, at + Scatter(r, spread), (float)r.NextDouble() * 360f, size * (0.6f + (float)r.NextDouble() * 0.8f));
    }

    // Small things floating in the strips of water between the lanes, far below the roads.
    private static void GapProps(PropBatch root, Random r, int props, Mesh mesh, int count, float minScale, float maxScale, float lift)
    {
        for (int i = 0; i < count; i++)
            GapProp(root, r, props, mesh, minScale + (float)r.NextDouble() * (maxScale - minScale), lift);
    }

    private static void GapProp(PropBatch root, Random r, int props, Mesh mesh, float scale, float lift) =>
        Place(root, mesh, props, GapSpot(r) + Vector3.UnitY * lift, (float)r.NextDouble() * 360f, scale);

    // From behind the start line to the finish, so the first view already has something floating in it.
    private static Vector3 GapSpot(Random r)
    {
        float x = _gapX[r.Next(_gapX.Length)] + ((float)r.NextDouble() - 0.5f) * 1.5f;
        float z = -12f + (float)r.NextDouble() * 222f;
        return new Vector3(x, WaterY, z);
    }

    private static Vector3 Scatter(Random r, float radius)
    {
        float a = (float)r.NextDouble() * MathF.Tau, d = MathF.Sqrt((float)r.NextDouble()) * radius;
        return new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
    }

    private static void Place(PropBatch root, Mesh mesh, int slot, Vector3 at, float yaw, float scale) =>
        root.Add(mesh, slot, at, yaw, new Vector3(scale));

    private static void Place(PropBatch root, Mesh mesh, int slot, Vector3 at, float yaw, Vector3 scale) =>
        root.Add(mesh, slot, at, yaw, scale);
}
