using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// What sets the four design versions apart beyond the kit's own settings: their main and second
/// palettes, the card their panels sit on and the colour of words on it.
/// </summary>
internal sealed record VersionLook(Corekit.Version Version, UIColors Main, UIColors Second, Color Card, Color Ink, bool DarkCard)
{
    public static readonly VersionLook Cobalt = new(Corekit.Version.cobalt, UIColors.blue, UIColors.gold,
        Color.White, Hsv.FromDesign(222f, 80f, 32f), false);
    public static readonly VersionLook Fennel = new(Corekit.Version.fennel, UIColors.green, UIColors.blue,
        Hsv.FromDesign(150f, 8f, 100f), Hsv.FromDesign(160f, 70f, 28f), false);
    public static readonly VersionLook Juniper = new(Corekit.Version.juniper, UIColors.blue, UIColors.purple,
        Color.White, Hsv.FromDesign(215f, 92.5f, 35f), false);
    public static readonly VersionLook Saffron = new(Corekit.Version.saffron, UIColors.gold, UIColors.orange,
        Hsv.FromDesign(218f, 75f, 22f), Color.White, true);

    /// <summary>In the order the layers keep their variants: cobalt, fennel, juniper, saffron.</summary>
    public static readonly VersionLook[] All = [Cobalt, Fennel, Juniper, Saffron];

    public string Name => Version.ToString();
}
