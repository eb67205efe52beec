using System.Numerics;
using System.Runtime.CompilerServices;
using Corekit;
using Engine;
using Engine.Testing;
using Game.Autoplay;
using Game.Scenes;
using Race;

namespace Game.Tests.Scene;

/// <summary>The real game scene on a test host, with recording platform services and a private data folder.</summary>
public sealed class RaceSceneFixture : IDisposable
{
    public TestHost Host { get; }
    public RecordingPlatform Platform { get; }
    private readonly string _dataDir;

    /// <param name="setUp">Runs in the test's own engine context before the scene is built (design settings, launch options).</param>
    public RaceSceneFixture(int seed = 1, int width = 720, int height = 1280, Action? setUp = null)
    {
        Host = new TestHost(seed, width, height);
        setUp?.Invoke();
        Platform = PlatformServices.UseRecording();
        _dataDir = Path.Combine(Path.GetTempPath(), "mergetide-race-" + Guid.NewGuid().ToString("N"));
        App.PersistentDataPath = _dataDir;
        GameScenes.RegisterAll();
        // As after start-up: the game scene would otherwise send the app to the loading scene first.
        Initialize.scriptExists = true;
        Host.LoadScene(GameScenes.Game);
    }

    public RoadScript Player => RoadScript.list.First(r => !r.isCOM);

    public IEnumerable<RoadScript> Computers => RoadScript.list.Where(r => r.isCOM);

    /// <summary>Runs until the level builder has readied the crowds.</summary>
    public void UntilReady() => Host.RunUntil(() => Game.GameScript.gameReady, 120, "the level never got ready");

    /// <summary>A screen point that no interface element covers: where a player taps to start.</summary>
    public Vector2? OpenSpot()
    {
        for (float y = 0.45f; y < 0.8f; y += 0.05f)
        {
            var p = new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * y);
            if (!EventSystem.IsPointerOverUI(p)) return p;
        }
        return null;
    }

    /// <summary>Waits for the level and for the fade to uncover the screen, then taps outside the interface.</summary>
    public void TapToStart()
    {
        UntilReady();
        Host.RunUntil(() => OpenSpot() != null, 120, "the screen never uncovered");
        Host.Tap(OpenSpot()!.Value);
        Assert.True(CK.isGame, "the race did not start");
    }

    /// <summary>Lets the bot play frame by frame until <paramref name="until"/> holds; throws saying what it waited for if it never does.</summary>
    public void RunBot(AutoplayBot bot, Func<bool> until, int maxFrames, [CallerArgumentExpression(nameof(until))] string? waitingFor = null) =>
        Host.RunUntil(() =>
        {
            if (until()) return true;
            bot.BeforeFrame();
            return false;
        }, maxFrames, waitingFor);

    /// <summary>The centre of the road's shown figures.</summary>
    internal static Vector3 ShownCentre(RoadScript road)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var e in road.stickmans)
            if (e.stickman!.SceneObject.ActiveInHierarchy) { sum += e.stickman.Transform.Position; n++; }
        return sum / Math.Max(1, n);
    }

    /// <summary>Every component of a type in the active scene, inactive ones too.</summary>
    internal static List<T> FindAll<T>() where T : class
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var all = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
