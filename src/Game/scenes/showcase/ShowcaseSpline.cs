using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// A striped track above the showcase road: a curving path with two height steps, extruded from a flat slab
/// in alternating materials, and a capsule running up and down it.
/// </summary>
public static class ShowcaseSpline
{
    // A snake floating over the showcase road, stepping up twice as it runs away from the camera.
    private static readonly Vector3[] _layout =
    [
        new(-3f, 1.8f, 7f), new(0f, 1.8f, 7.5f), new(3f, 1.8f, 8.5f), new(3f, 2.4f, 11.5f), new(0f, 2.4f, 13f),
        new(-3f, 2.4f, 14.5f), new(-3f, 3f, 17.5f), new(0f, 3f, 19f), new(3f, 3f, 20f),
    ];

    public static void Build()
    {
        var light = new Material("Track Light", Color.FromHsv(40f, 8f, 98f));
        var dark = new Material("Track Dark", Color.FromHsv(225f, 75f, 75f));
        var points = new PathPoint[_layout.Length];
        for (int i = 0; i < _layout.Length; i++) points[i] = new PathPoint(_layout[i]);
        var track = StripedTrack("Spline Track", points, Vector3.Zero, light, dark, stripes: 25, copies: 3, new Vector3(1.3f, 0.25f, 1f));

        var runner = new SceneObject("Spline Runner");
        var body = runner.AddComponent<MeshRenderer>();
        body.Mesh = MeshBuilder.Capsule(0.25f, 0.8f);
        body.Materials = [new Material("Runner", Color.FromHsv(15f, 85f, 100f))];
        var follower = runner.AddComponent<PathFollower>();
        follower.Path = track.Path;
        follower.MotionOffset = new Vector2(0f, 0.53f);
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
