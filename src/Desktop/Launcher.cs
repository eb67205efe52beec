using Corekit;
using Desktop.Cli;
using Desktop.Headless;
using Desktop.Platform;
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

        int? start = ResolveStartScene(args.Scene, Console.Error);
        if (start is null)
            return LaunchCommand.UsageError;

        Log.AddSink(new ConsoleLogSink());
        var boot = new BootPlan(args, start.Value);
        return args.Headless ? HeadlessRunner.Run(boot) : WindowRunner.Run(boot);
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
    public void Boot(EngineHost host)
    {
        host.Boot(() =>
        {
            LaunchOptions.Design = Args.Design;
            LaunchOptions.Headless = Args.Headless;
            // The window opens the privacy page in the browser; headless runs only log it.
            if (!Args.Headless)
                App.UrlOpener = new DesktopUrlOpener();
            if (Args.DataDir is { } dir)
                App.PersistentDataPath = dir;
            GameScenes.RegisterAll();
        }, StartScene, Args.Seed);
    }

    public AutoplayBot? MakeBot() => Args.Autoplay ? new AutoplayBot() : null;
}
