using System.Numerics;
using Corekit;
using Engine;
using Button = Engine.Button;

namespace Game.Scenes;

/// <summary>
/// The settings screen of each design version: the sound and haptics switches, the privacy policy page
/// and the way back, on a card that pops in. Also the raised toy buttons the menu shares.
/// </summary>
internal static class SettingsScreen
{
    private const float Lift = 10f;

    /// <summary>Puts the four variant roots (cobalt, fennel, juniper, saffron) into a layer controller.</summary>
    public static void Bind(VersionScreen screen, SceneObject[] variants)
    {
        screen.cobalt = variants[0];
        screen.fennel = variants[1];
        screen.juniper = variants[2];
        screen.saffron = variants[3];
    }

    public static void Build(SceneObject layer, SceneObject[] variants, Color[] accents, Color ink)
    {
        var script = layer.AddComponent<SettingsScript>();
        script.cobalt = Variant(Corekit.Version.cobalt, variants[0], accents[0], ink, script);
        script.fennel = Variant(Corekit.Version.fennel, variants[1], accents[1], ink, script);
        script.juniper = Variant(Corekit.Version.juniper, variants[2], accents[2], ink, script);
        script.saffron = Variant(Corekit.Version.saffron, variants[3], accents[3], ink, script);
    }

    private static SettingsScript.Version Variant(Corekit.Version version, SceneObject root, Color accent, Color ink,
        SettingsScript script)
    {
        // Saffron sits on a dark card with a round close mark in its corner; the others on white with a CLOSE button.
        bool dark = version == Corekit.Version.saffron;
        var cardSize = dark ? new Vector2(600f, 660f) : new Vector2(600f, 780f);
        UiKit.Panel("Dim", root, UiKit.Centre, new Vector2(4000f, 4000f), Vector2.Zero, new Color(0.05f, 0.08f, 0.2f, 0.5f), 0f, catchTaps: true);
        var card = UiKit.Box("Card", root, UiKit.Centre, cardSize, Vector2.Zero);
        card.AddComponent<PanelPop>();
        // A soft tint of the accent, so the white outlines of the buttons stand out on it.
        var back = UiKit.Panel("Back", card, UiKit.Centre, cardSize, Vector2.Zero, dark ? ink : Color.Lerp(Color.White, accent, 0.16f), 56f);
        back.OutlineWidth = 10f;
        back.OutlineColor = dark ? Color.White : accent;
        float top = cardSize.Y * 0.5f;
        UiKit.Label("Title", card, UiKit.Centre, new Vector2(540f, 100f), new Vector2(0f, top - 90f), "SETTINGS", 70f,
            dark ? Color.White : ink);

        OptionButton sound, haptic;
        float privacyY;
        switch (version)
        {
            case Corekit.Version.cobalt:
                // A row per option: its name on the left, a switch that reads ON or OFF on the right.
                UiKit.Label("Sound Name", card, UiKit.Centre, new Vector2(300f, 90f), new Vector2(-110f, 170f), "SOUND", 54f, ink);
                UiKit.Label("Haptic Name", card, UiKit.Centre, new Vector2(300f, 90f), new Vector2(-110f, 30f), "HAPTICS", 54f, ink);
                sound = Switch("Sound", card, new Vector2(190f, 96f), new Vector2(150f, 170f), "ON", 46f, script, SettingsScript.Option.Sound);
                haptic = Switch("Haptic", card, new Vector2(190f, 96f), new Vector2(150f, 30f), "ON", 46f, script, SettingsScript.Option.Haptic);
                privacyY = -125f;
                break;
            case Corekit.Version.juniper:
                sound = Switch("Sound", card, new Vector2(470f, 110f), new Vector2(0f, 170f), "SOUND", 50f, script, SettingsScript.Option.Sound);
                haptic = Switch("Haptic", card, new Vector2(470f, 110f), new Vector2(0f, 30f), "HAPTICS", 50f, script, SettingsScript.Option.Haptic);
                privacyY = -125f;
                break;
            default:
                // Fennel and saffron: two big tiles side by side.
                float y = dark ? 70f : 110f;
                sound = Switch("Sound", card, new Vector2(235f, 210f), new Vector2(-135f, y), "SOUND", 46f, script, SettingsScript.Option.Sound, 52f);
                haptic = Switch("Haptic", card, new Vector2(235f, 210f), new Vector2(135f, y), "HAPTICS", 46f, script, SettingsScript.Option.Haptic, 52f);
                privacyY = dark ? -165f : -125f;
                break;
        }
        Raised("Privacy Policy", card, UiKit.Centre, new Vector2(470f, 100f), new Vector2(0f, privacyY), "PRIVACY POLICY", 42f,
            OptionButton.Plain(UIColors.blue).face,
            () => script.ChangeOption((int)SettingsScript.Option.PrivacyPolicy));
        if (dark)
            Raised("Close", card, UiKit.Centre, new Vector2(96f, 96f), new Vector2(cardSize.X * 0.5f - 30f, top - 30f), "X", 50f,
                OptionButton.Plain(UIColors.red).face, Close);
        else
            Raised("Close", card, UiKit.Centre, new Vector2(320f, 104f), new Vector2(0f, -top + 90f), "CLOSE", 46f, ink, Close);

        return new SettingsScript.Version { settings = root, soundButton = sound, hapticButton = haptic };
    }

