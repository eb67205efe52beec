/*
 * Checks that font names made of plain letters, digits, hyphens and underscores are accepted,
 * while empty names, paths, extensions and accented letters are refused.
 */
using Desktop.Rendering;

namespace Desktop.Tests;

public class DesktopFontNameTests
{
    [Theory]
    [InlineData("LeagueSpartan-Black", true)]
    [InlineData("Lato_Bold2", true)]
    [InlineData("", false)]
    [InlineData("../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("fonts/Lato", false)]
    [InlineData("Lato.ttf", false)]
    [InlineData("Läto", false)]
    public void OnlyBareFileNamesReachTheFontsFolder(string name, bool accepted) =>
        Assert.Equal(accepted, FontSet.IsFontName(name));
}
