using Engine;

namespace Game.Scenes;

/// <summary>The race's meshes, built on first use and shared by every scene load.</summary>
internal static class RaceMeshes
{
    private static Mesh? _roadSlab, _roadCap, _tick, _cross, _flameOuter, _flameInner, _chequer, _chevrons, _block, _stilt, _ground, _badge;
    private static readonly Dictionary<char, Mesh> _digits = new();

    public const float RoadThickness = 0.5f;

    public static Mesh RoadSlab => _roadSlab ??= RaceShapes.RoadSlab();
    public static Mesh RoadCap => _roadCap ??= RaceShapes.RoadCap(RoadThickness);
    public static Mesh Tick => _tick ??= RaceShapes.Tick();
    public static Mesh Cross => _cross ??= RaceShapes.Cross();
    public static Mesh FlameOuter => _flameOuter ??= RaceShapes.Flame(1f, 0f);
    public static Mesh FlameInner => _flameInner ??= RaceShapes.Flame(0.62f, -0.16f);
    public static Mesh Chequer => _chequer ??= RaceShapes.Chequer(5.5f, 1.1f, 10, 2);
    public static Mesh Chevrons => _chevrons ??= RaceShapes.Chevrons(3, 2.2f, 0.9f);
    // Past this distance a block's bevel is narrower than a pixel of the window: a plain box stands in.
    public const float BlockFarDistance = 40f;

    public static Mesh Block => _block ??= FarAsBox(RaceShapes.RoundedBox(new System.Numerics.Vector3(1f), 0.08f, "Block"));

    private static Mesh FarAsBox(Mesh rounded)
    {
        var kit = new ShapeKit();
        kit.Box(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        rounded.Far = kit.ToMesh(rounded.Name + " far");
        rounded.FarDistance = BlockFarDistance;
        return rounded;
    }
    public static Mesh Badge => _badge ??= RaceShapes.Badge(24);
    public static Mesh Ground => _ground ??= RaceShapes.Disc(0.5f, 48);
    public static Mesh Stilt => _stilt ??= RaceShapes.Cylinder(0.5f, 1f, 12, "Stilt");

    public static Mesh Digit(char c)
    {
        if (!_digits.TryGetValue(c, out var m)) _digits[c] = m = RaceShapes.Digit(c, 0.9f, 0.18f);
        return m;
    }
}
