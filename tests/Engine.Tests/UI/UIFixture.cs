using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.UI;

/// <summary>Records the pointer events it gets, as "down:name", "up:name", "click:name".</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; set; } = new();
    public void OnPointerDown(PointerEvent e) => Events.Add("down:" + Name);
    public void OnPointerUp(PointerEvent e) => Events.Add("up:" + Name);
    public void OnPointerClick(PointerEvent e) => Events.Add("click:" + Name);
}

/// <summary>A canvas on the 720 x 1280 reference, matching the width, with helpers to add elements.</summary>
internal sealed class UIFixture : IDisposable
{
    public TestHost Host { get; }
    public List<string> Events { get; } = new();
    public Canvas Canvas { get; }

    public UIFixture(int width = 720, int height = 1280)
    {
        Host = new TestHost(width: width, height: height);
        Host.Frame(); // the screen size reaches Input with the first snapshot
        Canvas = AddCanvas("Canvas", 0);
    }

    public Canvas AddCanvas(string name, int sortOrder) => Host.Build(() =>
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = CanvasScaler.MatchForScreen(Input.ScreenWidth, Input.ScreenHeight);
        return canvas;
    });

    /// <summary>An image with a recorder, centred at <paramref name="pos"/> (canvas units from the parent's centre).</summary>
    public Image Add(string name, Vector2 pos, Vector2 size, Transform? parent = null, bool handler = true) => Host.Build(() =>
    {
        var obj = new SceneObject(name, parent ?? Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f), size, pos);
        var img = obj.AddComponent<Image>();
        if (handler) obj.AddComponent<PointerRecorder>().Events = Events;
        return img;
    });

    public void Tap(Vector2 px) => Host.Tap(px);

    public void Dispose() => Host.Dispose();
}
