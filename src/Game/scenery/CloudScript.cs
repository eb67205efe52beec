/*
 * Places the clouds once at start and makes them children of this object, so turning this one
 * transform each frame carries them all round.
 */
using System.Numerics;
using Engine;

namespace Scenery;

/// <summary>Scatters a ring of clouds high over the scene and turns it once every four minutes.</summary>
public class CloudScript : Behaviour
{
    public const int CloudLayer = 8;
    public const float DegreesPerSecond = 1.5f;

    public Template[] prefCloud = [];
    private Transform? tr;
    private int cloudCount = 30;
    private float size = 0.08f;

    public int CloudCount => cloudCount;

    protected override void OnStart()
    {
        tr = Transform;
        if (prefCloud.Length == 0)
        {
            Log.Warning("CloudScript: no cloud templates; the sky stays clear");
            return;
        }
        for (int i = 0; i < cloudCount; i++)
        {
            // Gives a point within 400 units of the centre; its Y becomes world Z below, while h
            // is the height.
            Vector2 p = Rand.InsideUnitCircle * 400f;
            float h = Rand.Range(30f, 60f);
            var template = prefCloud[Rand.Range(0, prefCloud.Length)];
            // An empty template slot costs that cloud, so fewer than cloudCount may appear.
            if (template == null) continue;
            var cloud = template.Instantiate(new Vector3(p.X, h, p.Y), Quaternion.Identity);
            cloud.Layer = CloudLayer;
            cloud.Transform.LookAt(tr.Position);
            // Yields 0.08 to 0.1, so the widened X scale runs from 0.1 to 0.125.
            float s = Rand.Range(size, size * 1.25f);
            cloud.Transform.LocalScale = new Vector3(1.25f * s, s, s);
            cloud.Transform.SetParent(tr, true);
        }
    }

    protected override void OnUpdate() =>
        (tr ?? Transform).Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
