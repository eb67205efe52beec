/*
 * Brings the game up once per engine context and applies lighting and quality to the engine. A
 * scene creating this component enters through OnCreate, which either redirects to the loading
 * scene or calls Init. The first Init makes its object survive scene changes and runs the start-up
 * steps while a raised LoadScript.maxOperation holds back the game scene; later instances drop
 * themselves and only reapply settings. The shared scriptExists flag decides between the two.
 * Settings with no engine property go as text into RenderSettings.Extra through the Record
 * overloads.
 */
using System.Globalization;
using Engine;

namespace Corekit;

/// <summary>
/// Start-up, once per run, from the loading scene: saved state, SDKs, haptics, privacy dialog,
/// first start, save. Every instance applies the light and quality settings.
/// </summary>
public sealed class Initialize : Behaviour
{
    public enum Quality { High = 0, Low = 1 }

    public const int LoadingSceneIndex = 0;

    /// <summary>True once start-up has run in this run (engine context).</summary>
    public static bool scriptExists { get => PerRun.scriptExists; set => PerRun.scriptExists = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public bool scriptExists;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    /// <summary>
    /// One delegate held for good, so asking the SDK to initialise creates no new one; the handler
    /// is static and keeps no component alive.
    /// </summary>
    static readonly Action _socialInitComplete = OnSocialInitComplete;

    protected override void OnCreate()
    {
        // A run begun in another scene goes to the loading scene first. The return leaves
        // scriptExists false, so the instance created there does the start-up.
        if (!scriptExists && SceneManager.ActiveScene.BuildIndex != LoadingSceneIndex)
        {
            SceneManager.Load(LoadingSceneIndex);
            return;
        }
        Init();
    }

    public void Init()
    {
        if (scriptExists)
        {
            // Removes this component only, not its object. The method carries on, so the settings
            // below are still applied for the newly opened scene.
            Destroy(this);
        }
        else
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
            // Set before the steps run, so an instance created meanwhile, or after a failed step,
            // does not start them again.
            scriptExists = true;
            ExecuteOnlyOnce();
        }
        SetLightSettings();
        SetQualitySettings();
    }

    public void ExecuteOnlyOnce()
    {
        // LoadScript enters the game scene only at 0 or below: from 0 this makes 1, which blocks
        // it, and the finally block returns it to 0.
        LoadScript.maxOperation += 1;
        try
        {
            // Each step on its own: one that fails must not skip the others or leave the counter raised.
            Step("load", CK.Load);
            Step("social SDK", LoadFacebookSDK);
            Step("analytics SDK", LoadGameAnalyticsSDK);
            Step("haptics", CK.IsHapticAvailable);
            Step("privacy dialog", CK.ShowPrivacyPolicy);
            Step("first start", CK.CheckFirstStart);
            // Last, so that what the earlier steps changed in the saved state is written too.
            Step("save", CK.Save);
        }
        finally
        {
            LoadScript.maxOperation -= 1;
        }
    }

    static void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"Start-up step '{name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    public void ExecuteAlways()
    {
        SetLightSettings();
        SetQualitySettings();
    }

    public void SetLightSettings()
    {
        RenderSettings.AmbientColor = Config.LightSettings.ambientLight;
        RenderSettings.AmbientMode = Config.LightSettings.ambientMode;
        // Ambient light is set either way; with the search off, individual lights and the three
        // shadow records below stay untouched.
        if (!Config.LightSettings.searchAllLightsInScene) return;

        // every level runs this: the lists are the run's own, emptied each time
        var scratch = EngineContext.Current.State<LightScratch>();
        var lights = scratch.Lights;
        var roots = scratch.Roots;
        var inRoot = scratch.InRoot;
        lights.Clear();
        roots.Clear();
        inRoot.Clear();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(inRoot, includeInactive: true);
            lights.AddRange(inRoot);
        }
        // Adds lights not found under the active scene's roots; the Contains test keeps one
        // already collected from being listed twice.
        foreach (var light in Light.All)
            if (!lights.Contains(light)) lights.Add(light);

