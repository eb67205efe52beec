/*
 * Drives CK_Screenshots by key: S requests a capture under a numbered file name, and F switches
 * the time scale between running and paused. xUnit makes a new instance for each test case, so the
 * constructor gives each one its own host, recording capture and temporary folder with scene 0
 * loaded, and Dispose takes them down again. The tests read the requested paths from _capture and
 * never need a real picture.
 */
using Corekit;
using Engine;
using Engine.Testing;

namespace Game.Tests.DevTools;

public class ScreenshotTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly RecordingScreenCapture _capture = new();
    private readonly string _data = Directory.CreateTempSubdirectory("mergetide-shots-").FullName;

    public ScreenshotTests()
    {
        // The folder and the capture service are in place before scene 0 is loaded, so the taker
        // finds them from its first frame.
        App.PersistentDataPath = _data;
        PlatformServices.ScreenCapture = _capture;
        // Two scenes that each bring a screenshot taker, as the loading and game scenes do.
        _host.Register(0, "first", () => new SceneObject("Shots").AddComponent<CK_Screenshots>());
        _host.Register(1, "second", () => new SceneObject("Shots again").AddComponent<CK_Screenshots>());
        _host.LoadScene(0);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private string Shot(int n) => _data + "/CK/Screenshots/" + App.ProductName + "_" + n + ".png";

    [Fact]
    public void SkipsNumbersThatExistAndMakesTheFolder()
    {
        _host.Key(Key.S);
        Assert.Equal([Shot(0)], _capture.Requested);
        Assert.True(Directory.Exists(_data + "/CK/Screenshots"), "the folder was not made");
        Assert.Equal(1, CK_Screenshots.s);

        // Files 0 and 1 present and the counter back at 0: the next shot is 2 and the counter goes to 3.
        File.WriteAllBytes(Shot(0), [1]);
        File.WriteAllBytes(Shot(1), [1]);
        CK_Screenshots.s = 0;
        _host.Key(Key.S);
        // Only the newest request is compared, because the list still holds Shot(0) from the first
        // press.
        Assert.Equal(Shot(2), _capture.Requested[^1]);
        Assert.Equal(3, CK_Screenshots.s);
    }

    /// <summary>
    /// Each array lists the scale after successive presses. From 0.5 the first press gives 1 and
    /// the second 0, so a slowed game is first brought to full speed and its 0.5 is not remembered.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 1f })]
    [InlineData(0.5f, new[] { 1f, 0f })]
    [InlineData(0f, new[] { 1f, 0f })]
    public void FPausesOnlyFromFullSpeedAndOtherwiseResumes(float start, float[] afterEachPress)
    {
        Time.TimeScale = start;
        foreach (float expected in afterEachPress)
        {
            _host.Key(Key.F);
            Assert.Equal(expected, Time.TimeScale);
        }
    }

    [Fact]
    public void ALaterSceneCopyRemovesItselfAndNumberingGoesOn()
    {
        var first = FindAll();
        Assert.Single(first);
        _host.Key(Key.S);

        SceneManager.Load(1);
        _host.Frames(2);
        var live = FindAll();
        // The lists are compared element by element, so the survivor must be the very taker of the
        // first scene. Inactive objects are searched as well, so a copy that was merely switched
        // off would fail here.
        Assert.Equal(first, live);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);

        _host.Key(Key.S);
        Assert.Equal([Shot(0), Shot(1)], _capture.Requested);
        // One taker, one reaction per key: F pauses once, not twice.
        _host.Key(Key.F);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void WithoutAScreenTheKeySaysSoInTheLog()
    {
        PlatformServices.ScreenCapture = new NoScreenCapture();
        _host.Key(Key.S);
        Assert.Single(_host.LogLines, l => l.Contains("there is no screen to capture", StringComparison.Ordinal));
        Assert.False(File.Exists(Shot(0)));
    }

    private static List<CK_Screenshots> FindAll()
    {
        var all = new List<CK_Screenshots>();
        SceneQuery.FindAll(all, includeInactive: true);
        return all;
    }
}
