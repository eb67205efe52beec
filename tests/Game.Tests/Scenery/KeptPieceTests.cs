/*
 * Checks that a scenery piece reused on a second level load can't be told from one built from
 * scratch. The test places a piece, alters it as a level might, loads the scene again and places
 * it once more. Dump then turns the reused object, and one from a new set of pieces, into text for
 * comparison. The second load has to come between the two placements, because reuse across loads
 * is what is tested.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Game.Tests.Scenery;

/// <summary>A scenery piece is kept from level to level: the one a level places again must come out as a fresh one.</summary>
public class KeptPieceTests
{
    private const int Level = 9;

    private static SceneryPieces.Materials Materials() =>
        new(new Material("Scenery", Color.White), new Material("Sand", Color.White), new Material("Grass", Color.White));

    /// <summary>
    /// Covers the root and its direct children only, and needs a MeshRenderer on each child, or
    /// reading the renderer throws.
    /// </summary>
    private static string Dump(SceneObject root)
    {
        var sb = new StringBuilder();
        var t = root.Transform;
        sb.AppendLine($"{root.Name} active={root.ActiveInHierarchy} at={t.Position} turn={t.Rotation} scale={t.LocalScale} parent={t.Parent?.SceneObject.Name}");
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var r = c.SceneObject.GetComponent<MeshRenderer>()!;
            sb.AppendLine($"  {c.SceneObject.Name} active={c.SceneObject.ActiveSelf} at={c.LocalPosition} turn={c.LocalRotation} scale={c.LocalScale} " +
                $"parts={c.SceneObject.Components.Count()} mesh={r.Mesh?.Name}/{r.Mesh?.Vertices.Length} materials={string.Join(",", r.MaterialSlots.ToArray().Select(m => m.Name))} on={r.IsActiveAndEnabled}");
        }
        return sb.ToString();
    }

    [Fact]
    public void A_piece_placed_again_after_a_level_equals_a_fresh_one_and_its_materials_are_shared()
    {
        using var host = new TestHost();
        host.Register(Level, "level", () => { });
        host.LoadScene(Level);
        var pieces = SceneryPieces.All(Materials());
        var placed = pieces[2].Instantiate((Transform?)null);
        host.Frame();
        // what a level may do to it: moved, a stretch turned and hidden
        placed.Transform.Position = new Vector3(3f, 1f, -2f);
        var stretch = placed.Transform.GetChild(0);
        stretch.LocalRotation = MathUtil.Euler(0f, 40f, 0f);
        stretch.SceneObject.SetActive(false);

        host.LoadScene(Level);
        var again = pieces[2].Instantiate((Transform?)null);
        // A second call to All makes a separate set, so this piece can't be the object kept by the
        // first.
        var fresh = SceneryPieces.All(Materials())[2].Instantiate((Transform?)null);
        Assert.Same(placed, again);
        Assert.NotSame(again, fresh);
        Assert.Equal(Dump(fresh), Dump(again));
        // Two pieces without children could have equal dumps and prove little.
        Assert.True(again.Transform.ChildCount > 0);
        // every stretch of the run's pieces reads one slot array
        var first = again.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        var other = pieces[0].Instantiate((Transform?)null).Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        // Overlaps compares memory, not contents: equal materials in two arrays would fail.
        Assert.True(first.MaterialSlots.Overlaps(other.MaterialSlots));
    }
}