        foreach (var light in lights)
        {
            light.Color = Config.LightSettings.lightColor;
            light.ShadowStrength = Config.LightSettings.shadowStrength;
        }
        // Our lights have no bias or near-plane values; the renderer reads them from here.
        Record("light.shadowNormalBias", Config.LightSettings.shadowNormalBias);
        Record("light.shadowBias", Config.LightSettings.shadowBias);
        Record("light.shadowNearPlane", Config.LightSettings.shadowNearPlane);
        // The lists live as long as the engine context, so emptying them here keeps them from
        // holding on to objects of a scene that has closed.
        lights.Clear();
        roots.Clear();
        inRoot.Clear();
    }

    private sealed class LightScratch
    {
        public readonly List<Light> Lights = new();
        public readonly List<SceneObject> Roots = new();
        public readonly List<Light> InRoot = new();
    }

    /// <summary>The quality level for a platform and its memory in megabytes.</summary>
    public static Quality QualityFor(RuntimePlatform platform, int systemMemoryMB) =>
        platform == RuntimePlatform.Android && systemMemoryMB < Config.QualitySettings.systemMemorySize ? Quality.Low : Quality.High;

    /// <summary>
    /// Low needs both Android and memory strictly below the configured size; memory equal to it, or
    /// another platform, gives High.
    /// </summary>
    public Quality GetQuality() => QualityFor(App.Platform, App.SystemMemoryMB);

    public void SetQualitySettings()
    {
        var quality = GetQuality();
        App.VSyncCount = Config.QualitySettings.vSyncCount;
        App.TargetFrameRate = Config.QualitySettings.targetFrameRate;
        Record("input.multiTouchEnabled", Config.Settings.multiTouchEnabled);
        Time.FixedDeltaTime = Config.QualitySettings.fixedDeltaTime;

        // Values a phone renderer honours that ours has no counterpart for: kept for the renderer to read.
        Record("quality.pixelLightCount", 4);
        Record("quality.globalTextureMipmapLimit", 0);
        Record("quality.anisotropicFiltering", "ForceEnable");
        Record("quality.softParticles", true);
        Record("quality.realtimeReflectionProbes", true);
        Record("quality.billboardsFaceCameraPosition", true);
        Record("quality.resolutionScalingFixedDPIFactor", 1);
        Record("quality.streamingMipmapsActive", false);
        Record("quality.shadows", "HardOnly");
        Record("quality.shadowmaskMode", "DistanceShadowmask");
        Record("quality.shadowProjection", "CloseFit");
        Record("quality.shadowDistance", 100);
        Record("quality.shadowNearPlaneOffset", 3);
        Record("quality.shadowCascades", 0);
        Record("quality.skinWeights", 1);
        Record("quality.lodBias", 2);
        Record("quality.maximumLODLevel", 0);
        Record("quality.particleRaycastBudget", 4096);
        Record("quality.asyncUploadTimeSlice", 2);
        Record("quality.asyncUploadBufferSize", 16);
        Record("quality.asyncUploadPersistentBuffer", true);
        // The level changes only this record and the two after it; it is stored by name, "High" or
        // "Low", not by number.
        Record("quality.level", quality.ToString());
        Record("quality.antiAliasing", quality == Quality.High ? 2 : 0);
        Record("quality.shadowResolution", quality == Quality.High ? "High" : "Low");
    }

    static void Record(string key, string value) => RenderSettings.Extra[key] = value;

    /// <summary>
    /// Booleans need their own overload because bool is not ISpanFormattable; the text is "True" or
    /// "False".
    /// </summary>
    static void Record(string key, bool value) => RenderSettings.Extra[key] = value ? bool.TrueString : bool.FalseString;

    // The same numbers every level: a key gets a new text only when its number changes.
    static void Record<T>(string key, T value) where T : ISpanFormattable
    {
        // Formats on the stack, so an unchanged number allocates nothing. Text longer than 32
        // characters makes TryFormat return false and takes the allocating path below.
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture))
        {
            Record(key, value.ToString(null, CultureInfo.InvariantCulture));
            return;
        }
        var extra = RenderSettings.Extra;
        // For example, 100 formats to "100" with n = 3; if the key already holds "100" the method
        // ends here, otherwise a new string is stored.
        if (extra.TryGetValue(key, out var old) && old.AsSpan().SequenceEqual(text[..n])) return;
        extra[key] = new string(text[..n]);
    }

    public void LoadSDKs()
    {
        LoadFacebookSDK();
        LoadGameAnalyticsSDK();
    }

    public void LoadFacebookSDK()
    {
        var sdk = PlatformServices.SocialSdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        // Activation is left to the callback; start-up goes on without waiting for it.
        sdk.Init(_socialInitComplete);
    }

    static void OnSocialInitComplete()
    {
        // Completion does not mean success, so the state is asked again before activating.
        var sdk = PlatformServices.SocialSdk;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log.Info("Failed to Initialize the Facebook SDK");
    }

    public void LoadGameAnalyticsSDK() => PlatformServices.Analytics.Initialize();

    public void LoadFirebaseSDK() { }

    public void LoadIronsourceSDK() { }

    public void LoadFlurrySDK() { }

    public void LoadAppsFlyerSDK() { }

    public void LoadAdjustSDK() { }
}
