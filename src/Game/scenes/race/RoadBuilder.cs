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

    public static RoadScript Build(int roadNumber, RaceLook look, Template endLine, Template endLineTrigger)
    {
        var root = new SceneObject("Road " + roadNumber);
        var road = root.AddComponent<RoadScript>();
        road.roadNumber = roadNumber;
        road.isCOM = roadNumber != 0;
        // Each road keeps its own colour: the first computer road takes entry 1, later ones entry 0.
        // Past the four designed roads (benchmarks) the colours repeat.
        int tint = roadNumber % look.Crowd.Length;
        road.matStickmans = new[] { look.Crowd[tint], look.Crowd[tint] };
        road.endLine = endLine;
        road.endLineTrigger = endLineTrigger;

        var pathObj = new SceneObject("Path", root.Transform);
        var path = pathObj.AddComponent<SplinePath>();
        // Straight between the layout points: level sections and sharp 5-over-5 steps, as the layout draws them.
        path.Type = SplineType.Linear;
        var extruder = pathObj.AddComponent<PathMeshExtruder>();
        extruder.AddChannel(RaceMeshes.RoadSlab, "Template");
        var surface = pathObj.AddComponent<MeshRenderer>();
        surface.Materials = look.Stripes[tint];
        road.roadPath = path;

        var followerObj = new SceneObject("Follower", root.Transform);
        var follower = followerObj.AddComponent<PathFollower>();
        follower.Follow = false;
        road.roadFollower = follower;

        var crowd = new SceneObject("Crowd", root.Transform);
        for (int e = 0; e < Formation.EntryCount; e++)
        {
            var slotHolder = new SceneObject("Slot " + e, followerObj.Transform);
            var cube = new SceneObject("Cube " + e, slotHolder.Transform);
            cube.Transform.LocalPosition = SlotOffset(e);

            var holder = new SceneObject("Stickman " + e, crowd.Transform);
            holder.Transform.LocalPosition = SlotOffset(e);
            var figure = FigureBuilder.Build(holder, look.Crowd[0], look, StageScale[Formation.StageOf(e)]);

            road.stickmans.Add(new RoadScript.Stickmans { cube = cube, stickman = figure });
            // Only the eight-figure stage stands on the road when the level opens.
            bool shown = Formation.StageOf(e) == Formation.MaxStage;
            slotHolder.SetActive(shown);
            holder.SetActive(shown);
        }

        road.navSurfaces = new[]
        {
            RaceNavigation.Surface(pathObj, RaceNavigation.NormalAgent),
            RaceNavigation.Surface(pathObj, RaceNavigation.FeverAgent),
        };
        root.AddComponent<RoadStilts>().material = look.Stilts[tint];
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
