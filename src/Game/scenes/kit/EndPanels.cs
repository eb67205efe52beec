using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The win and lose panels of each design version: the level, the result bar and the button that goes on.
/// The level words and the button's action are the level's own, handed over by <see cref="InterfacePiece.Bind"/>.
/// </summary>
internal static class EndPanels
{
    public static InterfacePiece Win(SceneObject parent, int variant) => Build(parent, VersionLook.All[variant], win: true);

    public static InterfacePiece Lose(SceneObject parent, int variant) => Build(parent, VersionLook.All[variant], win: false);

    private static InterfacePiece Build(SceneObject parent, VersionLook look, bool win)
    {
        var panel = UiKit.Group(win ? "Win Panel" : "Lose Panel", parent);
        var piece = new InterfacePiece(panel);
        KitParts.FadesIn(panel);
        KitParts.Dim(panel, look.DarkCard ? 0.6f : 0.45f);
        var outcome = win ? EndOutcome.Win : EndOutcome.Lose;
        var spec = win
            ? new KitButton.Spec("Button", UIButtonSize.Large, look.Main, "Next", null, UIVFX.gloss, Scale: 1.15f)
            : new KitButton.Spec("Button", UIButtonSize.Large, UIColors.red, "Retry", UIIcon.Restart, Scale: 1.15f);
        switch (look.Version)
        {
            case Corekit.Version.cobalt:
            {
                // A white card: the level on top, the result bar across it, the button below.
                var card = KitParts.Card(panel, look, new Vector2(620f, 560f), new Vector2(0f, 60f));
                piece.LevelWords = LevelWords(card, look.Ink, new Vector2(0f, 190f), 60f);
                ResultBar.Build(card, outcome, new Vector2(0f, 50f), look.Ink);
                piece.LevelButtons.Add(KitButton.Build(card, spec, UiKit.Centre, new Vector2(0f, -150f), null));
                break;
            }
            case Corekit.Version.fennel:
            {
                // No card: big words over the dimmed race, the bar under them, the button low on the screen.
                var group = ShellUi.Element("Group", panel.Transform, UiKit.Centre, new Vector2(700f, 900f));
                group.AddComponent<AnimationPopup>();
                piece.LevelWords = LevelWords(group, Color.White, new Vector2(0f, 260f), 92f);
                ResultBar.Build(group, outcome, new Vector2(0f, 120f), Color.White);
                piece.LevelButtons.Add(KitButton.Build(group, spec, UiKit.Centre, new Vector2(0f, -260f), null));
                break;
            }
            case Corekit.Version.juniper:
            {
                var card = KitParts.Card(panel, look, new Vector2(600f, 640f), new Vector2(0f, 40f));
                ResultBar.Build(card, outcome, new Vector2(0f, 220f), look.Ink);
                piece.LevelWords = LevelWords(card, look.Ink, new Vector2(0f, 60f), 96f);
                piece.LevelButtons.Add(KitButton.Build(card, spec, UiKit.Centre, new Vector2(0f, -170f), null));
                break;
            }
            default:
            {
                // Saffron: a dark card with a gold rim, the gold level between the bar and the button.
                var card = KitParts.Card(panel, look, new Vector2(600f, 600f), new Vector2(0f, 20f));
                ResultBar.Build(card, outcome, new Vector2(0f, 190f), look.Ink);
                piece.LevelWords = LevelWords(card, Hsv.FromDesign(45f, 90f, 100f), new Vector2(0f, 40f), 84f);
                piece.LevelButtons.Add(KitButton.Build(card, spec, UiKit.Centre, new Vector2(0f, -160f), null));
                break;
            }
        }
        return piece;
    }

    // Written as the scene is built (by the bind): a level text here would first read the counter when the
    // panel opens, after the win has raised it, and name the next level instead of the one just played.
    private static Text LevelWords(SceneObject parent, Color color, Vector2 position, float size) =>
        KitParts.Words(parent, "Level", UiKit.Centre, new Vector2(560f, size * 1.3f), position, "", size, color);
}
