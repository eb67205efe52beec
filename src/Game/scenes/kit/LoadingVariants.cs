/*
 * Builds the loading screen for one look as a full-screen root under the canvas. The look's
 * version picks the gradient and the title's backing, then all versions share the same load bar
 * layout. The title text starts empty and the fill at zero; GameTitleText and LoadBar are attached
 * to those objects.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>The loading screen of each design version: its own gradient, the dressed title and a load bar in its palette.</summary>
internal static class LoadingVariants
{
    /// <summary>
    /// Returns a bare SceneObject, not an InterfacePiece, so it has no WakeMark and cannot be
    /// handed to KeptPieces as it is.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, VersionLook look)
    {
        var root = ShellUi.FullScreen(look.Name, canvas.Transform);
        var background = root.AddComponent<RawImage>();
        background.RaycastTarget = false;
        var gradient = root.AddComponent<UIGradient>();
        gradient.sky = false;
        (gradient.colorBottom, gradient.colorTop) = look.Version switch
        {
            Corekit.Version.cobalt => (Hsv.FromDesign(222f, 80f, 45f), Hsv.FromDesign(208f, 85f, 85f)),
            Corekit.Version.fennel => (Hsv.FromDesign(155f, 60f, 55f), Hsv.FromDesign(130f, 45f, 88f)),
            Corekit.Version.juniper => (Hsv.FromDesign(235f, 12f, 100f), Hsv.FromDesign(270f, 30f, 95f)),
            _ => (Hsv.FromDesign(225f, 80f, 14f), Hsv.FromDesign(218f, 70f, 34f)),
        };

        var mid = new Vector2(0.5f, 0.5f);
        Text title;
        switch (look.Version)
        {
            case Corekit.Version.cobalt:
                title = KitParts.Words(KitParts.Bar(root, "Title Bar", mid, new Vector2(640f, 170f), new Vector2(0f, 200f), look.Main, 9f),
                    "Title", UiKit.Centre, new Vector2(590f, 150f), new Vector2(0f, 4f), "", 112f, Color.White);
                break;
            case Corekit.Version.fennel:
                title = KitParts.Words(root, "Title", mid, new Vector2(660f, 170f), new Vector2(0f, 220f), "", 124f, Color.White);
                break;
            case Corekit.Version.juniper:
                // The outline takes 10 from each side, leaving a 620 by 180 white face around the
                // 590 by 170 words.
                title = KitParts.Words(KitParts.Bar(root, "Title Card", mid, new Vector2(640f, 200f), new Vector2(0f, 220f), UIColors.grey, 10f, face: Color.White),
                    "Title", UiKit.Centre, new Vector2(590f, 170f), new Vector2(0f, 4f), "", 118f, look.Ink, shadow: false);
                break;
            default:
                title = KitParts.Words(root, "Title", mid, new Vector2(660f, 170f), new Vector2(0f, 200f), "", 124f, Hsv.FromDesign(45f, 90f, 100f));
                break;
        }
        // Every branch above assigns the title, so one component added here serves all versions.
        title.SceneObject.AddComponent<GameTitleText>();

        // The bar: a dark track with the palette's outline, and a bright fill that stands out against it.
        var track = KitParts.Bar(root, "Load Bar", new Vector2(0.5f, 0.25f), new Vector2(500f, 60f), Vector2.Zero, look.Main, 6f,
            face: new Color(0.03f, 0.05f, 0.14f, 0.55f));
        // The track's outline of 6 leaves a 488 by 48 face, so this 484 by 44 fill keeps a gap of
        // 2 on each side.
        var fillObj = ShellUi.Element("Fill", track.Transform, UiKit.Centre, new Vector2(484f, 44f));
        var fill = fillObj.AddComponent<Engine.Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = Engine.Image.OriginLeft;
        // A filled image at 0 draws nothing; raising the amount to 0.5 would show the left half.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fillObj.AddComponent<BarDesign>();
        var fillColour = fillObj.AddComponent<SetColor>();
        // The track's rim already uses the main palette; cobalt alone takes its second one for the
        // fill.
        fillColour.color = look.Version == Corekit.Version.cobalt ? look.Second : look.Main;
        fillColour.front = [fill];
        fillObj.AddComponent<LoadBar>();
        return root;
    }
}
