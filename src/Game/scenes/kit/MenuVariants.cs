using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The menu of each design version: the game title on a backing that keeps it readable over the
/// bright race, the way to the settings, and the start hint with its sweeping hand.
/// </summary>
internal static class MenuVariants
{
    private static readonly Vector2 _top = new(0.5f, 1f), _topLeft = new(0f, 1f), _topRight = new(1f, 1f), _bottom = new(0.5f, 0f);

    /// <summary>The variant root of design version <paramref name="variant"/> with its menu.</summary>
    public static InterfacePiece Build(SceneObject parent, int variant)
    {
        var look = VersionLook.All[variant];
        var v = RaceInterface.VariantRoot(parent, variant);
        var piece = new InterfacePiece(v);
        Title(v, look);
        Settings(v, look);
        Hint(v, look);
        return piece;
    }

    // Titles hang low enough that the settings button above them stands clear, outline and all.
    private const float TitleY = -360f;

    private static void Title(SceneObject v, VersionLook look)
    {
        Text title;
        switch (look.Version)
        {
            case Corekit.Version.cobalt:
            {
                var bar = KitParts.Bar(v, "Title Bar", _top, new Vector2(640f, 170f), new Vector2(0f, TitleY), look.Main, 9f);
                title = KitParts.Words(bar, "Title", UiKit.Centre, new Vector2(590f, 150f), new Vector2(0f, 4f), "", 112f, Color.White);
                break;
            }
            case Corekit.Version.fennel:
            {
                // A see-through plate under big white words.
                var plate = KitParts.Plate(v, "Title Backing", _top, new Vector2(660f, 190f), new Vector2(0f, TitleY), Color.Black);
                plate.SceneObject.AddComponent<TransparentImageColor>();
                title = KitParts.Words(plate.SceneObject, "Title", UiKit.Centre, new Vector2(620f, 160f), new Vector2(0f, 6f), "", 120f, Color.White);
                break;
            }
            case Corekit.Version.juniper:
            {
                // Dark words on a white card with the grey-blue outline of juniper's buttons.
                var card = KitParts.Bar(v, "Title Card", _top, new Vector2(640f, 200f), new Vector2(0f, -356f), UIColors.grey, 10f, face: Color.White);
                title = KitParts.Words(card, "Title", UiKit.Centre, new Vector2(590f, 170f), new Vector2(0f, 4f), "", 118f, look.Ink, shadow: false);
                break;
            }
            default:
            {
                var bar = KitParts.Bar(v, "Title Bar", _top, new Vector2(660f, 180f), new Vector2(0f, TitleY), UIColors.dark, 10f);
                title = KitParts.Words(bar, "Title", UiKit.Centre, new Vector2(610f, 150f), new Vector2(0f, 4f), "", 118f, Hsv.FromDesign(45f, 90f, 100f));
                break;
            }
        }
        title.SceneObject.AddComponent<GameTitleText>();
    }

    private static void Settings(SceneObject v, VersionLook look)
    {
        static void Open() => StaticObjects.scr?.OpenSettings();
        switch (look.Version)
        {
            case Corekit.Version.cobalt:
                KitButton.Build(v, new KitButton.Spec("Settings", UIButtonSize.Small, look.Second, "Settings", UIIcon.Settings),
                    _topRight, new Vector2(-150f, -190f), Open);
                break;
            case Corekit.Version.fennel:
                KitButton.Build(v, new KitButton.Spec("Settings", UIButtonSize.Round, look.Main, "", UIIcon.Settings, IconBack: false, Scale: 1.3f),
                    _topRight, new Vector2(-80f, -190f), Open);
                break;
            case Corekit.Version.juniper:
                KitButton.Build(v, new KitButton.Spec("Settings", UIButtonSize.SmallIcon, look.Main, "Settings", UIIcon.Settings, IconBack: false, Scale: 0.9f),
                    _topLeft, new Vector2(115f, -190f), Open);
                break;
            default:
                KitButton.Build(v, new KitButton.Spec("Settings", UIButtonSize.Round, look.Main, "", UIIcon.Settings, UIVFX.glow, IconBack: false, Scale: 1.3f),
                    _topLeft, new Vector2(80f, -190f), Open);
                break;
        }
    }

    private static void Hint(SceneObject v, VersionLook look)
    {
        var hint = ShellUi.Element("Start Hint", v.Transform, _bottom, new Vector2(600f, 90f), new Vector2(0f, 70f));
        var backing = KitParts.Plate(hint, "Backing", UiKit.Centre, new Vector2(560f, 90f), Vector2.Zero, Color.Black);
        backing.SceneObject.AddComponent<TransparentImageColor>();
        // Over the pale road only cobalt's backing carries white words; the others write in their ink.
        var colour = look.Version == Corekit.Version.cobalt ? Color.White : look.DarkCard ? VersionLook.Cobalt.Ink : look.Ink;
        var words = KitParts.Words(hint, "Words", UiKit.Centre, new Vector2(540f, 86f), Vector2.Zero, "", 60f, colour);
        var condition = hint.AddComponent<StartCondition>();
        condition.text = words;
        condition.image = backing;

        TutorialHand.Add(v, _bottom, new Vector2(0f, 290f));
    }
}
