namespace Corekit;

/// <summary>
/// The five interface fonts in the order of <see cref="UIFont"/>, by the file name (without extension)
/// under assets/fonts that the renderer loads.
/// </summary>
public static class DesignFonts
{
    public const string Heavitas = "LeagueSpartan-Black";
    public const string Valken = "BebasNeue-Bold";
    public const string Tommy = "Mplus1-Black";
    public const string Titan = "Comfortaa-Bold";
    public const string Sans = "Lato-Bold";

    public static string[] Names() => [Heavitas, Valken, Tommy, Titan, Sans];
}
