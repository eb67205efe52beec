/*
 * Builds the stage row of a layer and gives its StageScript four dot templates, one per design
 * version. Each template makes a ring with two fills of equal size, on and off, and hands both to
 * a StagePointScript.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>The stage indicator of the game screen and its four dot templates, one per design version.</summary>
internal static class StageDots
{
    public static StageScript Build(SceneObject layer)
    {
        // Hangs from the layer's top centre, 250 below the edge.
        var row = ShellUi.Element("Stages", layer.Transform, new Vector2(0.5f, 1f), new Vector2(400f, 60f), new Vector2(0f, -250f));
        row.AddComponent<AnimationPopupList>();
        row.AddComponent<DotRow>();
        // The templates are set before the script joins the row, so it has them from the moment it
        // is attached.
        var s = new StageScript
        {
            stagePointC = Dot("Stage Dot C", VersionLook.Cobalt, 40f),
            stagePointF = Dot("Stage Dot F", VersionLook.Fennel, 44f),
            stagePointJ = Dot("Stage Dot J", VersionLook.Juniper, 38f),
            stagePointS = Dot("Stage Dot S", VersionLook.Saffron, 42f),
        };
        return row.AddComponent(s);
    }

    /// <summary>A white ring holding an on look (the version's main colour) and an off look (a dim grey).</summary>
    private static Template Dot(string name, VersionLook look, float size) => new(name, root =>
    {
        root.AddComponent<RectTransform>().Place(UiKit.Centre, new Vector2(size, size));
        var dot = ShellUi.Element("Dot", root.Transform, UiKit.Centre, new Vector2(size, size));
        var ring = dot.AddComponent<Engine.Image>();
        // Only Saffron has a dark card, so its ring is coloured while the other three are white.
        ring.Color = look.DarkCard ? Hsv.FromDesign(45f, 90f, 100f) : Color.White;
        ring.RaycastTarget = false;
        // Takes the third colour of the main palette, which must hold at least three.
        var on = Fill(dot, "On", size, Resources.GetColors(look.Main)[2]);
        var off = Fill(dot, "Off", size, new Color(0.55f, 0.6f, 0.7f, 0.55f));
        // A new dot therefore shows its off look.
        on.SetActive(false);
        var point = dot.AddComponent<StagePointScript>();
        point.stageON = on;
        point.stageOFF = off;
        dot.AddComponent<AnimationPopup>();
    });

    private static SceneObject Fill(SceneObject dot, string name, float size, Color colour)
    {
        // Being 12 smaller leaves a rim of 6 all round: a 40 dot gets a 28 fill.
        var obj = ShellUi.Element(name, dot.Transform, UiKit.Centre, new Vector2(size - 12f, size - 12f));
        var image = obj.AddComponent<Engine.Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return obj;
    }
}
