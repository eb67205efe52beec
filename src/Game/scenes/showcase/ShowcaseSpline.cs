using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// A striped track behind the figures: a curving path with two height steps, extruded from a flat slab in
/// alternating materials, and a capsule running up and down it.
/// </summary>
public static class ShowcaseSpline
{
    private static readonly Vector3[] Layout =
    [
        new(-8f, 0f, 4f), new(-8f, 0f, 9f), new(-5f, 0f, 13f), new(-1f, 0f, 13f), new(1f, 1f, 11f),
        new(3f, 1f, 8f), new(6f, 1f, 7f), new(8f, 2f, 9f), new(8f, 2f, 14f),
    ];

    public static void Build()
    {
        var light = new Material("Track Light", Color.FromHsv(40f, 10f, 96f));
        var dark = new Material("Track Dark", Color.FromHsv(205f, 70f, 80f));
        var points = new PathPoint[Layout.Length];
        for (int i = 0; i < Layout.Length; i++) points[i] = new PathPoint(Layout[i]);
        var track = StripedTrack("Spline Track", points, Vector3.Zero, light, dark, stripes: 25, copies: 4, new Vector3(2.2f, 0.3f, 1f));

        var runner = new SceneObject("Spline Runner");
        var body = runner.AddComponent<MeshRenderer>();
        body.Mesh = MeshBuilder.Capsule(0.35f, 1.2f);
        body.Materials = [new Material("Runner", Color.FromHsv(355f, 75f, 95f))];
        var follower = runner.AddComponent<PathFollower>();
        follower.Path = track.Path;
        follower.MotionOffset = new Vector2(0f, 0.75f);
        follower.FollowSpeed = 4f;
        follower.WrapMode = PathWrapMode.PingPong;
        follower.Follow = true;
        follower.Rebuild();
    }

    /// <summary>
    /// A path on its own object (points in its local frame) with a mesh extruder striping it into
    /// <paramref name="stripes"/> equal stretches that alternate between material slots 0 and 1.
    /// </summary>
    public static PathMeshExtruder StripedTrack(string name, PathPoint[] points, Vector3 position, Material first, Material second,
        int stripes, int copies, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var path = obj.AddComponent<SplinePath>();
        path.Space = PathSpace.Local;
        path.Type = SplineType.CatmullRom;
        path.SetPoints(points);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Materials = [first, second];
        var extruder = obj.AddComponent<PathMeshExtruder>();
        var slab = MeshBuilder.Box(Vector3.One);
        for (int c = 0; c < stripes; c++)
        {
            var channel = extruder.AddChannel(slab, c.ToString(CultureInfo.InvariantCulture));
            channel.ClipFrom = (double)c / stripes;
            channel.ClipTo = (double)(c + 1) / stripes;
            channel.OverrideMaterial = true;
            channel.MaterialSlot = c % 2;
            channel.Count = copies;
            channel.GetMesh(0)!.Scale = scale;
        }
        path.Rebuild();
        extruder.Rebuild();
        return extruder;
    }
}
