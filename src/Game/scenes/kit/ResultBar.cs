using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The result bar of an end panel in its three looks (a round badge, a band, words alone), each with
/// a variant per colour design; the bar writes the result words and hands out the outcome's palette.
/// </summary>
internal static class ResultBar
{
    public static LevelBarDesign Build(SceneObject parent, EndOutcome outcome, Vector2 position, Color ink)
    {
        var root = ShellUi.Element("Result Bar", parent.Transform, UiKit.Centre, new Vector2(600f, 140f), position);
        var texts = new Text[5];
        var round = Variant(root, "round", new Vector2(470f, 128f), fullyRound: true, out texts[0], out texts[3]);
        var bar = Variant(root, "bar", new Vector2(540f, 112f), fullyRound: false, out texts[1], out texts[4]);
        var without = ShellUi.Element("without", root.Transform, UiKit.Centre, new Vector2(600f, 140f));
        // Words alone, over an underline in the outcome's palette.
        var line = KitParts.Plate(without, "Underline", UiKit.Centre, new Vector2(360f, 14f), new Vector2(0f, -48f), Color.White);
        var lineColour = without.AddComponent<SetColor>();
        lineColour.front = [line];
        texts[2] = KitParts.Words(without, "Words", UiKit.Centre, new Vector2(580f, 90f), new Vector2(0f, 8f), "", 64f, ink, shadow: false);
        var design = root.AddComponent<LevelBarDesign>();
        design.endOutcome = outcome;
        design.round = round;
        design.bar = bar;
        design.without = without;
        design.endBarText = texts;
        return design;
    }

    private static SceneObject Variant(SceneObject root, string name, Vector2 size, bool fullyRound, out Text words, out Text shade)
    {
        var v = ShellUi.Element(name, root.Transform, UiKit.Centre, size);
        var designs = v.AddComponent<LevelBarScript>();
        designs.mono = Look(v, "mono", size, fullyRound, UIColorDesign.mono);
        designs.inner = Look(v, "inner", size, fullyRound, UIColorDesign.inner);
        designs.outer = Look(v, "outer", size, fullyRound, UIColorDesign.outer);
        // A dark copy just below the white words keeps them readable on the light palettes (grey, gold).
        shade = KitParts.Words(v, "Words Shade", UiKit.Centre, size - new Vector2(60f, 20f), new Vector2(0f, -2f), "", 56f,
            new Color(0.05f, 0.08f, 0.2f, 0.45f), shadow: false);
        words = KitParts.Words(v, "Words", UiKit.Centre, size - new Vector2(60f, 20f), new Vector2(0f, 2f), "", 56f, Color.White);
        return v;
    }

    /// <summary>mono: one flat face; inner: outline around the face; outer: a thick back rim with a gloss band.</summary>
    private static SceneObject Look(SceneObject parent, string name, Vector2 size, bool fullyRound, UIColorDesign design)
    {
        var look = ShellUi.Element(name, parent.Transform, UiKit.Centre, size);
        var colours = look.AddComponent<SetColor>();
        Engine.Image Layer(string n, Vector2 s, Vector2 at) => Shape(look, n, s, at, fullyRound);
        switch (design)
        {
            case UIColorDesign.mono:
                colours.front = [Layer("Face", size, Vector2.Zero)];
                break;
            case UIColorDesign.inner:
                colours.background = [Layer("Outline", size, Vector2.Zero)];
                colours.front = [Layer("Face", size - new Vector2(16f), Vector2.Zero)];
                break;
            default:
                colours.back = [Layer("Rim", size, Vector2.Zero)];
                colours.front = [Layer("Face", size - new Vector2(24f), Vector2.Zero)];
                var gloss = Layer("Gloss", new Vector2(size.X - 90f, size.Y * 0.13f), new Vector2(0f, size.Y * 0.31f));
                colours.gloss = [gloss];
                gloss.Color = Color.White;
                break;
        }
        return look;
    }

    private static Engine.Image Shape(SceneObject parent, string name, Vector2 size, Vector2 at, bool fullyRound)
    {
        var obj = ShellUi.Element(name, parent.Transform, UiKit.Centre, size, at);
        var image = obj.AddComponent<Engine.Image>();
        image.RaycastTarget = false;
        if (fullyRound) image.SetCornerRadius(size.Y * 0.5f);
        else obj.AddComponent<BarDesign>();
        return image;
    }
}
