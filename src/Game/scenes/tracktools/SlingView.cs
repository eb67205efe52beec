/*
 * Rebuilds the preview each late update from the dash's current state. The points go into one
 * reused list that starts at the figure, filled by a trace while aiming and otherwise from the
 * dash's remaining positions. A fixed pool of dots and lines, created on the first update that has
 * a dash, is then placed along that list, and the unused ones are hidden.
 */
using System.Numerics;
using Engine;
using TrackTools;

namespace Game.Scenes;

/// <summary>
/// Shows the sling while the pointer is held: an arrow out of the figure the way it will shoot and the bounce path it
/// would take, as a thin line with a dot at every bounce; during a dash the line runs through the points still ahead.
/// </summary>
internal sealed class SlingView : Behaviour
{
    /// <summary>
    /// Size of the dot and line pools, and so the largest number of segments drawn; the path may
    /// hold one more point than this, its start.
    /// </summary>
    private const int Points = 12;
    private static readonly Vector3 _lift = new(0f, 0.12f, 0f);

    public ToolPlayerDash? dash;

    private readonly List<Vector3> _path = new(Points + 2);
    private readonly Transform[] _dots = new Transform[Points];
    private readonly Transform[] _lines = new Transform[Points];
    private Transform? _arrow;
    private bool _built;

    protected override void OnLateUpdate()
    {
        if (dash == null) return;
        if (!_built) Build();
        _path.Clear();
        var at = dash.Transform.Position;
        _path.Add(at);
        bool aiming = Input.PointerHeld && dash.DashDirection != Vector3.Zero;
        Show(_arrow!, aiming);
        if (aiming)
        {
            // The list already holds the figure's position, so the first segment starts there. The
            // bounce count is capped at the pool size.
            ToolPlayerDash.Trace(at, dash.DashDirection, Math.Min(dash.maxBounces, Points), _path);
            // The arrow is 1.8 long and centred 1.4 ahead, so with a unit direction it covers 0.5
            // to 2.3 from the figure.
            _arrow!.Position = at + dash.DashDirection * 1.4f + _lift;
            _arrow.Rotation = MathUtil.LookRotation(dash.DashDirection);
        }
        else
        {
            var ahead = dash.PositionList;
            // Stops at 13 points, the start plus 12, which is as many as the pool can draw.
            for (int i = 0; i < ahead.Count && _path.Count <= Points; i++) _path.Add(ahead[i]);
        }
        for (int i = 0; i < Points; i++)
        {
            // Segment i needs points i and i + 1. With only the start in the list, everything is
            // hidden.
            bool on = i + 1 < _path.Count;
            Show(_dots[i], on);
            Show(_lines[i], on);
            if (!on) continue;
            var from = _path[i] + _lift;
            var to = _path[i + 1] + _lift;
            _dots[i].Position = to;
            var d = to - from;
            _lines[i].Position = (from + to) * 0.5f;
            // Two points that coincide give no direction to look along, so a fixed axis stands in.
            _lines[i].Rotation = MathUtil.LookRotation(d.LengthSquared() > 1e-8f ? d : Vector3.UnitZ);
            // The line mesh is 1 long in z, so the scale equals the segment's length.
            _lines[i].LocalScale = new Vector3(1f, 1f, d.Length());
        }
    }

    private static void Show(Transform t, bool on)
    {
        // Calls SetActive only on a change, as this runs for each pooled object every frame.
        if (t.SceneObject.ActiveSelf != on) t.SceneObject.SetActive(on);
    }

    private void Build()
    {
        // Set once so the pool isn't created again; the arrow and both arrays are filled before
        // OnLateUpdate uses them.
        _built = true;
        var glow = new Material("Sling", Color.FromHsv(46, 85, 100)) { Emission = new Color(0.35f, 0.28f, 0.05f) };
        var faint = new Material("Sling path", Color.FromHsv(46, 55, 100)) { Emission = new Color(0.3f, 0.26f, 0.1f) };
        _arrow = ToolSceneKit.Solid("Arrow", MeshBuilder.Box(new Vector3(0.4f, 0.14f, 1.8f)), glow, Vector3.Zero, Quaternion.Identity).Transform;
        var dot = MeshBuilder.Sphere(0.32f, 12, 8);
        var line = MeshBuilder.Box(new Vector3(0.12f, 0.05f, 1f));
        for (int i = 0; i < Points; i++)
        {
            _dots[i] = ToolSceneKit.Solid("Bounce", dot, glow, Vector3.Zero, Quaternion.Identity).Transform;
            _lines[i] = ToolSceneKit.Solid("Path", line, faint, Vector3.Zero, Quaternion.Identity).Transform;
        }
    }
}
