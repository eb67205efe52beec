using System.Numerics;
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Bench;

/// <summary>
/// The design kit's running costs: a palette look-up, a frame of a menu whose buttons all sweep a gloss
/// or pulse a glow, and rebuilding every button of a screen as a design switch does.
/// Goals: look-up 0 B; menu frame 0 B and at most 30 µs; rebuild of a screen at most 1 ms.
/// </summary>
public sealed class DesignKitBenchmarks : IBenchmark
{
    public string Name => "designkit";

    public void Run(BenchReport report)
    {
        int palette = 0;
        report.Measure("palette look-up (GetColors)", 100_000, () => Resources.GetColors((UIColors)(palette++ % 9)));

        using var host = new TestHost();
        var buttons = host.Build(() =>
        {
            new SceneObject("Kit").AddComponent<Resources>();
            var canvas = ShellUi.Canvas("Menu", 0);
            var list = new List<ButtonScript>();
            UIButtonSize[] sizes = [UIButtonSize.Large, UIButtonSize.Medium, UIButtonSize.Small, UIButtonSize.XSmall, UIButtonSize.Round, UIButtonSize.SmallIcon];
            for (int i = 0; i < 8; i++)
            {
                var spec = new KitButton.Spec("Button " + i, sizes[i % sizes.Length], (UIColors)(i % 6), "Play " + i, UIIcon.Restart,
                    i % 2 == 0 ? UIVFX.gloss : UIVFX.glow);
                list.Add(KitButton.Build(canvas, spec, UiKit.Centre, new Vector2(0f, 500f - 130f * i), () => { }));
            }
            return list;
        });
        host.Frames(10);
        var gloss = buttons[0].button.vfxGloss![0]!;
        var glow = buttons[1].button.vfxGlow![0]!;
        float s0 = gloss.scalar, g0 = glow.scalar;
        host.Frame();
        // Both effects must really run in the measured frames.
        if (gloss.scalar == s0 || glow.scalar == g0) throw new InvalidOperationException("the effects do not run");
        Console.WriteLine($"{buttons.Count} kit buttons, half with gloss, half with glow");
        report.Measure("menu frame, every gloss and glow running", 5000, host.Frame);
        report.Measure("rebuild every button of the screen", 500, () =>
        {
            foreach (var b in buttons) b.Init();
        });
    }
}
