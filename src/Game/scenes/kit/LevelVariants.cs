/*
 * Builds the level display of one design version: a backing chosen by the version, with the level
 * words as its child. The words start empty, and the returned InterfacePiece carries them so that
 * Bind can write each level's text.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>The level display of each design version, top centre ("LEVEL 3"), each on its own backing.</summary>
internal static class LevelVariants
{
    private static readonly Vector2 _top = new(0.5f, 1f);

    /// <summary>The variant root of design version <paramref name="variant"/> with its level words, still unwritten.</summary>
    public static InterfacePiece Build(SceneObject parent, int variant)
    {
        // The variant must be a valid index into VersionLook.All; the look found there picks the
        // branch below.
        var look = VersionLook.All[variant];
        var v = RaceInterface.VariantRoot(parent, variant);
        var piece = new InterfacePiece(v);
        SceneObject holder;
        Color colour;
        switch (look.Version)
        {
            case Corekit.Version.cobalt:
                holder = KitParts.Bar(v, "Level Bar", _top, new Vector2(330f, 86f), new Vector2(0f, -90f), look.Main, 6f);
                colour = Color.White;
                break;
            case Corekit.Version.fennel:
                // Plate adds no SetColor, so no palette is set on this backing as Bar does for the
                // others.
                var plate = KitParts.Plate(v, "Level Backing", _top, new Vector2(330f, 86f), new Vector2(0f, -90f), Color.Black);
                plate.SceneObject.AddComponent<TransparentImageColor>();
                holder = plate.SceneObject;
                colour = Color.White;
                break;
            case Corekit.Version.juniper:
                // Passing a face colour leaves only the outline to the grey palette, so the ink
                // words stay on white.
                holder = KitParts.Bar(v, "Level Card", _top, new Vector2(330f, 86f), new Vector2(0f, -90f), UIColors.grey, 6f, face: Color.White);
                colour = look.Ink;
                break;
            default:
                holder = KitParts.Bar(v, "Level Bar", _top, new Vector2(330f, 86f), new Vector2(0f, -90f), UIColors.dark, 6f);
                colour = Hsv.FromDesign(45f, 90f, 100f);
                break;
        }
        var text = KitParts.Words(holder, "Level Text", UiKit.Centre, new Vector2(300f, 76f), new Vector2(0f, 2f), "", 56f, colour);
        text.SceneObject.AddComponent<LevelText>();
        // Bind skips the level text while LevelWords is null, so this must be set before
        // returning.
        piece.LevelWords = text;
        return piece;
    }
}
