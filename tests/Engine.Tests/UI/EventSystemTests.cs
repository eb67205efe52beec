/*
 * Checks how a tap or drag in screen pixels finds a UI element and which events it causes. The
 * fixture's Add places a graphic, by default with a handler that writes entries such as
 * "down:Name" to ui.Events, and Tap plays a press and release through the host. Hit testing goes
 * from the topmost graphic down, skips those that can't be hit, then looks for a handler on the
 * graphic or its ancestors. Tests therefore compare the event list in order, which shows both who
 * was hit and when. The default screen is 720 x 1280 at one pixel per unit, with its centre at
 * (360, 640).
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    // screen size, tap in pixels -> clicked? Button: 200 x 100 canvas units, centred.
    [Theory]
    [InlineData(720, 1280, 360, 640, true)]
    [InlineData(720, 1280, 465, 640, false)]     // 5 units beside the right edge
    [InlineData(1080, 1920, 680, 1030, true)]    // 1.5 px per unit: inside near the top-right corner
    [InlineData(1080, 1920, 540, 1040, false)]   // just above
    [InlineData(1536, 2048, 920, 960, true)]     // tablet matches height: 1.6 px per unit
    [InlineData(1536, 2048, 930, 960, false)]
    public void ClickOverTheElementHitsItAndBesideDoesNot(int w, int h, float x, float y, bool clicked)
    {
        using var ui = new UIFixture(w, h);
        // At 1.5 pixels per unit the button covers X 390 to 690 and Y 885 to 1035; at 1.6 on the
        // tablet, X 608 to 928 and Y 944 to 1104.
        ui.Add("Button", Vector2.Zero, new Vector2(200, 100));
        ui.Tap(new Vector2(x, y));
        Assert.Equal(clicked ? ["down:Button", "up:Button", "click:Button"] : [], ui.Events);
    }

    [Fact]
    public void LaterSiblingIsOnTop()
    {
        using var ui = new UIFixture();
        ui.Add("Back", Vector2.Zero, new Vector2(300, 300));
        // Front covers X 310 to 610 and Back X 210 to 510, so the two share 310 to 510.
        ui.Add("Front", new Vector2(100, 0), new Vector2(300, 300));
        ui.Tap(new Vector2(400, 640));   // both overlap here
        ui.Tap(new Vector2(250, 640));   // only the back one
        Assert.Equal(["down:Front", "up:Front", "click:Front", "down:Back", "up:Back", "click:Back"], ui.Events);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverItsEnableOrder()
    {
        using var ui = new UIFixture();
        var over = ui.AddCanvas("Over", 5);
        var under = ui.AddCanvas("Under", -1);
        ui.Add("InOver", Vector2.Zero, new Vector2(100, 100), over.Transform);
        ui.Add("InUnder", Vector2.Zero, new Vector2(100, 100), under.Transform);
        ui.Add("InDefault", Vector2.Zero, new Vector2(100, 100));
        ui.Tap(new Vector2(360, 640));
        Assert.Equal("click:InOver", ui.Events[^1]);
        // The new order must count on the very next tap. It puts this canvas below the one at -1,
        // and the fixture's own canvas comes out on top.
        over.SortOrder = -5;
        ui.Tap(new Vector2(360, 640));
        Assert.Equal("click:InDefault", ui.Events[^1]);
    }

    [Fact]
    public void ChildGraphicWithoutHandlerSendsEventsToItsNearestAncestorWithOne()
    {
        using var ui = new UIFixture();
        var button = ui.Add("Button", Vector2.Zero, new Vector2(300, 100));
        // The label is drawn over the button and is what the tap hits, but without a handler of
        // its own it passes the events up.
        ui.Add("Label", Vector2.Zero, new Vector2(200, 60), button.Transform, handler: false);
        ui.Tap(new Vector2(360, 640));
        Assert.Equal(["down:Button", "up:Button", "click:Button"], ui.Events);
    }

    [Fact]
    public void ReleasingAwayFromThePressedElementSendsUpButNoClick()
    {
        using var ui = new UIFixture();
        ui.Add("A", new Vector2(-200, 0), new Vector2(100, 100));
        ui.Add("B", new Vector2(200, 0), new Vector2(100, 100));
        // The drag starts at the centre of A and ends at the centre of B. The release still
        // belongs to A, and B hears nothing because it was never pressed.
        ui.Host.Drag(new Vector2(160, 640), new Vector2(560, 640), 4);
        Assert.Equal(["down:A", "up:A"], ui.Events);
    }

    [Fact]
    public void HiddenDisabledAndNonCatchingGraphicsAreNotHit()
    {
        using var ui = new UIFixture();
        var hidden = ui.Add("Hidden", Vector2.Zero, new Vector2(100, 100));
        var disabled = ui.Add("Disabled", Vector2.Zero, new Vector2(100, 100));
        var ghost = ui.Add("Ghost", Vector2.Zero, new Vector2(100, 100));
        var popped = ui.Add("Popped", Vector2.Zero, new Vector2(100, 100));
        // Added last, this one would be on top and take the tap anyway. At index 0 it lies beneath
        // the other four, so it is reached only if each of them is skipped.
        ui.Add("Bottom", Vector2.Zero, new Vector2(50, 50)).Transform.SetSiblingIndex(0);
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;
        ghost.RaycastTarget = false;
        // A zero scale shrinks the rectangle to an empty one, which contains no point.
        popped.Transform.LocalScale = Vector3.Zero;
        ui.Tap(new Vector2(360, 640));
        Assert.Equal(["down:Bottom", "up:Bottom", "click:Bottom"], ui.Events);
    }

    [Fact]
    public void AlphaGroupThatLetsRaysThroughExposesWhatLiesBeneath()
    {
        using var ui = new UIFixture();
        ui.Add("Button", Vector2.Zero, new Vector2(100, 100));
        var cover = ui.Add("Cover", Vector2.Zero, new Vector2(720, 1280));
        var group = ui.Host.Build(() => cover.SceneObject.AddComponent<AlphaGroup>());

        ui.Tap(new Vector2(360, 640));
        Assert.Equal("click:Cover", ui.Events[^1]);

        group.BlocksRaycasts = false;
        ui.Tap(new Vector2(360, 640));
        Assert.Equal("click:Button", ui.Events[^1]);
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(360, 640)));
        // Only the cover lies at this point, and it no longer catches rays, so the pointer counts
        // as being over nothing.
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(100, 100)));
    }

    [Fact]
    public void NonInteractableGroupSwallowsTapsWithoutEvents()
    {
        using var ui = new UIFixture();
        ui.Add("Beneath", Vector2.Zero, new Vector2(100, 100));
        var panel = ui.Add("Panel", Vector2.Zero, new Vector2(400, 400));
        ui.Add("Inner", Vector2.Zero, new Vector2(100, 100), panel.Transform);
        // The group sits on the panel but also governs the child. The tap is still caught, so it
        // neither raises events nor falls through to the element beneath.
        ui.Host.Build(() => panel.SceneObject.AddComponent<AlphaGroup>()).Interactable = false;
        ui.Tap(new Vector2(360, 640));
        Assert.Empty(ui.Events);
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(360, 640)));
    }

    /// <summary>Looks at the tap in its update, as the race's tap-to-start does.</summary>
    private sealed class TapProbe : Component
    {
        /// <summary>
        /// Settable so that a test can hand in the fixture's event list; updates and handler calls
        /// then land in one sequence.
        /// </summary>
        public List<string> Seen { get; set; } = new();
        protected internal override void OnUpdate()
        {
            // Writes in the frame of the press, not on release, so a tap leaves one entry.
            if (Input.PointerDown) Seen.Add($"update over={EventSystem.IsPointerOverUI()}");
        }
    }

    [Fact]
    public void PointerOverUIIsKnownInTheSameFrameAfterHandlersRan()
    {
        using var ui = new UIFixture();
        ui.Add("Button", Vector2.Zero, new Vector2(100, 100));
        ui.Host.Build(() => new SceneObject("Probe").AddComponent<TapProbe>()).Seen = ui.Events;
        ui.Tap(new Vector2(360, 640));
        ui.Tap(new Vector2(360, 100));
        // The entry "down:Button" stands before the update's entry, so UI events are sent before
        // components update. The second tap, at Y 100, misses the button, which spans Y 590 to
        // 690.
        Assert.Equal(["down:Button", "update over=True", "up:Button", "click:Button", "update over=False"], ui.Events);
    }

    [Fact]
    public void ButtonRunsItsListenersAndTintsWhilePressed()
    {
        using var ui = new UIFixture();
        var img = ui.Add("Play", Vector2.Zero, new Vector2(200, 100), handler: false);
        var button = ui.Host.Build(() => img.SceneObject.AddComponent<Button>());
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Press(new Vector2(360, 640));
        // Press only sets the input; the frame is what lets the event system and the button react
        // to it.
        ui.Host.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, img.Tint);
        ui.Host.Release();
        ui.Host.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, img.Tint);

        button.Interactable = false;
        // A button that isn't interactable shows its disabled tint and leaves the click count at
        // 1.
        ui.Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, img.Tint);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var ui = new UIFixture();
        var img = ui.Add("Bad", Vector2.Zero, new Vector2(100, 100), handler: false);
        var button = ui.Host.Build(() => img.SceneObject.AddComponent<Button>());
        int after = 0;
        // The throwing listener must come first: the count of 1 below then shows that a failure
        // doesn't stop the listeners after it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        ui.Tap(new Vector2(360, 640));
        Assert.Equal(1, after);
        Assert.Contains(ui.Host.LogLines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
