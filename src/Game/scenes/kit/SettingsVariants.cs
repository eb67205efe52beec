/*
 * Builds the settings screen of one design version as a tree of kit parts under a variant root.
 * Build picks a look by index and passes a new Piece to that version's method, which lays out the
 * card, title, buttons and names. Each of those methods ends in Record, which lists the option
 * buttons on the piece and returns the record Build stores on it. Option buttons are created with
 * a null action, and Options supplies their actions separately in the same order. Close is the one
 * action attached during the build.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The settings screen of each design version, built from kit buttons: cobalt names each option and
/// spells its switch out (ON/OFF); fennel shows two icon tiles; juniper stacks wide switches with
/// icons; saffron sits on a dark card with round switches and a round close mark.
/// </summary>
internal static class SettingsVariants
{
    /// <summary>A settings variant: its record for the controller; the sound, haptics and privacy buttons are its level buttons.</summary>
    public sealed class Piece(SceneObject root) : InterfacePiece(root)
    {
        /// <summary>
        /// Starts as an empty record, so it is not null while the version's method is still
        /// building; Build then replaces it.
        /// </summary>
        public SettingsScript.Version Record { get; set; } = new();
    }

    /// <summary>The variant root of design version <paramref name="variant"/> with its settings screen, its options still unwired.</summary>
    public static InterfacePiece Build(SceneObject parent, int variant)
    {
        // The root has to exist first, since the version methods hang their card on piece.Root.
        var piece = new Piece(RaceInterface.VariantRoot(parent, variant));
        // The variant is an index into VersionLook.All, 0 for cobalt to 3 for saffron; any other
        // number throws here.
        var look = VersionLook.All[variant];
        // Chosen by the look's own version, not by the index: variant 2 finds the juniper look and
        // so runs Juniper. Saffron is the fallback arm, so a version added without an arm of its
        // own would get Saffron's layout.
        piece.Record = look.Version switch
        {
            Corekit.Version.cobalt => Cobalt(piece, look),
            Corekit.Version.fennel => Fennel(piece, look),
            Corekit.Version.juniper => Juniper(piece, look),
            _ => Saffron(piece, look),
        };
        return piece;
    }

    /// <summary>The level's actions of the option buttons, in the order of every variant's level buttons.</summary>
    public static Action[] Options(SettingsScript script) =>
        [Choose(script, SettingsScript.Option.Sound), Choose(script, SettingsScript.Option.Haptic), Choose(script, SettingsScript.Option.PrivacyPolicy)];

    /// <summary>
    /// Nothing runs until the returned action is invoked; it holds on to this script and passes the
    /// option on as its number.
    /// </summary>
    private static Action Choose(SettingsScript script, SettingsScript.Option option) => () => script.ChangeOption((int)option);

    /// <summary>
    /// The record names just the two switches; the privacy button is reached through LevelButtons
    /// alone.
    /// </summary>
    private static SettingsScript.Version Record(Piece piece, ButtonScript sound, ButtonScript haptic, ButtonScript privacy)
    {
        // The order must match Options, because actions and buttons pair up by position: 0 sound,
        // 1 haptics, 2 privacy. Swapping two of these lines would make a button change the wrong
        // option.
        piece.LevelButtons.Add(sound);
        piece.LevelButtons.Add(haptic);
        piece.LevelButtons.Add(privacy);
        return new SettingsScript.Version { settings = piece.Root, soundButton = sound, hapticButton = haptic };
    }

    /// <summary>
    /// Looks the screens up when pressed, not when built, and does nothing if there are none.
    /// </summary>
    private static void Close() => StaticObjects.scr?.OpenMenu();

    /// <summary>
    /// Fade and dimming go on the root, while the returned card is the parent for the rest of the
    /// screen.
    /// </summary>
    private static SceneObject Card(SceneObject root, VersionLook look, Vector2 size)
    {
        KitParts.FadesIn(root);
        KitParts.Dim(root);
        var card = KitParts.Card(root, look, size, Vector2.Zero);
        // Placed from the card's height so it stays 34 above the bottom edge: a height of 820
        // gives -376, 700 gives -316.
        KitParts.VersionLine(card, new Vector2(0f, -size.Y * 0.5f + 34f), look.Ink);
        return card;
    }

    /// <summary>
    /// Here y is measured from the card's centre, for the bar or for the bare words.
    /// </summary>
    private static void Title(SceneObject card, VersionLook look, float y, bool onBar)
    {
        if (onBar)
        {
            var bar = KitParts.Bar(card, "Title Bar", UiKit.Centre, new Vector2(460f, 104f), new Vector2(0f, y), look.Main);
            // These words are a child of the bar, so their offset is from the bar and they move
            // with it. They are white because the bar takes the main colour, where the bare title
            // uses the card's ink.
            KitParts.Words(bar, "Title", UiKit.Centre, new Vector2(420f, 90f), new Vector2(0f, 2f), "SETTINGS", 62f, Color.White);
            return;
        }
        KitParts.Words(card, "Title", UiKit.Centre, new Vector2(520f, 100f), new Vector2(0f, y), "SETTINGS", 70f, look.Ink, shadow: false);
    }

    private static SettingsScript.Version Cobalt(Piece piece, VersionLook look)
    {
        var root = piece.Root;
        var card = Card(root, look, new Vector2(620f, 820f));
        Title(card, look, 360f, onBar: true);
        // A row per option: its name on the left, a switch that reads ON or OFF on the right.
        KitParts.Words(card, "Sound Name", UiKit.Centre, new Vector2(300f, 90f), new Vector2(-120f, 190f), "SOUND", 54f, look.Ink, false);
        // Shares its height of 50 with the haptics switch below, as the sound row shares 190; move
        // a name and its switch together.
        KitParts.Words(card, "Haptic Name", UiKit.Centre, new Vector2(300f, 90f), new Vector2(-120f, 50f), "HAPTICS", 54f, look.Ink, false);
        // Green and ON are the built state, whatever the player's setting is; the null action is
        // left for Options to fill.
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.XSmall, UIColors.green, "ON", UIIcon.Sound),
            UiKit.Centre, new Vector2(150f, 190f), null);
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.XSmall, UIColors.green, "ON", UIIcon.Haptic),
            UiKit.Centre, new Vector2(150f, 50f), null);
        var privacy = KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Main, "Privacy policy", UIIcon.Lock, UIVFX.gloss),
            UiKit.Centre, new Vector2(0f, -120f), null);
        // The result is dropped on purpose: this button has its action already and must stay out
        // of LevelButtons, where it would shift the pairing with Options.
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Medium, look.Second, "Back", UIIcon.Back),
            UiKit.Centre, new Vector2(0f, -290f), Close);
        return Record(piece, sound, haptic, privacy);
    }

    private static SettingsScript.Version Fennel(Piece piece, VersionLook look)
    {
        var root = piece.Root;
        var card = Card(root, look, new Vector2(620f, 760f));
        Title(card, look, 300f, onBar: false);
        // Two icon tiles side by side; their colour tells the state, the words under them never change.
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.SmallIcon, UIColors.green, "Sound", UIIcon.Sound, IconBack: false, Scale: 1.15f),
            UiKit.Centre, new Vector2(-140f, 140f), null);
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.SmallIcon, UIColors.green, "Haptics", UIIcon.Haptic, IconBack: false, Scale: 1.15f),
            UiKit.Centre, new Vector2(140f, 140f), null);
        // Each name sits 90 below its tile at the same x. At 240 wide and 140 off centre, the two
        // leave a gap of 40 between them.
        KitParts.Words(card, "Sound Name", UiKit.Centre, new Vector2(240f, 60f), new Vector2(-140f, 50f), "SOUND", 40f, look.Ink, false);
        KitParts.Words(card, "Haptic Name", UiKit.Centre, new Vector2(240f, 60f), new Vector2(140f, 50f), "HAPTICS", 40f, look.Ink, false);
        var privacy = KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Second, "Privacy policy", UIIcon.Lock),
            UiKit.Centre, new Vector2(0f, -100f), null);
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Round, UIColors.red, "", UIIcon.x, IconBack: false, Scale: 1.25f),
            UiKit.Centre, new Vector2(0f, -250f), Close);
        return Record(piece, sound, haptic, privacy);
    }

    private static SettingsScript.Version Juniper(Piece piece, VersionLook look)
    {
        var root = piece.Root;
        var card = Card(root, look, new Vector2(620f, 820f));
        Title(card, look, 330f, onBar: false);
        // The three wide buttons step down by 140 (180, 40, -100), and the close button stands 180
        // below the last.
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.Large, UIColors.green, "Sound", UIIcon.Sound),
            UiKit.Centre, new Vector2(0f, 180f), null);
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.Large, UIColors.green, "Haptics", UIIcon.Haptic),
            UiKit.Centre, new Vector2(0f, 40f), null);
        var privacy = KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Main, "Privacy policy", UIIcon.Lock),
            UiKit.Centre, new Vector2(0f, -100f), null);
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Medium, UIColors.dark, "Close", UIIcon.x),
            UiKit.Centre, new Vector2(0f, -280f), Close);
        return Record(piece, sound, haptic, privacy);
    }

    private static SettingsScript.Version Saffron(Piece piece, VersionLook look)
    {
        var root = piece.Root;
        // Kept in a variable because the close button's place is worked out from it too.
        var size = new Vector2(620f, 700f);
        var card = Card(root, look, size);
        Title(card, look, 250f, onBar: false);
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.Round, UIColors.green, "Sound", UIIcon.Sound, IconBack: false, Scale: 1.8f),
            UiKit.Centre, new Vector2(-120f, 80f), null);
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.Round, UIColors.green, "Haptics", UIIcon.Haptic, IconBack: false, Scale: 1.8f),
            UiKit.Centre, new Vector2(120f, 80f), null);
        // Names stand 110 below their switches, at the same x of -120 and 120.
        KitParts.Words(card, "Sound Name", UiKit.Centre, new Vector2(220f, 56f), new Vector2(-120f, -30f), "SOUND", 38f, look.Ink, false);
        KitParts.Words(card, "Haptic Name", UiKit.Centre, new Vector2(220f, 56f), new Vector2(120f, -30f), "HAPTICS", 38f, look.Ink, false);
        var privacy = KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Main, "Privacy policy", UIIcon.Lock, UIVFX.glow),
            UiKit.Centre, new Vector2(0f, -170f), null);
        // Sits 40 in from the card's top right corner: a 620 by 700 card puts it at (270, 310).
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Round, UIColors.red, "", UIIcon.x, IconBack: false, Scale: 1.25f),
            UiKit.Centre, new Vector2(size.X * 0.5f - 40f, size.Y * 0.5f - 40f), Close);
        return Record(piece, sound, haptic, privacy);
    }
}
