using Corekit;
using System.Diagnostics;
using Desktop.Audio;
using Desktop.Headless;
using Desktop.Platform;
using Desktop.Rendering;
using Desktop.Replay;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The game in a resizable portrait window: real-clock frames, mouse and keys in, the scene and interface out.</summary>
internal static class WindowRunner
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;

    public static int Run(BootPlan plan)
    {
        if (DisplayCheck.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine("mergetide: cannot open a window: " + why);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under software GL it costs more than the rest of the frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, App.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("mergetide: the window could not be created (is OpenGL 3.3 available?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);

        if (plan.Replay is ReplayPlayer { Log.Events: [{ Feed: { } first }, ..] })
            Raylib.SetWindowSize(first.Width, first.Height);

        int status;
        var split = new FrameSplit(plan.Args.FrameSplit);
        using (var audio = new RaylibAudio())
        using (var frame = new FrameRenderer(split))
        {
            var pad = new Gamepad();
            status = Loop(plan with { Audio = audio, Haptics = new GamepadHaptics(pad), Pad = pad }, frame, split);
        }
        Raylib.CloseWindow();
        return status;
    }

    private static int Loop(BootPlan plan, FrameRenderer frame, FrameSplit split)
    {
        var host = new EngineHost();
        plan.Boot(host);
        // Started only now: until the loading screen is up, the start has the cores to itself.
        plan.BackgroundWork?.Invoke();
        // Paced by the real clock, the window lets a level load take most of a frame (only the cover is drawn while
        // it runs, so 10 ms still fits a 60 Hz frame) and so fewer frames: each frame saved is 16.7 ms less before
        // the menu. A recorded or replayed run keeps one step a frame, as the headless run has it.
        if (plan.Replay == null) SceneManager.StagedLoadBudget = TimeSpan.FromMilliseconds(10);
        // Ctrl+C in the terminal ends the loop like closing the window (a kill is held by the launcher), so a recording keeps its end.
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            App.Quit();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return Run(plan, frame, split, host);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            plan.Replay?.Finish(host.Frames);
        }
    }

    private static int Run(BootPlan plan, FrameRenderer frame, FrameSplit split, EngineHost host)
    {
        var capture = new WindowScreenCapture(Save);
        PlatformServices.ScreenCapture = capture;
        int? frames = plan.Args.Frames;
        string? screenshot = plan.Args.Screenshot;
        bool saved = false;
        var stats = new FrameStats(frames);
        int collections = GC.CollectionCount(0);
        var race = new RaceFrameStats();
        bool menuReady = false;
        var wall = Stopwatch.StartNew();
        long engineTicks = 0;
        var bot = plan.MakeBot();
        // Frames are paced here rather than by raylib, so the measured work excludes the wait.
        Raylib.SetTargetFPS(0);
        long previous = Stopwatch.GetTimestamp();
        var askedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        while (!Raylib.WindowShouldClose() && !App.QuitRequested && !plan.Killed() && !(frames is { } n && host.Frames >= n)
            && !(plan.Args.Levels is { } levels && RunStats.LevelsWon >= levels))
        {
            long frameStart = Stopwatch.GetTimestamp();
            float dt = (float)((frameStart - previous) / (double)Stopwatch.Frequency);
            previous = frameStart;
            stats.BeginFrame();
            race.BeginFrame(Corekit.CK.isGame);

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            // A replay feeds the recorded input alone; the live mouse and keys would change the run.
            if (WindowInput.Poll(width, height, pointer: bot == null, live: plan.Replay is not ReplayPlayer))
                Raylib.ToggleBorderlessWindowed();
            plan.Pad?.Poll(live: plan.Replay is not ReplayPlayer);
            // A pad plugged in after start-up brings haptics in the same way as one found at start.
            if (plan.Pad is { JustConnected: true } && host.Frames > 0 && !Corekit.Values.hapticAvailable)
                Corekit.CK.IsHapticAvailable();
            bot?.BeforeFrame();
            dt = plan.Replay?.BeforeFrame(host.Frames, dt) ?? dt;
            // The recorded run was resized: so is the window, or the picture would not match the recorded input.
            // Asked once per change: a screen smaller than the recorded window keeps it smaller.
            if (plan.Replay is ReplayPlayer && (Input.ScreenWidth, Input.ScreenHeight) is var recorded && recorded != askedSize
                && recorded.Item1 > 0 && recorded.Item2 > 0)
            {
                askedSize = recorded;
                if (recorded != (width, height)) Raylib.SetWindowSize(recorded.Item1, recorded.Item2);
            }

            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt);
            (plan.Audio as RaylibAudio)?.Update();
            engineTicks += Stopwatch.GetTimestamp() - t0;

            Raylib.BeginDrawing();
            frame.Draw(width, height);
            FocusRing.Draw(height);
            capture.SaveQueued();
            if (screenshot is not null && frames is { } total && host.Frames >= total)
                saved = Save(screenshot);
            Raylib.EndDrawing();
            split.Mark(FrameSplit.Stage.Swap);
            if (!menuReady && MenuInteractive())
            {
                menuReady = true;
                Log.Info($"window: menu interactive {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the program started");
            }
            // Frame figures run from the frame's start to after the buffer swap; the pacing wait stays out.
            race.EndFrame(Corekit.CK.isGame);
            stats.EndFrame();

            int fps = App.TargetFrameRate;
            if (fps > 0)
            {
                double left = 1.0 / fps - (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
                if (left > 0)
                    Raylib.WaitTime(left);
            }
        }

        // Closed by the player or the game: the last picture is gone with the swap, so draw it once more.
        if (screenshot is not null && !saved && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            frame.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            saved = Save(screenshot);
            Raylib.EndDrawing();
        }

        if (host.Frames > 0)
        {
            double us = 1e6 / Stopwatch.Frequency / host.Frames;
            Log.Info($"window: {host.Frames} frames; steady frame {stats.MeanMicroseconds:F0} us mean, {stats.WorstMicroseconds:F0} us worst, " +
                $"{stats.AllocBytesPerFrame:F0} B allocated; engine {engineTicks * us:F0} us, scene {frame.SceneTicks * us:F0} us, " +
                $"interface {frame.InterfaceTicks * us:F0} us; last frame {frame.Scene.DrawnRenderers} renderers, {frame.Scene.DrawnTriangles} triangles in {frame.Scene.DrawCalls} draw calls, {frame.Scene.DrawnParticles} particles; {frame.Scene.MeshUploads} mesh uploads since the start");
            if (split.Enabled)
                Log.Info("window: " + split.Summary());
        }
        wall.Stop();
        Console.Out.WriteLine(RunSummary.Of(host, wall.Elapsed.TotalSeconds, stats, race, GC.CollectionCount(0) - collections).ToJsonLine());
        Console.Out.Flush();
        return screenshot is not null && !saved ? 1 : 0;
    }

    /// <summary>The game scene is up and its cover has faded away: a tap would now start the race.</summary>
    private static bool MenuInteractive() =>
        SceneManager.ActiveScene.BuildIndex == Game.Scenes.GameScenes.Game && Corekit.Fade.scr is { animate: false };

    private static bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            // Flush the batched 2D drawing first, or the interface is missing from the picture.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"screenshot saved: {full}");
            else
                Log.Error($"screenshot could not be written: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written: {path}: {e.Message}");
            return false;
        }
    }
}
