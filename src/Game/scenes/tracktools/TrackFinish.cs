using System.Numerics;
using Engine;
using TrackTools;

namespace Game.Scenes;

/// <summary>A chequered strip across the deck where the generated track ends, so the runner's goal shows from afar.</summary>
internal sealed class TrackFinish : Behaviour
{
    private const int Squares = 6;
    private const float Rows = 2;

    public ToolSplineMap? map;

    // The track exists once the generator has been created, so the strip is laid before the first frame.
    protected override void OnStart()
    {
        var path = map?.computer;
        if (path == null || path.Length <= 0) return;
        float width = map!.scaleClass.xScale.Length > 0 ? map.scaleClass.xScale[0] : 1f;
        float deck = (map.scaleClass.yScale.Length > 0 ? map.scaleClass.yScale[0] : 1f) * 0.5f;
        float size = width / Squares;
        var dark = new Material("Finish dark", Color.FromHsv(220, 20, 22));
        var light = new Material("Finish light", Color.FromHsv(0, 0, 98));
        var tile = MeshBuilder.Box(new Vector3(size, 0.04f, size));
        for (int row = 0; row < Rows; row++)
        {
            var s = path.Evaluate(path.Travel(1.0, -(row + 0.5f) * size));
            for (int i = 0; i < Squares; i++)
            {
                var at = s.Position + s.Up * (deck + 0.02f) + s.Right * ((i + 0.5f) * size - width * 0.5f);
                ToolSceneKit.Solid("Finish", tile, (i + row) % 2 == 0 ? dark : light, at, s.Rotation);
            }
        }
    }
}
