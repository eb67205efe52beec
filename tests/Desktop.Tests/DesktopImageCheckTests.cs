/*
 * Checks that ImageCheck passes a picture with varying colours and rejects flat images, broken or
 * missing files, folders and pipes without hanging.
 */
using Desktop.Platform;
using Raylib_cs;

namespace Desktop.Tests;

public class DesktopImageCheckTests
{
    /// <summary>
    /// Takes a function so that the image is made after raylib's log level is set. The image is
    /// unloaded here, and the caller must delete the file.
    /// </summary>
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
        { "fifo", 1 },
        { "folder", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task OnlyAPictureWithSomethingInItPasses(string kind, int status)
    {
        // GetTempFileName creates an empty file, which the next step fills with text that is no
        // PNG. The pipe and folder cases get only a free path here and are created further down.
        string path = kind switch
        {
            "flat" => Write(() => Raylib.GenImageColor(64, 64, Raylib_cs.Color.SkyBlue)),
            "gradient" => Write(() => Raylib.GenImageGradientLinear(64, 64, 0, Raylib_cs.Color.Blue, Raylib_cs.Color.White)),
            "missing" => Path.Combine(Path.GetTempPath(), "mergetide-nothing-here.png"),
            "fifo" or "folder" => Path.Combine(Path.GetTempPath(), "mergetide-special-" + Guid.NewGuid().ToString("N") + ".png"),
            _ => Path.GetTempFileName(),
        };
        if (kind == "not a png")
            File.WriteAllText(path, "hello");
        if (kind == "folder")
            Directory.CreateDirectory(path);
        if (kind == "fifo")
        {
            // Needs the mkfifo command, and waits for it so that the pipe exists before the check
            // starts.
            using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
            mk.WaitForExit();
        }
        var error = new StringWriter();
        // A FIFO would block the check for ever if it were opened.
        var run = Task.Run(() => ImageCheck.Run(path, TextWriter.Null, error));
        // The time limit turns a blocked check into a failed test instead of a stuck run.
        Assert.Equal(status, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        if (status != 0)
            Assert.Contains(path, error.ToString());
        if (Directory.Exists(path))
            Directory.Delete(path);
        else if (File.Exists(path))
            File.Delete(path);
    }
}
