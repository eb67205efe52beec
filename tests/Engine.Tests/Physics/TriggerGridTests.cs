/*
 * Plays one scripted scene twice, once with the grid and once with the full sweep, and requires
 * the same contact events frame by frame. Run builds the scene, moves the runners for 500 frames
 * and returns one string of events per frame. The seed drives every random size, start and drift,
 * so the two runs differ only in the collider threshold. Any change to the order of the random
 * draws alters the scene, but alters it for both runs alike.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>The grid broad phase of the trigger pass must hear exactly what the full sweep hears.</summary>
public class TriggerGridTests
{
    /// <summary>
    /// Lanes of gates (triggers) with runners moving down them and drifting sideways, a long trigger over
    /// all lanes, one runner far off, and a big plain box; every contact event in order, one string per frame.
    /// </summary>
    static List<string> Run(int gridFrom, int lanes, int seed)
    {
        using var host = new TestHost(seed);
        // Set before the first frame so the whole run uses one path: int.MaxValue keeps the sweep,
        // 0 uses the grid from the start.
        PhysicsWorld.Current.GridMinColliders = gridFrom;
        {
            var heard = new List<string>();
            var logs = new List<ContactLog>();
            var random = new Random(seed);
            for (int l = 0; l < lanes; l++)
                for (int g = 0; g < 6; g++)
                {
                    var gate = new SceneObject($"gate {l}/{g}");
                    gate.Transform.Position = new Vector3(-10 * l, 1, 10 + 25 * g);
                    var box = gate.AddComponent<BoxCollider>();
                    box.Size = new Vector3(6, 2, 1 + (float)random.NextDouble());
                    box.IsTrigger = true;
                    logs.Add(gate.AddComponent<ContactLog>());
                }
            // coins: small triggers each inside one cell of the grid
            for (int l = 0; l < lanes; l++)
                for (int c = 0; c < 40; c++)
                {
                    var coin = new SceneObject($"coin {l}/{c}");
                    // Snaps the lane to the middle of a 4-unit cell, with z treated the same way.
                    // Lane 1 at x = -10 gives floor(-2.5) = -3, so -12 + 2 = -10, the centre of
                    // the cell from -12 to -8; with a radius of 0.2 the coin stays clear of the
                    // cell borders.
                    coin.Transform.Position = new Vector3(MathF.Floor(-10f * l / 4f) * 4f + 2f, 1, c * 4f + 2f);
                    var sphere = coin.AddComponent<SphereCollider>();
                    sphere.Radius = 0.2f;
                    sphere.IsTrigger = true;
                    logs.Add(coin.AddComponent<ContactLog>());
                }
            var across = new SceneObject("across");
            across.Transform.Position = new Vector3(-5 * lanes, 1, 80);
            var wide = across.AddComponent<BoxCollider>();
            // Reaches 5 units past the outer lane centres. With 4 lanes it is 50 wide around x =
            // -20, covering -45 to 5, so it spans many cells at once.
            wide.Size = new Vector3(10 * lanes + 10, 2, 2);
            wide.IsTrigger = true;
            logs.Add(across.AddComponent<ContactLog>());
            var plate = new SceneObject("plate");
            // Its top is at y = -0.5, while the largest runner, radius 1.1 at y = 1, reaches down
            // to -0.1. The plate is there as a large collider, not as something to touch.
            plate.Transform.Position = new Vector3(-5 * lanes, -1, 100);
            plate.AddComponent<BoxCollider>().Size = new Vector3(10 * lanes + 20, 1, 220);

            var runners = new List<SceneObject>();
            for (int l = 0; l < lanes; l++)
                for (int r = 0; r < 5; r++)
                {
                    var runner = new SceneObject($"runner {l}/{r}");
                    runner.Transform.Position = new Vector3(-10 * l + r - 2, 1, (float)random.NextDouble() * 5);
                    var cap = runner.AddComponent<SphereCollider>();
                    // Radii run from 0.3 to 1.1, so runners of one lane reach the same gate on
                    // different frames.
                    cap.Radius = 0.3f + r * 0.2f;
                    logs.Add(runner.AddComponent<ContactLog>());
                    runners.Add(runner);
                }
            var far = new SceneObject("far");
            far.Transform.Position = new Vector3(5e8f, 1, 0);
            far.AddComponent<SphereCollider>().IsTrigger = true;

            for (int frame = 0; frame < 500; frame++)
            {
                foreach (var runner in runners)
                    runner.Transform.Position += new Vector3(((float)random.NextDouble() - 0.5f) * 0.6f, 0, 0.45f);
                host.Frame();
                // Logs are read in the order they were created and each keeps its own events in
                // arrival order, so a changed order within one object also fails the comparison.
                // Clearing them afterwards ties each line to a single frame.
                var line = string.Join(";", logs.SelectMany(l => l.Events.Select(e => l.Name + ":" + e)));
                foreach (var l in logs) l.Events.Clear();
                heard.Add(line);
            }
            return heard;
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(12, 3)]
    public void GridAndSweepHearTheSameContacts(int lanes, int seed)
    {
        var sweep = Run(int.MaxValue, lanes, seed);
        var grid = Run(0, lanes, seed);
        // Two silent runs would also be equal, so this makes sure that contacts really happened.
        Assert.Contains(sweep, line => line.Contains("enter", StringComparison.Ordinal));
        Assert.Equal(sweep, grid);
    }
}
