using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>One lane of the race: its path and surface, follower with formation slots, fifteen figures and navigation.</summary>
internal static class RoadBuilder
{
    /// <summary>Figure size by formation stage: the fewer the figures, the bigger each one, each stage a third taller than the next.</summary>
    public static readonly float[] StageScale = { 0f, 2.3f, 1.73f, 1.3f, 0.98f };

    // Lateral place of every slot, by entry; stage 4 is staggered a little so it reads as a crowd.
    private static readonly float[] _laneX =
    {
        0f,
        -1.1f, 1.1f,
        -1.65f, -0.55f, 0.55f, 1.65f,
        -2.1f, -1.5f, -0.9f, -0.3f, 0.3f, 0.9f, 1.5f, 2.1f,
    };

    public static Vector3 SlotOffset(int entry) =>
        new(_laneX[entry], 0f, Formation.StageOf(entry) == Formation.MaxStage ? (entry % 2 == 0 ? 0.3f : -0.3f) : 0f);

    // Names made once: a level reload would make 180 of them again.
    private static readonly string[] _roadNames = Names("Road ", Corekit.LaunchOptions.MaxRoads);
    private static readonly string[] _slotNames = Names("Slot ", Formation.EntryCount);
    private static readonly string[] _cubeNames = Names("Cube ", Formation.EntryCount);
    private static readonly string[] _figureNames = Names("Stickman ", Formation.EntryCount);

    private static string[] Names(string prefix, int count) => Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

    // Each road's objects and engine parts outlive a level and come back for the next one (per engine context).
    private sealed class PerRun
    {
        public readonly List<KeptRoad> Roads = new();
    }

    // A road's kept tree, and the small holders the road's script is handed each level: the same ones while the
    // tree comes back with the same objects (nothing writes to them after the build).
    private sealed class KeptRoad
    {
        public readonly KeptTree Kit = new();
        public readonly RoadScript.Stickmans?[] Entries = new RoadScript.Stickmans?[Formation.EntryCount];
        public NavSurface[] Surfaces = [];
        public Material[] Figures = [];
    }

    private static KeptRoad RoadOf(int roadNumber)
    {
        var roads = EngineContext.Current.State<PerRun>().Roads;
        while (roads.Count <= roadNumber) roads.Add(new KeptRoad());
        return roads[roadNumber];
    }

    /// <summary>
    /// Builds road <paramref name="roadNumber"/>: the first time made, later taken back from the last level and set
    /// up by the same code; the road's own scripts are new each level, the figures' scripts start over with them.
    /// </summary>
    public static RoadScript Build(int roadNumber, RaceLook look, Template endLine, Template endLineTrigger)
    {
        var kept = RoadOf(roadNumber);
        var kit = kept.Kit;
        kit.Begin();
        try
        {
            var road = Build(kept, roadNumber, look, endLine, endLineTrigger);
            kit.End();
            return road;
        }
        catch
        {
            kit.Abandon();
            throw;
        }
    }

    private static RoadScript Build(KeptRoad kept, int roadNumber, RaceLook look, Template endLine, Template endLineTrigger)
    {
        var kit = kept.Kit;
        var root = kit.Object(roadNumber < _roadNames.Length ? _roadNames[roadNumber] : "Road " + roadNumber);
        var road = root.AddComponent<RoadScript>();
        road.roadNumber = roadNumber;
        road.isCOM = roadNumber != 0;
        // Each road keeps its own colour: the first computer road takes entry 1, later ones entry 0.
        // Past the four designed roads (benchmarks) the colours repeat.
        int tint = roadNumber % look.Crowd.Length;
        var crowdColour = look.Crowd[tint];
        if (kept.Figures is not [var m0, var m1] || m0 != crowdColour || m1 != crowdColour) kept.Figures = [crowdColour, crowdColour];
        road.matStickmans = kept.Figures;
        road.endLine = endLine;
        road.endLineTrigger = endLineTrigger;

        var pathObj = kit.Object("Path", root.Transform);
        var path = kit.Add<SplinePath>(pathObj);
        // Straight between the layout points: level sections and sharp 5-over-5 steps, as the layout draws them.
        path.Type = SplineType.Linear;
        var extruder = kit.Add<PathMeshExtruder>(pathObj);
        extruder.AddChannel(RaceMeshes.RoadSlab, "Template");
        var surface = kit.Add<MeshRenderer>(pathObj);
        surface.Materials = look.Stripes[tint];
        road.roadPath = path;

        var followerObj = kit.Object("Follower", root.Transform);
        var follower = kit.Add<PathFollower>(followerObj);
        follower.Follow = false;
        road.roadFollower = follower;

        var crowd = kit.Object("Crowd", root.Transform);
        road.stickmans.Capacity = Formation.EntryCount;
        for (int e = 0; e < Formation.EntryCount; e++)
        {
            var slotHolder = kit.Object(_slotNames[e], followerObj.Transform);
            var cube = kit.Object(_cubeNames[e], slotHolder.Transform);
            cube.Transform.LocalPosition = SlotOffset(e);

            var holder = kit.Object(_figureNames[e], crowd.Transform);
            holder.Transform.LocalPosition = SlotOffset(e);
            var figure = FigureBuilder.Build(holder, look.Crowd[0], look, StageScale[Formation.StageOf(e)], kit);

            var entry = kept.Entries[e];
            if (entry == null || entry.cube != cube || entry.stickman != figure)
                kept.Entries[e] = entry = new RoadScript.Stickmans { cube = cube, stickman = figure };
            road.stickmans.Add(entry);
            // Only the eight-figure stage stands on the road when the level opens.
            bool shown = Formation.StageOf(e) == Formation.MaxStage;
            slotHolder.SetActive(shown);
            holder.SetActive(shown);
        }

        var normal = RaceNavigation.Surface(pathObj, RaceNavigation.NormalAgent, kit);
        var fever = RaceNavigation.Surface(pathObj, RaceNavigation.FeverAgent, kit);
        if (kept.Surfaces is not [var s0, var s1] || s0 != normal || s1 != fever) kept.Surfaces = [normal, fever];
        road.navSurfaces = kept.Surfaces;
        var stilts = root.AddComponent<RoadStilts>();
        stilts.material = look.Stilts[tint];
        stilts.kit = kit;
        if (!road.isCOM)
        {
            var glow = root.AddComponent<FeverGlow>();
            glow.road = road;
            glow.figure = road.stickmans[0].stickman;
            glow.glow = look.FeverBody;
        }
        return road;
    }
}
