/*
 * Checks that SetOnlyMaterial leaves a renderer with exactly one slot holding the new material,
 * whatever it had before. Arrays shared with outside code, whether assigned to the renderer or
 * read from it, must keep their old contents.
 */
namespace Engine.Tests.Rendering;

public class RendererMaterialTests
{
    public enum Before { Nothing, OneMaterial, SharedArray, TakenArray, TwoSlots }

    /// <summary>Just one material, whatever the renderer had; an array someone else holds keeps what it held.</summary>
    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.OneMaterial)]
    [InlineData(Before.SharedArray)]
    [InlineData(Before.TakenArray)]
    [InlineData(Before.TwoSlots)]
    public void SetOnlyMaterialLeavesOneSlotAndNobodyElsesArray(Before before)
    {
        using var host = new Engine.Testing.TestHost();
        var old = new Material("old");
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        // Stays null where no outside code holds an array; otherwise it is the array that must
        // still contain only the old material afterwards.
        Material[]? held = null;
        switch (before)
        {
            case Before.OneMaterial: renderer.Material = old; break;
            case Before.SharedArray: renderer.Materials = held = [old]; break;
            case Before.TakenArray:
                renderer.Material = old;
                // Reading Materials hands the array to outside code, so from here on the renderer
                // may not write the new material into it.
                held = renderer.Materials;
                break;
            case Before.TwoSlots: renderer.Materials = held = [old, old]; break;
        }
        var mat = new Material("new");
        renderer.SetOnlyMaterial(mat);
        Assert.Equal([mat], renderer.MaterialSlots.ToArray());
        if (held != null) Assert.All(held, m => Assert.Same(old, m));
        // a second call writes into the renderer's own slot
        var again = new Material("again");
        renderer.SetOnlyMaterial(again);
        Assert.Equal([again], renderer.MaterialSlots.ToArray());
        if (held != null) Assert.All(held, m => Assert.Same(old, m));
    }
}
