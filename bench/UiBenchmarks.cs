/*
 * Measures the interface code on three stacked canvases with the same menu layout. BuildLayer
 * makes each canvas inside the test host, a few frames are run so the trees are in place, and then
 * three things are timed: collecting graphics in draw order, a single pointer query, and whole
 * frames with a pointer tapping. The measurements share the same canvases and run one after
 * another.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>Interface layout, draw collection and pointer ray casts over a menu-sized tree.</summary>
public sealed class UiBenchmarks : IBenchmark
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        using var host = new TestHost(width: 1080, height: 1920);
        host.Frame();
        var canvases = new Canvas[3];
        for (int c = 0; c < canvases.Length; c++) canvases[c] = BuildLayer(host, "Layer " + c, c);
        host.Frames(5);

        // This list and order below are made once and reused by the timed code, so their first
        // growth is not charged to every iteration.
        var graphics = new List<Graphic>();
        int total = 0;
        // The same list is passed for each canvas and its count added each time, so the total is
        // right only as long as CollectGraphics refills the list instead of appending to it.
        foreach (var canvas in canvases) { canvas.CollectGraphics(graphics); total += graphics.Count; }
        Console.WriteLine($"{total} graphics on {canvases.Length} canvases");

        var order = new List<Canvas>();
        for (int i = 0; i < 3000; i++) EventSystem.IsPointerOverUI(new Vector2(540, 960)); // let the JIT settle
        report.Measure("collect graphics, all canvases", 2000, () =>
        {
            Canvas.GetDrawOrder(order);
            for (int i = 0; i < order.Count; i++) order[i].CollectGraphics(graphics);
        });
        report.Measure("IsPointerOverUI", 2000, () => EventSystem.IsPointerOverUI(new Vector2(540, 960)));

        // Taps on a button every other frame: down, up and click delivery plus two ray casts.
        bool down = false;
        report.Measure("frame with a tap every other frame", 2000, () =>
        {
            // The pointer state flips on each iteration, so one tap takes two of them and the mean
            // is the average of a press frame and a release frame.
            down = !down;
            Input.FeedPointer(down, new Vector2(540, 300));
            host.Frame();
        });
    }

    /// <summary>Ten rows of layered buttons (outline, back, face, icon plate, icon, label) on a panel.</summary>
    private static Canvas BuildLayer(TestHost host, string name, int sortOrder) => host.Build(() =>
    {
        // One layer gets 121 images and texts: the panel's image, plus five images and a label for
        // each of the 20 buttons.
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        root.AddComponent<CanvasScaler>();
        var panel = new SceneObject("Panel", root.Transform);
        RectTransform.Of(panel).Stretch(20, 20, 20, 20);
        panel.AddComponent<AlphaGroup>().Alpha = 0.9f;
        panel.AddComponent<Image>().SetCornerRadius(30);
        for (int row = 0; row < 10; row++)
        {
            for (int col = 0; col < 2; col++)
            {
                var button = new SceneObject("Button", panel.Transform);
                // The two columns are centred at 0.25 and 0.75 of the width, and the ten rows run
                // from 0.05 to 0.95 of the height in steps of 0.1.
                RectTransform.Of(button).Place(new Vector2(0.25f + 0.5f * col, 0.05f + 0.1f * row), new Vector2(300, 100));
                button.AddComponent<Button>();
                // The graphics hang under this extra object and not directly under the button,
                // which adds one more level to the tree that layout and collection have to walk.
                var scaling = new SceneObject("Scaling", button.Transform);
                RectTransform.Of(scaling).Stretch();
                foreach (var layer in new[] { "Outline", "Back", "Face", "IconPlate", "Icon" })
                {
                    var part = new SceneObject(layer, scaling.Transform);
                    RectTransform.Of(part).Stretch(5, 5, 5, 5);
                    part.AddComponent<Image>().SetCornerRadius(25);
                }
                var label = new SceneObject("Label", scaling.Transform);
                RectTransform.Of(label).Stretch(40, 0, 10, 0);
                label.AddComponent<Text>().Value = "PLAY";
                label.AddComponent<DropShadow>();
            }
        }
        return canvas;
    });
}
