using System.Collections.Concurrent;
using Engine;

namespace Game.Scenes;

/// <summary>The race's meshes, built on first use and shared by every scene load (and every run of the process).</summary>
internal static class RaceMeshes
{
    private static Mesh? _roadSlab, _roadCap, _tick, _cross, _flameOuter, _flameInner, _chequer, _chevrons, _block, _stilt, _ground, _badge;
    private static readonly ConcurrentDictionary<char, Mesh> _digits = new();

    public const float RoadThickness = 0.5f;

    public static Mesh RoadSlab => LazyInitializer.EnsureInitialized(ref _roadSlab, static () => RaceShapes.RoadSlab());
    public static Mesh RoadCap => LazyInitializer.EnsureInitialized(ref _roadCap, static () => RaceShapes.RoadCap(RoadThickness));
    public static Mesh Tick => LazyInitializer.EnsureInitialized(ref _tick, static () => RaceShapes.Tick());
    public static Mesh Cross => LazyInitializer.EnsureInitialized(ref _cross, static () => RaceShapes.Cross());
    public static Mesh FlameOuter => LazyInitializer.EnsureInitialized(ref _flameOuter, static () => RaceShapes.Flame(1f, 0f));
    public static Mesh FlameInner => LazyInitializer.EnsureInitialized(ref _flameInner, static () => RaceShapes.Flame(0.62f, -0.16f));
    public static Mesh Chequer => LazyInitializer.EnsureInitialized(ref _chequer, static () => RaceShapes.Chequer(5.5f, 1.1f, 10, 2));
    public static Mesh Chevrons => LazyInitializer.EnsureInitialized(ref _chevrons, static () => RaceShapes.Chevrons(3, 2.2f, 0.9f));
    // Past this distance a block's bevel is narrower than a pixel of the window: a plain box stands in.
    public const float BlockFarDistance = 40f;

    public static Mesh Block => LazyInitializer.EnsureInitialized(ref _block, static () => FarAsBox(RaceShapes.RoundedBox(new System.Numerics.Vector3(1f), 0.08f, "Block")));

    private static Mesh FarAsBox(Mesh rounded)
    {
        var kit = new ShapeKit();
        kit.Box(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        rounded.Far = kit.ToMesh(rounded.Name + " far");
        rounded.FarDistance = BlockFarDistance;
        return rounded;
    }
    public static Mesh Badge => LazyInitializer.EnsureInitialized(ref _badge, static () => RaceShapes.Badge(24));
    public static Mesh Ground => LazyInitializer.EnsureInitialized(ref _ground, static () => RaceShapes.Disc(0.5f, 48));
    public static Mesh Stilt => LazyInitializer.EnsureInitialized(ref _stilt, static () => RaceShapes.Cylinder(0.5f, 1f, 12, "Stilt"));

    /// <summary>Makes every mesh above that is not made yet (any thread: each is published once).</summary>
    public static void MakeAll()
    {
        _ = RoadSlab; _ = RoadCap; _ = Tick; _ = Cross; _ = FlameOuter; _ = FlameInner;
        _ = Chequer; _ = Chevrons; _ = Block; _ = Badge; _ = Ground; _ = Stilt;
    }

    public static Mesh Digit(char c) => _digits.GetOrAdd(c, static c =>
    {
        var digit = RaceShapes.Digit(c, 0.9f, 0.18f);
        // Signs stand at every gate down the course: far ones were most of a race frame's triangles.
        digit.Far = RaceShapes.Digit(c, 0.9f, 0.18f, coarse: true);
        digit.FarDistance = BlockFarDistance;
        return digit;
    });
}
