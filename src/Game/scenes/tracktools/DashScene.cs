using System.Numerics;
using Engine;
using TrackTools;

namespace Game.Scenes;

/// <summary>
/// A walled arena for the dash: pull back and let go, and the figure shoots off the other way, bouncing off the
/// walls and pillars, followed by the follow camera. While the pointer is held the sling shows where it will go.
/// </summary>
public static class DashScene
{
    public const string Hint = "PULL BACK AND LET GO TO DASH";
    public const float HalfSize = 9f;

    public static void Build()
    {
        ToolSceneKit.LowerRaceFlag();
        ToolSceneKit.Light(40f, 120f);
        Arena();

        var dasher = new SceneObject("Dasher");
        var dash = dasher.AddComponent<ToolPlayerDash>();
        var rig = ToolSceneKit.Figure(dasher.Transform, Color.FromHsv(218, 80, 95), 2.2f);
        dasher.AddComponent<FigureMotion>().Set(rig, () => dash.Dashing);
        var face = dasher.AddComponent<FaceMotion>();
        face.model = rig.Transform.Parent;

        var sling = new SceneObject("Sling").AddComponent<SlingView>();
        sling.dash = dash;

        var cam = ToolSceneKit.Camera(new Vector3(0f, 30f, -7f), 60f);
        var follow = cam.SceneObject.AddComponent<ToolCam>();
        follow.trCamTarget = dasher;
        follow.v3LookPoint = new Vector3(0f, 0f, -1.5f);

        ToolSceneKit.Hint(Hint);
    }

    /// <summary>A floor without a collider (the rays run just above it), walls with gaps, and a few turned pillars.</summary>
    private static void Arena()
    {
        var floorA = new Material("Floor", Color.FromHsv(200, 18, 96));
        var floorB = new Material("Floor tile", Color.FromHsv(200, 26, 90));
        var tile = MeshBuilder.Box(new Vector3(4f, 0.4f, 4f));
        int tiles = (int)(HalfSize * 2 / 4f) + 2;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                var at = new Vector3(-HalfSize - 2f + 4f * i + 2f, -0.2f, -HalfSize - 2f + 4f * j + 2f);
                ToolSceneKit.Solid("Tile", tile, (i + j) % 2 == 0 ? floorA : floorB, at, Quaternion.Identity);
            }

        var wall = new Material("Wall", Color.FromHsv(8, 62, 96));
        var pillar = new Material("Pillar", Color.FromHsv(176, 62, 78));
        float h = HalfSize, gap = 2.5f, seg = (2f * h - gap) / 2f;
        // Each side is two walls with a gap in the middle, so some shots leave the bounce chain early.
        for (int side = 0; side < 4; side++)
        {
            var rot = MathUtil.Euler(0, 90 * side, 0);
            for (int k = -1; k <= 1; k += 2)
            {
                var local = new Vector3(k * (gap / 2f + seg / 2f), 0.9f, h + 0.5f);
                Block("Wall", wall, Vector3.Transform(local, rot), new Vector3(seg, 1.8f, 1f), rot);
            }
        }
        Block("Pillar", pillar, new Vector3(-4.5f, 0.9f, 4f), new Vector3(1.8f, 1.8f, 1.8f), MathUtil.Euler(0, 45, 0));
        Block("Pillar", pillar, new Vector3(5f, 0.9f, -3.5f), new Vector3(1.8f, 1.8f, 1.8f), MathUtil.Euler(0, 30, 0));
        Block("Pillar", pillar, new Vector3(3.5f, 0.9f, 5.5f), new Vector3(3f, 1.8f, 1f), MathUtil.Euler(0, -20, 0));
    }

    /// <summary>How far walls and pillars reach down into the floor.</summary>
    private const float Sunk = 0.3f;

    // The dash's rays run at floor height: a solid standing on the floor would have them in the plane of its
    // bottom face, where rounding lets them slip past. Sunk into the floor, every solid is cut through the middle.
    private static void Block(string name, Material material, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        size.Y += Sunk;
        centre.Y -= Sunk / 2f;
        var obj = ToolSceneKit.Solid(name, MeshBuilder.Box(size), material, centre, rotation);
        obj.AddComponent<BoxCollider>().Size = size;
    }
}

/// <summary>Turns the figure to face the way it moves.</summary>
internal sealed class FaceMotion : Behaviour
{
    public Transform? model;
    private Vector3 _last;

    protected override void OnStart() => _last = Transform.Position;

    protected override void OnLateUpdate()
    {
        var now = Transform.Position;
        var moved = now - _last;
        _last = now;
        if (model == null || moved.LengthSquared() < 1e-8f) return;
        model.Rotation = MathUtil.LookRotation(new Vector3(moved.X, 0f, moved.Z));
    }
}
