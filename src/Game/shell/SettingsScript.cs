using Engine;

namespace Corekit;

/// <summary>
/// Controller of the settings layer: shows the design version's settings screen and drives its options,
/// the sound switch, the haptics switch and the privacy policy page.
/// </summary>
public class SettingsScript : Behaviour
{
    /// <summary>One design variant of the settings screen and its two switches.</summary>
    public class Version
    {
        public SceneObject? settings;
        public ButtonScript? soundButton;
        public ButtonScript? hapticButton;
    }

    public enum Option { Sound = 0, Haptic = 1, PrivacyPolicy = 2 }

    public Version cobalt = new();
    public Version juniper = new();
    public Version fennel = new();
    public Version saffron = new();

    protected override void OnEnable()
    {
        SetVersion();
        RefreshButtons();
    }

    public void SetVersion()
    {
        if (!DesignPick.TryPick(cobalt, fennel, juniper, saffron, out var picked)) return;
        fennel.settings?.SetActive(false);
        cobalt.settings?.SetActive(false);
        juniper.settings?.SetActive(false);
        saffron.settings?.SetActive(false);
        picked.settings?.SetActive(true);
    }

    /// <summary>Brings both switches in line with the saved sound and haptics flags.</summary>
    public void RefreshButtons()
    {
        if (!DesignPick.TryPick(cobalt, fennel, juniper, saffron, out var picked)) return;
        // Only the cobalt screen spells the state out; the others keep their own labels and show it by colour.
        bool spellOut = Config.DesignSettings.version == Corekit.Version.cobalt;
        Show(picked.soundButton, Values.soundOn, spellOut);
        Show(picked.hapticButton, Values.hapticOn, spellOut);
        picked.soundButton?.Init();
        picked.hapticButton?.Init();
    }

    private static void Show(ButtonScript? button, bool on, bool spellOut)
    {
        if (button == null) return;
        button.button.uiColor = on ? UIColors.green : UIColors.red;
        if (spellOut) button.button.text = on ? "ON" : "OFF";
    }

    /// <summary>Runs one option (an <see cref="Option"/> as int), then saves and refreshes the switches.</summary>
    public void ChangeOption(int optionIndex)
    {
        switch ((Option)optionIndex)
        {
            case Option.Sound: Values.soundOn = !Values.soundOn; GameSound.SoundSwitched(); break;
            case Option.Haptic: Values.hapticOn = !Values.hapticOn; break;
            case Option.PrivacyPolicy: CK.OpenPrivacyPolicy(); break;
            default: Log.Warning($"Settings: unknown option {optionIndex}"); break;
        }
        CK.Save();
        RefreshButtons();
    }
}
