/*
 * Checks what the Initialize component does at start-up: the quality level it picks, the render
 * and timing settings it applies, and the steps that only the first instance runs. The static
 * Initialize.scriptExists separates a first instance from a later one, so tests set it to true
 * before loading a scene when they want the settings alone. Platform calls are observed through
 * the fixture's journal, and settings through RenderSettings, App and Time. Tests that change
 * Config must put it back, since it is static.
 */
using Corekit;
using Engine;
using Game.Scenes;

namespace Game.Tests.Shell;

public class InitializeTests
{
    /// <summary>
    /// The Android rows sit on both sides of the limit: 4499 MB gives Low and 4500 MB gives High.
    /// The other two platforms get High even with 1024 MB, so memory does not lower their level.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 4499, Initialize.Quality.Low)]
    [InlineData(RuntimePlatform.Android, 4500, Initialize.Quality.High)]
    [InlineData(RuntimePlatform.IPhone, 1024, Initialize.Quality.High)]
    [InlineData(RuntimePlatform.Desktop, 1024, Initialize.Quality.High)]
    public void QualityLevelByPlatformAndMemory(RuntimePlatform platform, int memoryMB, Initialize.Quality expected) =>
        Assert.Equal(expected, Initialize.QualityFor(platform, memoryMB));

    [Fact]
    public void StartUpAppliesTheSettingsOurRendererHasAndRecordsTheRest()
    {
        using var f = new ShellFixture();
        // The step and frame rate start at values other than the expected ones, so the later check
        // cannot pass unless start-up really writes them.
        Time.FixedDeltaTime = 0.05f;
        App.TargetFrameRate = 30;
        Light? sun = null;
        f.Host.Register(7, "lit", () =>
        {
            sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Color = new Color(1f, 0.5f, 0f);
            sun.ShadowStrength = 0.9f;
            new SceneObject("Initialize").AddComponent<Initialize>();
        });
        Initialize.scriptExists = true; // a later instance: settings only
        f.Host.LoadScene(7);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), RenderSettings.AmbientColor);
        Assert.Equal(AmbientMode.Flat, RenderSettings.AmbientMode);
        Assert.Equal((60, 0, 1f / 60f), (App.TargetFrameRate, App.VSyncCount, Time.FixedDeltaTime));
        Assert.Equal(("HardOnly", "100", "2", "High"), (RenderSettings.Extra["quality.shadows"], RenderSettings.Extra["quality.shadowDistance"],
            RenderSettings.Extra["quality.antiAliasing"], RenderSettings.Extra["quality.shadowResolution"]));
        // Lights keep their own values unless every light is to be set.
        Assert.Equal((new Color(1f, 0.5f, 0f), 0.9f), (sun!.Color, sun.ShadowStrength));
        // An instance that finds scriptExists set applies settings but makes no platform call, so
        // the journal stays empty.
        Assert.Empty(f.Platform.Journal.Calls);
    }

    [Fact]
    public void SearchAllLightsWritesEveryLight()
    {
        using var f = new ShellFixture();
        var lights = new List<Light>();
        f.Host.Register(7, "lit", () =>
        {
            lights.Add(new SceneObject("Sun").AddComponent<Light>());
            var hidden = new SceneObject("Hidden");
            lights.Add(hidden.AddComponent<Light>());
            // The second light's object is switched off, which proves that the search covers
            // inactive objects as well as active ones.
            hidden.SetActive(false);
            new SceneObject("Initialize").AddComponent<Initialize>();
        });
        Config.LightSettings.searchAllLightsInScene = true;
        float nearPlane = Config.LightSettings.shadowNearPlane;
        // Holds the second load's text so that it can be compared after the finally block has
        // restored the static settings.
        string? next;
        try
        {
            Initialize.scriptExists = true;
            f.Host.LoadScene(7);
            Assert.All(lights, l => Assert.Equal((Color.White, 0.5f), (l.Color, l.ShadowStrength)));
            Assert.Equal("0.1", RenderSettings.Extra["light.shadowNearPlane"]);
            // the next level finds the number changed: its text follows
            Config.LightSettings.shadowNearPlane = 0.25f;
            // The list must be emptied before the scene is built again; otherwise the final check
            // would also look at the lights of the first load.
            lights.Clear();
            f.Host.LoadScene(7);
            next = RenderSettings.Extra["light.shadowNearPlane"];
        }
        finally
        {
            // Config outlives the test, so these values are restored even when an assertion above
            // throws; otherwise later tests would start with the changed light settings.
            Config.LightSettings.searchAllLightsInScene = false;
            Config.LightSettings.shadowNearPlane = nearPlane;
        }
        Assert.Equal("0.25", next);
        Assert.All(lights, l => Assert.Equal((Color.White, 0.5f), (l.Color, l.ShadowStrength)));
    }

    [Fact]
    public void LaterInstanceDestroysItselfAndRunsNoOnceOnlyStep()
    {
        using var f = new ShellFixture();
        f.WriteSave(accepted: true, level: 2);
        f.Start();
        f.Host.RunUntil(() => f.Scene == 1, 120);
        // The journal length is noted once the normal start has reached scene 1. An unchanged
        // length after the second instance shows that it repeated no platform step.
        int calls = f.Platform.Journal.Calls.Count;

        Initialize? second = null;
        f.Host.Build(() => second = new SceneObject("Initialize again").AddComponent<Initialize>());
        f.Host.Frame();
        Assert.True(second!.IsDestroyed);
        Assert.Equal(calls, f.Platform.Journal.Calls.Count);
        Assert.Equal(0, f.Count("No save file at " + f.SavePath + "; starting with the defaults"));
    }

    [Fact]
    public void StartedInAnotherSceneGoesToTheLoadingSceneFirst()
    {
        using var f = new ShellFixture();
        f.Host.Register(7, "elsewhere", () => new SceneObject("Initialize").AddComponent<Initialize>());
        f.Host.LoadScene(7);
        // Right after loading, nothing has been claimed and no platform call made. The move to the
        // loading scene comes with the next frame, and the flag is set by then, with one dialog
        // open.
        Assert.False(Initialize.scriptExists);
        Assert.Empty(f.Platform.Journal.Calls);
        f.Host.Frame();
        Assert.Equal(GameScenes.Loading, f.Scene);
        Assert.True(Initialize.scriptExists);
        Assert.Equal(1, f.Platform.Dialog.OpenCount);
    }

    [Theory]
    [InlineData(false, true, "social init", 1)]   // initialises in a later frame, then reports the activation
    [InlineData(false, false, "social init", 0)]  // fails: only the log line
    [InlineData(true, true, "social activate", 1)] // already initialised: activation at once
    public void SocialSdkStart(bool alreadyInitialized, bool succeeds, string firstCall, int activations)
    {
        using var f = new ShellFixture();
        f.Platform.Social.IsInitialized = alreadyInitialized;
        f.Platform.Social.InitSucceeds = succeeds;
        f.WriteSave(accepted: true, level: 0);
        f.Start();
        Assert.Equal(firstCall, f.Platform.Journal.Calls[0]);
        // When the SDK was not ready beforehand, no activation may be counted yet, because
        // initialisation answers in a later frame. An SDK that was ready has already been
        // activated once here.
        Assert.Equal(alreadyInitialized ? activations : 0, f.Platform.Social.ActivateCount);
        f.Host.Frames(2);
        // Two frames give the initialisation time to answer. The count must still be 1 for an SDK
        // that was ready from the beginning, so it is not activated twice.
        Assert.Equal(activations, f.Platform.Social.ActivateCount);
        Assert.Equal(succeeds ? 0 : 1, f.Count("Failed to Initialize the Facebook SDK"));
    }
}
