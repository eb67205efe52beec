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
    public static void Build(SceneObject layer, SceneObject[] variants)
    {
        var script = layer.AddComponent<SettingsScript>();
        script.cobalt = Cobalt(variants[0], VersionLook.Cobalt, script);
        script.fennel = Fennel(variants[1], VersionLook.Fennel, script);
        script.juniper = Juniper(variants[2], VersionLook.Juniper, script);
        script.saffron = Saffron(variants[3], VersionLook.Saffron, script);
    }

    private static Action Choose(SettingsScript script, SettingsScript.Option option) => () => script.ChangeOption((int)option);

    private static void Close() => StaticObjects.scr?.OpenMenu();

    private static SceneObject Card(SceneObject root, VersionLook look, Vector2 size)
    {
        KitParts.FadesIn(root);
        KitParts.Dim(root);
        var card = KitParts.Card(root, look, size, Vector2.Zero);
        KitParts.VersionLine(card, new Vector2(0f, -size.Y * 0.5f + 34f), look.Ink);
        return card;
    }

    private static void Title(SceneObject card, VersionLook look, float y, bool onBar)
    {
        if (onBar)
        {
            var bar = KitParts.Bar(card, "Title Bar", UiKit.Centre, new Vector2(460f, 104f), new Vector2(0f, y), look.Main);
            KitParts.Words(bar, "Title", UiKit.Centre, new Vector2(420f, 90f), new Vector2(0f, 2f), "SETTINGS", 62f, Color.White);
            return;
        }
        KitParts.Words(card, "Title", UiKit.Centre, new Vector2(520f, 100f), new Vector2(0f, y), "SETTINGS", 70f, look.Ink, shadow: false);
    }

    private static SettingsScript.Version Cobalt(SceneObject root, VersionLook look, SettingsScript script)
    {
        var card = Card(root, look, new Vector2(620f, 820f));
        Title(card, look, 360f, onBar: true);
        // A row per option: its name on the left, a switch that reads ON or OFF on the right.
        KitParts.Words(card, "Sound Name", UiKit.Centre, new Vector2(300f, 90f), new Vector2(-120f, 190f), "SOUND", 54f, look.Ink, false);
        KitParts.Words(card, "Haptic Name", UiKit.Centre, new Vector2(300f, 90f), new Vector2(-120f, 50f), "HAPTICS", 54f, look.Ink, false);
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.XSmall, UIColors.green, "ON", UIIcon.Sound),
            UiKit.Centre, new Vector2(150f, 190f), Choose(script, SettingsScript.Option.Sound));
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.XSmall, UIColors.green, "ON", UIIcon.Haptic),
            UiKit.Centre, new Vector2(150f, 50f), Choose(script, SettingsScript.Option.Haptic));
        KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Main, "Privacy policy", UIIcon.Lock, UIVFX.gloss),
            UiKit.Centre, new Vector2(0f, -120f), Choose(script, SettingsScript.Option.PrivacyPolicy));
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Medium, look.Second, "Back", UIIcon.Back),
            UiKit.Centre, new Vector2(0f, -290f), Close);
        return new SettingsScript.Version { settings = root, soundButton = sound, hapticButton = haptic };
    }

    private static SettingsScript.Version Fennel(SceneObject root, VersionLook look, SettingsScript script)
    {
        var card = Card(root, look, new Vector2(620f, 760f));
        Title(card, look, 300f, onBar: false);
        // Two icon tiles side by side; their colour tells the state, the words under them never change.
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.SmallIcon, UIColors.green, "Sound", UIIcon.Sound, IconBack: false, Scale: 1.15f),
            UiKit.Centre, new Vector2(-140f, 140f), Choose(script, SettingsScript.Option.Sound));
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.SmallIcon, UIColors.green, "Haptics", UIIcon.Haptic, IconBack: false, Scale: 1.15f),
            UiKit.Centre, new Vector2(140f, 140f), Choose(script, SettingsScript.Option.Haptic));
        KitParts.Words(card, "Sound Name", UiKit.Centre, new Vector2(240f, 60f), new Vector2(-140f, 50f), "SOUND", 40f, look.Ink, false);
        KitParts.Words(card, "Haptic Name", UiKit.Centre, new Vector2(240f, 60f), new Vector2(140f, 50f), "HAPTICS", 40f, look.Ink, false);
        KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Second, "Privacy policy", UIIcon.Lock),
            UiKit.Centre, new Vector2(0f, -100f), Choose(script, SettingsScript.Option.PrivacyPolicy));
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Round, UIColors.red, "", UIIcon.x, IconBack: false, Scale: 1.25f),
            UiKit.Centre, new Vector2(0f, -250f), Close);
        return new SettingsScript.Version { settings = root, soundButton = sound, hapticButton = haptic };
    }

    private static SettingsScript.Version Juniper(SceneObject root, VersionLook look, SettingsScript script)
    {
        var card = Card(root, look, new Vector2(620f, 820f));
        Title(card, look, 330f, onBar: false);
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.Large, UIColors.green, "Sound", UIIcon.Sound),
            UiKit.Centre, new Vector2(0f, 180f), Choose(script, SettingsScript.Option.Sound));
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.Large, UIColors.green, "Haptics", UIIcon.Haptic),
            UiKit.Centre, new Vector2(0f, 40f), Choose(script, SettingsScript.Option.Haptic));
        KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Main, "Privacy policy", UIIcon.Lock),
            UiKit.Centre, new Vector2(0f, -100f), Choose(script, SettingsScript.Option.PrivacyPolicy));
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Medium, UIColors.dark, "Close", UIIcon.x),
            UiKit.Centre, new Vector2(0f, -280f), Close);
        return new SettingsScript.Version { settings = root, soundButton = sound, hapticButton = haptic };
    }

    private static SettingsScript.Version Saffron(SceneObject root, VersionLook look, SettingsScript script)
    {
        var size = new Vector2(620f, 700f);
        var card = Card(root, look, size);
        Title(card, look, 250f, onBar: false);
        var sound = KitButton.Build(card, new KitButton.Spec("Sound", UIButtonSize.Round, UIColors.green, "Sound", UIIcon.Sound, IconBack: false, Scale: 1.8f),
            UiKit.Centre, new Vector2(-120f, 80f), Choose(script, SettingsScript.Option.Sound));
        var haptic = KitButton.Build(card, new KitButton.Spec("Haptic", UIButtonSize.Round, UIColors.green, "Haptics", UIIcon.Haptic, IconBack: false, Scale: 1.8f),
            UiKit.Centre, new Vector2(120f, 80f), Choose(script, SettingsScript.Option.Haptic));
        KitParts.Words(card, "Sound Name", UiKit.Centre, new Vector2(220f, 56f), new Vector2(-120f, -30f), "SOUND", 38f, look.Ink, false);
        KitParts.Words(card, "Haptic Name", UiKit.Centre, new Vector2(220f, 56f), new Vector2(120f, -30f), "HAPTICS", 38f, look.Ink, false);
        KitButton.Build(card, new KitButton.Spec("Privacy Policy", UIButtonSize.Large, look.Main, "Privacy policy", UIIcon.Lock, UIVFX.glow),
            UiKit.Centre, new Vector2(0f, -170f), Choose(script, SettingsScript.Option.PrivacyPolicy));
        KitButton.Build(card, new KitButton.Spec("Close", UIButtonSize.Round, UIColors.red, "", UIIcon.x, IconBack: false, Scale: 1.25f),
            UiKit.Centre, new Vector2(size.X * 0.5f - 40f, size.Y * 0.5f - 40f), Close);
        return new SettingsScript.Version { settings = root, soundButton = sound, hapticButton = haptic };
    }
}