    private static void Close() => StaticObjects.scr?.OpenMenu();

    private static OptionButton Switch(string name, SceneObject card, Vector2 size, Vector2 position, string label, float fontSize,
        SettingsScript script, SettingsScript.Option option, float radius = -1f)
    {
        var button = Raised(name, card, UiKit.Centre, size, position, label, fontSize, OptionButton.Plain(UIColors.green).face,
            () => script.ChangeOption((int)option), radius);
        var face = button.GetComponent<Image>()!;
        var sw = button.SceneObject.AddComponent<OptionButton>();
        sw.face = face;
        sw.back = button.Transform.Parent!.Find(name + " Back")!.SceneObject.GetComponent<Image>();
        sw.label = button.SceneObject.GetComponentInChildren<Text>();
        sw.text = label;
        return sw;
    }

    /// <summary>
    /// A toy button: a rounded face with a thick white outline standing on a darker plate, and a bold
    /// label. Returns the clickable face.
    /// </summary>
    public static Button Raised(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string label,
        float fontSize, Color fill, Action onClick, float radius = -1f)
    {
        if (radius < 0f) radius = MathF.Min(size.X, size.Y) * 0.5f;
        // The plate peeks out below the outline, so the button reads as something to press down.
        UiKit.Panel(name + " Back", parent, anchor, size + new Vector2(8f, 8f), position - new Vector2(0f, Lift), Darker(fill), radius + 4f);
        var face = UiKit.Panel(name, parent, anchor, size, position, fill, radius, catchTaps: true);
        face.OutlineWidth = 7f;
        face.OutlineColor = Color.White;
        var button = face.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        button.OnClick.AddListener(GameSound.ButtonPressed);
        UiKit.Label("Label", face.SceneObject, UiKit.Centre, size, new Vector2(0f, 2f), label, fontSize, Color.White);
        return button;
    }

    /// <summary>A round toy button marked with three bars instead of a word.</summary>
    public static Button RoundMark(string name, SceneObject parent, Vector2 anchor, float size, Vector2 position, Color fill, Action onClick)
    {
        var button = Raised(name, parent, anchor, new Vector2(size, size), position, "", 10f, fill, onClick);
        for (int k = -1; k <= 1; k++)
        {
            var bar = UiKit.Panel("Bar", button.SceneObject, UiKit.Centre, new Vector2(size * 0.46f, size * 0.09f),
                new Vector2(0f, k * size * 0.17f), Color.White, size * 0.045f);
            bar.RaycastTarget = false;
        }
        return button;
    }

    private static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
}
