using System.Numerics;
using Corekit;
using Engine;
using Game.Autoplay;
using Game.Scenes;
using Race;

namespace Game.Tests.Scene;

public class GateSeeThroughTests
{
    /// <summary>
    /// The line of sight from the camera to the player's figures crosses a just-passed gate's sign or
    /// marker for a moment; every time it does, that part must be drawn see-through. Gates the crowd
    /// has not reached stay solid, and so do the computer roads' gates.
    /// </summary>
    /// <remarks>In a second level the gates are the first level's, kept and laid out again, with their see-through copies.</remarks>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(1, 2)]
    public void APassedGateBetweenCameraAndCrowdIsSeeThroughAndGatesAheadStaySolid(int seed, int level)
    {
        using var f = new RaceSceneFixture(seed: seed);
        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600);
        var earlier = new HashSet<SceneObject>();
        for (int l = 1; l < level; l++)
        {
            foreach (var g in RaceSceneFixture.FindAll<Obstacle>()) earlier.Add(g.SceneObject);
            f.RunBot(bot, () => !CK.isGame, 60 * 120);
            f.RunBot(bot, () => CK.isGame, 60 * 60);
        }
        var cam = Camera.Main!;
        var gates = RaceSceneFixture.FindAll<Obstacle>();
        if (level > 1) Assert.Contains(gates, g => earlier.Contains(g.SceneObject));
        var mine = gates.Where(g => g.roadScript == f.Player).ToList();
        Assert.NotEmpty(mine);
        var parts = mine.ToDictionary(g => g, g => Covering(g));
        var solidLook = parts.ToDictionary(p => p.Key, p => p.Value.Select(r => r.Materials.ToArray()).ToList());
        int restored = 0;

        int crossings = 0, frames = 0;
        while (CK.isGame && frames++ < 60 * 120)
        {
            bot.BeforeFrame();
            f.Host.Frame();
            float leader = f.Player.roadFollower!.Transform.Position.Z;
            var eye = cam.Transform.Position;
            foreach (var g in mine)
            {
                // once the camera has passed it and the fade is back, the gate wears its own materials again
                if (g.Transform.Position.Z < eye.Z - 3f && g.GetComponent<GateSeeThrough>()!.Alpha >= 1f)
                {
                    Assert.Equal(solidLook[g], parts[g].Select(r => r.Materials.ToArray()).ToList());
                    restored++;
                    continue;
                }
                if (g.Transform.Position.Z > leader + 1f)
                {
                    Assert.True(AllSolid(parts[g]), $"{g.Name} ahead of the crowd is see-through");
                    continue;
                }
                foreach (var e in f.Player.stickmans)
                {
                    if (e.stickman is not { } man || !man.SceneObject.ActiveInHierarchy) continue;
                    var chest = man.Transform.Position + Vector3.UnitY * 0.8f;
                    foreach (var part in parts[g])
                    {
                        if (!SegmentHits(eye, chest, WorldBounds(part))) continue;
                        crossings++;
                        Assert.True(part.Materials.All(m => m.Transparent && m.Color.A <= 0.5f),
                            $"frame {frames}: {g.Name}'s {part.Name} hides a figure and is drawn solid");
                    }
                }
            }
        }
        Assert.False(CK.isGame, "the level did not finish");
        Assert.True(crossings > 0, "the camera never looked through a gate: the check saw nothing");
        Assert.True(restored > 0, "the camera never passed a faded gate: the check saw nothing");
        Assert.All(gates.Where(g => g.roadScript != f.Player), g => Assert.True(AllSolid(Covering(g)), $"{g.Name} of a computer road faded"));
    }

    private static bool AllSolid(List<MeshRenderer> parts) => parts.All(p => p.Materials.All(m => !m.Transparent));

    /// <summary>The sign and marker of a gate: what stands across the view high enough to hide a figure (the posts stand at the sides).</summary>
    private static List<MeshRenderer> Covering(Obstacle gate)
    {
        var list = new List<MeshRenderer>();
        gate.Transform.Find("Sign")?.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        gate.tempHacken?.GetComponentsInChildren(list, includeInactive: false);
        return list;
    }

    private static Bounds WorldBounds(MeshRenderer r)
    {
        var b = r.Mesh!.Bounds;
        var m = r.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Slab test of the segment a-b against a box.</summary>
    private static bool SegmentHits(Vector3 a, Vector3 b, Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], lo = box.Min[axis], hi = box.Max[axis];
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float u = (lo - o) / dir, v = (hi - o) / dir;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }
}
