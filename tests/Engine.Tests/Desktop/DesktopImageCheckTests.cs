/*
 * Checks that ImageCheck.Run returns 0 for a picture whose colours vary and 1 for a single-colour
 * picture, a path with no file and a file that is not a PNG. Each case names a kind, which the
 * theory turns into a path; the picture kinds are generated and exported by Write, and whatever
 * file exists is deleted after the asserts.
 */
using Desktop.Platform;
using Raylib_cs;

namespace Engine.Tests.Desktop;

public class DesktopImageCheckTests
{
    private static string Write(Func<Raylib_cs.Image> make)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string path = Path.Combine(Path.GetTempPath(), "mergetide-check-" + Guid.NewGuid().ToString("N") + ".png");
        Raylib_cs.Image image = make();
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    public static TheoryData<string, int> Cases => new()
    {
        { "flat", 1 },
        { "gradient", 0 },
        { "missing", 1 },
        { "not a png", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyAPictureWithSomethingInItPasses(string kind, int status)
    {
        string path = kind switch
        {
            "flat" => Write(() => Raylib.GenImageColor(64, 64, Raylib_cs.Color.SkyBlue)),
            "gradient" => Write(() => Raylib.GenImageGradientLinear(64, 64, 0, Raylib_cs.Color.Blue, Raylib_cs.Color.White)),
            "missing" => Path.Combine(Path.GetTempPath(), "mergetide-nothing-here.png"),
            _ => Path.GetTempFileName(),
        };
        // GetTempFileName has already created the file empty, so this fills it with text no image
        // loader can read.
        if (kind == "not a png")
            File.WriteAllText(path, "hello");
        var error = new StringWriter();
        Assert.Equal(status, ImageCheck.Run(path, TextWriter.Null, error));
        // A failure has to name the path in the error output, whichever of the three causes it
        // was.
        if (status != 0)
            Assert.Contains(path, error.ToString());
        if (File.Exists(path))
            File.Delete(path);
    }
}
