using Corekit;
using Desktop.Cli;
using Desktop.Headless;
using Desktop.Platform;
using Desktop.Replay;
using Engine;
using Game.Autoplay;
using Game.Scenes;

namespace Desktop;

/// <summary>Turns a parsed command line into a run: the image check, a headless run or the window.</summary>
internal static class Launcher
{
    public static int Run(LaunchArgs args)
    {
        if (args.CheckImage is { } image)
            return ImageCheck.Run(image, Console.Out, Console.Error);
        if (args.RenderCheck)
            return RenderCheck.Run(Console.Out, Console.Error);

        // From here a kill must end the run the way a kill during it does (its recording keeps its end line),
        // also while the recording opens and the code compiles, before the run has its own handler.
        using var early = new EarlyKill();
        if (ReplayLaunch.Prepare(args, Console.Error) is not { } replay)
            return LaunchCommand.UsageError;
        using (replay.Session)
        {
            args = replay.Args;
            int? start = ResolveStartScene(args.Scene, Console.Error);
            if (start is null)
                return LaunchCommand.UsageError;

            Log.AddSink(new ConsoleLogSink());
            // Without a window the loading screen is over in a few milliseconds: let compilation and the bakes finish
            // first, so no level load waits for them (however they end: a failed warm-up only leaves compiling to the
            // first calls, a failed bake is baked again by the level that needs it).
            if (args.Headless) early.Wait(StartBackgroundWork());
            // The window has the runtime compile what the last start compiled, on a background thread while the window
            // opens. A replay leaves its data folder as it found it, and a tool scene writes nothing there.
            else if (replay.Session == null && !SceneManager.IsTool(start.Value)) StartupProfile.Start(args.DataDir ?? App.PersistentDataPath);
            EngineHost.HoldCollections();
            // The hold stays to the end: a kill before the run's own handler is there ends the run at its next frame.
            var boot = new BootPlan(args, start.Value)
            {
                Replay = replay.Session,
                Killed = () => early.Killed,
                BackgroundWork = args.Headless ? null : StartBackgroundWork,
            };
            // The disk sync of a save takes milliseconds: a frame must not wait for it.
            SaveStore.WriteInBackground();
            try
            {
                return args.Headless ? HeadlessRunner.Run(boot) : WindowRunner.Run(boot);
            }
            finally
            {
                // Every save given is on disk before the replay puts files back and before the process ends.
                SaveStore.WriteOnGameThread();
                replay.CleanUp();
            }
        }
    }

    /// <summary>Every method compiled on background threads, then the scenery pieces and the race's shared meshes made there (taking no cores from the compiling).</summary>
    private static Task StartBackgroundWork()
    {
        var warmup = CodeWarmup.Start(typeof(Corekit.CK).Assembly, typeof(Launcher).Assembly);
        return Task.WhenAll(
            warmup.ContinueWith(static _ => SceneryContent.BakePiecesInBackground(), TaskScheduler.Default).Unwrap(),
            warmup.ContinueWith(static _ => RaceContent.MakeMeshesInBackground(), TaskScheduler.Default).Unwrap());
    }

    /// <summary>The build index to start in: the named scene, or the first registered one.</summary>
    internal static int? ResolveStartScene(string? name, TextWriter error)
    {
        GameScenes.RegisterAll();
        if (name is null)
            return FirstRegistered();
        int index = SceneManager.IndexOf(name);
        if (index >= 0)
            return index;
        error.WriteLine($"mergetide: --scene: no scene named '{name}' (known: {string.Join(", ", KnownNames())})");
        error.WriteLine(LaunchCommand.Hint);
        return null;
    }

    private static int FirstRegistered()
    {
        for (int i = 0; i < 64; i++)
        {
            if (SceneManager.IsRegistered(i))
                return i;
        }
        return 0;
    }

    /// <summary>The names <c>--scene</c> takes, in build order.</summary>
    internal static List<string> SceneNames()
    {
        GameScenes.RegisterAll();
        return KnownNames();
    }

    private static List<string> KnownNames()
    {
        var names = new List<string>();
        for (int i = 0; i < 64; i++)
        {
            if (SceneManager.NameOf(i) is { } n)
                names.Add(n);
        }
        return names;
    }
}

/// <summary>How to boot the engine for one run. The engine reset inside boot clears app settings,
/// so the launch values are applied after it, before the first scene is built.</summary>
internal sealed record BootPlan(LaunchArgs Args, int StartScene)
{
    /// <summary>Records or plays back this run's input; null for an ordinary run.</summary>
    public ReplaySession? Replay { get; init; }

    /// <summary>The window's sound; headless runs never open audio and stay silent.</summary>
    public IAudio? Audio { get; init; }

    /// <summary>The window's game pad, read once a frame.</summary>
    internal Gamepad? Pad { get; init; }

    /// <summary>The window's haptics (a game pad's rumble); null keeps the engine's own.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>
    /// Background work the window starts once its loading screen is built (the warm-up, then the scenery and race meshes): the start
    /// before it keeps every core, and the start-up profile holds the start's own code first. Null: already started.
    /// </summary>
    public Func<Task>? BackgroundWork { get; init; }

    /// <summary>True once a kill came that the run's own handler may not have heard (before it was there): the run ends as interrupted.</summary>
    public Func<bool> Killed { get; init; } = static () => false;

    public void Boot(EngineHost host)
    {
        host.Boot(() =>
        {
            LaunchOptions.Design = Args.Design;
            LaunchOptions.DesignSets = Args.DesignSets ?? [];
            LaunchOptions.Headless = Args.Headless;
            LaunchOptions.Roads = Args.Roads ?? LaunchOptions.DefaultRoads;
            LaunchOptions.Developer = Args.Dev;
            LaunchOptions.HideInterface = Args.HideUi;
            // The window opens the privacy page in the browser; headless runs only log it.
            if (!Args.Headless)
                App.UrlOpener = new DesktopUrlOpener();
            if (Audio is not null)
                PlatformServices.Audio = Audio;
            if (Haptics is not null)
                PlatformServices.Haptics = Haptics;
            if (Args.DataDir is { } dir)
                App.PersistentDataPath = dir;
            Replay?.DataFolderReady(Corekit.CK.SaveFilePath);
            GameScenes.RegisterAll();
        }, StartScene, Args.Seed);
    }

    public AutoplayBot? MakeBot() => Args.Autoplay ? new AutoplayBot() : null;
}

/// <summary>Holds a SIGTERM from the start of a launch: it is remembered instead of ending the process at once.</summary>
internal sealed class EarlyKill : IDisposable
{
    private readonly ManualResetEventSlim _killed = new();
    private readonly System.Runtime.InteropServices.PosixSignalRegistration _onTerm;

    public EarlyKill() =>
        _onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            _killed.Set();
        });

    public bool Killed => _killed.IsSet;

    /// <summary>Waits for <paramref name="task"/> however it ends, or until a kill comes.</summary>
    public void Wait(Task task)
    {
        var done = task.ContinueWith(static _ => { }, TaskScheduler.Default);
        WaitHandle.WaitAny([((IAsyncResult)done).AsyncWaitHandle, _killed.WaitHandle]);
    }

    public void Dispose()
    {
        _onTerm.Dispose();
        _killed.Dispose();
    }
}
