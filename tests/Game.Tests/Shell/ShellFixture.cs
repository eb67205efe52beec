/*
 * Sets up one app run for a shell test: static platform services and app settings, registered
 * scenes and a temporary data folder. The constructor only prepares, so a test can place a save or
 * swap a service before Start loads the loading scene. Dispose shuts the host down first and then
 * deletes the folder with all it holds.
 */
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Game.Tests.Shell;

/// <summary>One "process": a reset engine, the game's scenes, recording platform services, a fresh data folder.</summary>
sealed class ShellFixture : IDisposable
{
    public TestHost Host { get; } = new();
    public RecordingPlatform Platform { get; }
    public string DataDir { get; } = Directory.CreateTempSubdirectory("mergetide-shell-").FullName;
    public string SavePath => DataDir + "/data.dat";

    public ShellFixture(RuntimePlatform platform = RuntimePlatform.Desktop, bool recordingDialog = true)
    {
        Platform = PlatformServices.UseRecording();
        // This replaces the dialog service UseRecording set up, so it has to come after that call.
        if (!recordingDialog) PlatformServices.AlertDialog = new DesktopAlertDialog();
        App.Platform = platform;
        App.PersistentDataPath = DataDir;
        GameScenes.RegisterAll();
    }

    public void WriteSave(bool accepted, int level, bool sound = true, bool haptic = true, bool first = false) =>
        File.WriteAllBytes(SavePath, SaveStreams.Expected(accepted, level, sound, haptic, first));

    public Data ReadSave()
    {
        // Any outcome other than Read fails the test here, before data is used.
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(SavePath, out var data, out string problem));
        return data!;
    }

    public static (bool, int, bool, bool, bool) Tuple(Data d) => (d.privacyPolicyAccepted, d.currentLevel, d.soundOn, d.hapticOn, d.firstStart);

    /// <summary>Starts the app in the loading scene, as the desktop program does.</summary>
    public void Start() => Host.LoadScene(GameScenes.Loading);

    public int Scene => SceneManager.ActiveScene.BuildIndex;

    public int Count(string line) => Host.LogSink.Count(line);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
