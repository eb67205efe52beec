using Engine;

namespace Corekit;

/// <summary>The app facade: the race and the screens talk to the shell through it.</summary>
public static class CK
{
    public enum EventType { LevelFinish = 0, FirstTimeStart = 1 }

    /// <summary>True while a race runs: set by <see cref="StartGame"/>, cleared by <see cref="End"/>.</summary>
    public static bool isGame { get => PerRun.isGame; set => PerRun.isGame = value; }

    // Shared, stateless button actions of the privacy dialog, created once.
    static readonly Action _acceptStep = AcceptPrivacyPolicy;
    static readonly Action _termsStep = ShowTermsAndAskAgain;

    public static string SaveFilePath => App.PersistentDataPath + Config.Settings.saveDataFileName;

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public bool isGame;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public static void StartGame()
    {
        if (Receiver(ShellLinks.gameScreen, "StartGame", "in-game screen controller") is not { } screen) return;
        screen.StartGame();
        isGame = true;
    }

    public static void End(bool levelWin, float delay)
    {
        if (Receiver(ShellLinks.gameScreen, "End", "in-game screen controller") is not { } screen) return;
        isGame = false;
        Values.levelCompleted = levelWin;
        screen.End(delay);
        SendEvents(EventType.LevelFinish, Values.currentLevel);
    }

    /// <summary>Fades out, then runs <paramref name="action"/> or loads <paramref name="scene"/> (-1: the active scene).</summary>
    public static void LoadScene(int scene, Action? action = null)
    {
        if (Receiver(Fade.scr, "LoadScene", "scene fade") is not { } fade) return;
        if (scene == -1) scene = SceneManager.ActiveScene.BuildIndex;
        if (action != null)
        {
            fade.fadeEvent.RemoveAllListeners();
            fade.fadeEvent.AddListener(action);
        }
        else
        {
            int target = scene;
            fade.fadeEvent.AddListener(() => SceneManager.Load(target));
        }
        fade.StartFade(false);
    }

    public static void AddLevel()
    {
        SaveStore.RaiseLevel();
        Save();
    }

    public static int GetLevel() => Values.currentLevel;

    /// <summary><paramref name="color"/> with its alpha replaced by <paramref name="alpha"/>.</summary>
    public static Color GetColor(Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Hue in degrees, saturation, value and alpha in percent, as the design colours are written.</summary>
    public static Color GetColor(float h, float s, float v, float alpha) => Hsv.FromDesign(h, s, v, alpha / 100f);

    public static string GetLevelText() => Config.GameSettings.EndPanel.levelName + " " + Values.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Stages(int stagesCount)
    {
        if (Receiver(ShellLinks.stageIndicator, "Stages", "stage indicator") is { } stages) stages.Stages(stagesCount);
    }

    public static void ActivateNextStage()
    {
        if (Receiver(ShellLinks.stageIndicator, "ActivateNextStage", "stage indicator") is { } stages) stages.ActivateNextStage();
    }

    public static void SetFill(float fill)
    {
        if (Receiver(LevelFillBar.fillBar, "SetFill", "level fill bar") is not { } bar) return;
        Values.fillBar = fill;
        bar.SceneObject.SetActive(true);
    }

    public static void PlayHaptic(HapticPattern pattern)
    {
        if (!Values.hapticAvailable || !Values.hapticOn) return;
        PlatformServices.Haptics.Play(pattern, fallbackToVibration: false, allowRumble: false);
    }

    /// <summary>Start-up decision: Android devices get haptics, and a desktop with a rumbling game pad.</summary>
    public static void IsHapticAvailable()
    {
        if (App.Platform == RuntimePlatform.IPhone) return;
        if (App.Platform == RuntimePlatform.Desktop && PlatformServices.Haptics.HasDevice)
        {
            Values.hapticAvailable = true;
            PlayHaptic(HapticPattern.LightImpact);
            return;
        }
        if (App.Platform != RuntimePlatform.Android) return;
        Values.hapticAvailable = true;
        PlayHaptic(HapticPattern.LightImpact);
    }

    /// <summary>Shows the privacy dialog unless it was accepted; it holds the pending counter raised while open.</summary>
    public static void ShowPrivacyPolicy()
    {
        if (!Config.MarketingSettings.showPrivacyPolicy || Values.privacyPolicyAccepted) return;
        LoadScript.maxOperation += 1;
        try
        {
            PlatformServices.AlertDialog.Show(new AlertRequest(
                Config.MarketingSettings.privacyPolicyTitle,
                Config.MarketingSettings.privacyPolicyContent,
                new AlertButton(Config.MarketingSettings.privacyPolicyPositive, _acceptStep),
                new AlertButton(Config.MarketingSettings.privacyPolicyNeutral, _termsStep)));
        }
        catch (Exception e)
        {
            // No dialog is open, so none can lower the counter: the loading screen would wait for ever.
            LoadScript.maxOperation -= 1;
            Log.Error($"The privacy dialog could not be shown ({e.GetType().Name}: {e.Message}); going on without it");
        }
    }

    static void AcceptPrivacyPolicy()
    {
        LoadScript.maxOperation -= 1;
        Values.privacyPolicyAccepted = true;
        Save();
    }

    static void ShowTermsAndAskAgain()
    {
        OpenPrivacyPolicy();
        ShowPrivacyPolicy();
        LoadScript.maxOperation -= 1;
    }

    public static void OpenPrivacyPolicy() => App.OpenUrl(Config.MarketingSettings.privacyPolicyURL);

    public static bool CheckPrivacyPolicy() => Values.privacyPolicyAccepted;

    public static bool IsGame() => isGame;

    /// <summary>The app is always running here: there is no editor.</summary>
    public static bool isPlayMode() => true;

    /// <summary>Scale factor for portrait screens of 9:16 and narrower; 1 elsewhere.</summary>
    public static float CameraScale()
    {
        double aspect = Camera.Main?.Aspect ?? (double)Input.ScreenWidth / Math.Max(1, Input.ScreenHeight);
        double rounded = Math.Floor(aspect * 10.0) / 10.0;
        if (rounded <= 0.5) return (float)(720.0 / Math.Max(1, Input.ScreenWidth) * Input.ScreenHeight / 1280.0);
        return 1f;
    }

    public static void SendEvents(EventType eventType, int level) => Log.Warning("Sendet normalerweise Event, aber nicht hier");

    public static void ShowStoreReview() { }

    public static void LocalNotification() { }

    public static void Save() => SaveStore.Save();

    public static void Load() => SaveStore.Load();

    public static void CheckFirstStart()
    {
        if (!Values.firstStart) return;
        SendEvents(EventType.FirstTimeStart, Values.currentLevel);
        Values.firstStart = false;
    }

    /// <summary>The receiver if it is registered and alive; otherwise a warning and null.</summary>
    static T? Receiver<T>(T? receiver, string operation, string what) where T : class
    {
        if (receiver is null || receiver is Component { IsDestroyed: true })
        {
            Log.Warning($"CK.{operation}: no {what} in this scene; nothing done");
            return null;
        }
        return receiver;
    }
}
