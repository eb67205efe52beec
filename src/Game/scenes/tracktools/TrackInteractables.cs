/*
 * Builds the coin, crate and barrier templates that TrackToolsScene hands to the generator's spawn
 * settings. One call of All makes the materials and meshes, and the template delegates capture
 * them, so objects made from a template use the same instances. The delegates fill the object they
 * are given through ToolSceneKit.Solid, and a coin also gets a CoinSpin that turns it on every
 * update.
 */
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>The templates the generator places along the track: coins, crates and barriers, each standing on y = 0.</summary>
internal static class TrackInteractables
{
    public static Template[] All()
    {
        var gold = new Material("Coin", Color.FromHsv(46, 85, 100)) { Emission = new Color(0.25f, 0.18f, 0.02f) };
        var crate = new Material("Crate", Color.FromHsv(30, 60, 78));
        var crateBand = new Material("Crate band", Color.FromHsv(28, 65, 52));
        var red = new Material("Barrier red", Color.FromHsv(355, 78, 95));
        var white = new Material("Barrier white", Color.FromHsv(0, 0, 97));
        var coinMesh = MeshBuilder.Cylinder(0.45f, 0.14f, 24);
        var crateMesh = MeshBuilder.Box(new Vector3(1.1f, 1.1f, 1.1f), new Vector3(0, 0.55f, 0));
        // The band sticks out 0.03 beyond the crate on each side (1.16 - 1.1, halved), so their
        // side faces do not coincide and flicker.
        var bandMesh = MeshBuilder.Box(new Vector3(1.16f, 0.22f, 1.16f), new Vector3(0, 0.55f, 0));
        var postMesh = MeshBuilder.Box(new Vector3(0.2f, 1f, 0.2f), new Vector3(0, 0.5f, 0));
        var barMesh = MeshBuilder.Box(new Vector3(0.6f, 0.28f, 0.16f));

        var coin = new Template("Coin", o =>
        {
            // Upright and spinning, floating a little above the deck.
            var spin = new SceneObject("Spin", o.Transform);
            // Spin takes the turning and its child Face the 90 degree tilt, because CoinSpin
            // overwrites the whole local rotation of its object.
            spin.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            spin.AddComponent<CoinSpin>();
            ToolSceneKit.Solid("Face", coinMesh, gold, Vector3.Zero, MathUtil.Euler(90, 0, 0), spin.Transform);
        });
        var box = new Template("Crate", o =>
        {
            Part(o, crateMesh, crate, Vector3.Zero);
            Part(o, bandMesh, crateBand, Vector3.Zero);
        });
        var barrier = new Template("Barrier", o =>
        {
            // The posts cover 1.0 to 1.2 on each side. The four bar pieces, 0.6 wide and centred
            // at -0.9, -0.3, 0.3 and 0.9, span -1.2 to 1.2 and so end flush with them.
            Part(o, postMesh, white, new Vector3(-1.1f, 0, 0));
            Part(o, postMesh, white, new Vector3(1.1f, 0, 0));
            // Red and white stripes along the bar.
            for (int i = 0; i < 4; i++)
                Part(o, barMesh, i % 2 == 0 ? red : white, new Vector3(-0.9f + 0.6f * i, 0.72f, 0));
        });
        return [coin, box, barrier];
    }

    private static void Part(SceneObject owner, Mesh mesh, Material material, Vector3 local) =>
        ToolSceneKit.Solid(mesh.Name, mesh, material, local, Quaternion.Identity, owner.Transform);
}

/// <summary>Turns a coin about its upright axis, so it catches the light.</summary>
internal sealed class CoinSpin : Behaviour
{
    /// <summary>
    /// Set from the total time instead of added up per frame: 140 degrees a second is one turn in
    /// about 2.6 seconds at any frame rate, and coins turn in step.
    /// </summary>
    protected override void OnUpdate() =>
        Transform.LocalRotation = MathUtil.Euler(0, Time.TimeSinceStart * 140f, 0);
}
