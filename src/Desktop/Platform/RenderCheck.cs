using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Desktop.Platform;

/// <summary>
/// Opens a window, draws a small fixed scene and reads pixels back: a red box at +x must appear
/// on the right of a camera looking along +z and a blue one at -x on the left, nearer surfaces
/// must hide farther ones, fog must fade a far box towards the fog colour, and an interface
/// panel anchored top-left must land top-left. Exit status 0 when every check holds.
/// </summary>
internal static class RenderCheck
{
    private const int Width = 450, Height = 800;

    public static int Run(TextWriter output, TextWriter error)
    {
        if (DisplayCheck.WhyNoDisplay() is { } why)
        {
            error.WriteLine("mergetide: cannot open a window: " + why);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Mergetide render check");
        int failures;
        using (var frame = new FrameRenderer())
        {
            EngineLoop.Reset();
            var marks = Build();
            Input.FeedScreen(Width, Height);
            EngineLoop.Frame(1f / 60f);

            Raylib.BeginDrawing();
            frame.Draw(Width, Height);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();

            failures = 0;
            var cam = Camera.Main!;
            Check(output, ref failures, "+x box on the right", shot, cam, marks.Right, c => c.R > 150 && c.G < 90 && c.B < 90, x => x > Width / 2);
            Check(output, ref failures, "-x box on the left", shot, cam, marks.Left, c => c.B > 150 && c.R < 90, x => x < Width / 2);
            Check(output, ref failures, "near box hides the one behind", shot, cam, marks.Front, c => c.G > 150 && c.R < 100 && c.B < 100, _ => true);
            Check(output, ref failures, "far box fades into the fog", shot, cam, marks.Far, c => c.R > 235 && c.G > 235 && c.B > 235, _ => true);
            var panel = Raylib.GetImageColor(shot, 40, 40);
            Report(output, ref failures, "interface panel top-left", panel, panel.R > 200 && panel.G < 160 && panel.B > 200);
            // A picture drawn right after text (bottom-left, 125 x 62 pixels at this size): its clear half
            // shows what is behind, its red half is red.
            var clear = Raylib.GetImageColor(shot, 30, Height - 38);
            var red = Raylib.GetImageColor(shot, 95, Height - 38);
            Report(output, ref failures, "picture after text keeps its see-through half", clear, clear.B > clear.R + 40);
            Report(output, ref failures, "picture after text shows its colour", red, red.R > 200 && red.G < 80 && red.B < 80);
            Raylib.UnloadImage(shot);
            EngineLoop.Reset();
        }
        Raylib.CloseWindow();
        if (failures > 0)
            error.WriteLine($"mergetide: render check: {failures} check(s) failed");
        else
            output.WriteLine("mergetide: render check passed");
        return failures == 0 ? 0 : 1;
    }

    private readonly record struct Marks(Vector3 Right, Vector3 Left, Vector3 Front, Vector3 Far);

    private static Marks Build()
    {
        using (EngineLoop.Build())
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, -10);
            cam.FieldOfView = 50f;
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
            RenderSettings.FogEnabled = true;
            RenderSettings.FogMode = FogMode.Linear;
            RenderSettings.FogColor = EngineColor.White;
            RenderSettings.FogStart = 40f;
            RenderSettings.FogEnd = 60f;

            Box(new Vector3(1.8f, 1, 0), new EngineColor(0.9f, 0.1f, 0.1f));
            Box(new Vector3(-1.8f, 1, 0), new EngineColor(0.1f, 0.1f, 0.9f));
            // A green box in front of a red one on the same line of sight.
            Box(new Vector3(0, 3, -2), new EngineColor(0.1f, 0.85f, 0.1f));
            Box(new Vector3(0, 3.4f, 4), new EngineColor(0.9f, 0.1f, 0.1f), 3f);
            // Its near face lies past the fog's end, its middle just before it: fully fogged, yet not
            // left out as an object wholly lost in the fog.
            Box(new Vector3(0, -2, 53), new EngineColor(0.1f, 0.1f, 0.1f), 4f);

            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().MatchByAspect = true;
            var panel = new SceneObject("Panel", canvas.Transform);
            var rt = panel.AddComponent<RectTransform>();
            rt.Place(new Vector2(0, 1), new Vector2(200, 200), new Vector2(100, -100));
            panel.AddComponent<Engine.Image>().Color = new EngineColor(1f, 0.3f, 1f);
            var label = new SceneObject("Label", canvas.Transform);
            label.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(200, 60), new Vector2(-100, -40));
            label.AddComponent<Engine.Text>().Value = "CHECK";
            var picture = new SceneObject("Picture", canvas.Transform);
            picture.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 60));
            picture.AddComponent<Engine.Image>().Texture = HalfRed();
        }
        return new Marks(new Vector3(1.8f, 1, 0), new Vector3(-1.8f, 1, 0), new Vector3(0, 3, -2.5f), new Vector3(0, -2, 51));
    }

    /// <summary>Left half fully clear, right half opaque red.</summary>
    private static Engine.Texture2D HalfRed()
    {
        var t = new Engine.Texture2D(8, 4, "Half red") { FilterBilinear = false };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x < 4 ? new EngineColor(1f, 1f, 1f, 0f) : new EngineColor(1f, 0f, 0f, 1f));
        t.Apply();
        return t;
    }

    private static void Box(Vector3 at, EngineColor colour, float size = 1.5f)
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = at;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = MeshBuilder.Box(new Vector3(size));
        mr.Material = new Engine.Material("Check", colour) { Unlit = true };
    }

    private static void Check(TextWriter output, ref int failures, string what, Raylib_cs.Image shot, Camera cam, Vector3 world,
        Func<Raylib_cs.Color, bool> colourOk, Func<int, bool> placeOk)
    {
        Vector3 p = cam.WorldToScreenPoint(world);
        int x = (int)MathF.Round(p.X), y = Height - 1 - (int)MathF.Round(p.Y);
        bool inside = x >= 0 && x < Width && y >= 0 && y < Height;
        var c = inside ? Raylib.GetImageColor(shot, x, y) : default;
        Report(output, ref failures, $"{what} (pixel {x},{y})", c, inside && placeOk(x) && colourOk(c));
    }

    private static void Report(TextWriter output, ref int failures, string what, Raylib_cs.Color c, bool ok)
    {
        output.WriteLine($"  {(ok ? "ok  " : "FAIL")} {what}: rgb {c.R},{c.G},{c.B}");
        if (!ok)
            failures++;
    }
}
