/*
 * Moves the UI focus over five buttons laid out as a plus and checks where it lands, what
 * submitting does and what takes a button out of reach. Each test starts from Plus, which builds
 * the buttons on a UIFixture and runs one frame. UIFocus is static, so the tests steer it directly
 * and read the outcome from it or from the fixture's shared event list.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class UIFocusTests
{
    /// <summary>A plus of buttons: Top, Left, Middle, Right, Bottom, 250 units apart.</summary>
    private static UIFixture Plus()
    {
        var ui = new UIFixture();
        foreach (var (name, at) in new[] { ("Top", new Vector2(0, 250)), ("Left", new Vector2(-250, 0)), ("Middle", Vector2.Zero), ("Right", new Vector2(250, 0)), ("Bottom", new Vector2(0, -250)) })
            ui.Add(name, at, new Vector2(150, 100)).SceneObject.AddComponent<Button>();
        ui.Host.Frame();
        return ui;
    }

    [Theory]
    [InlineData("", "Top")]               // nothing focused: the first move picks the top-most
    [InlineData("D", "Middle")]
    [InlineData("DD", "Bottom")]
    [InlineData("DDD", "Bottom")]         // nothing further that way: the focus stays
    [InlineData("DL", "Left")]
    [InlineData("DLR", "Middle")]
    [InlineData("DRRU", "Top")]
    public void DirectionsMoveTheFocusToTheNearestButtonThatWay(string moves, string focused)
    {
        using var ui = Plus();
        // This first move only gives the focus to Top, so the letters start from there: "DRRU"
        // goes Middle, Right, stays on Right, then Top.
        UIFocus.Move(Vector2.UnitY);
        foreach (char m in moves)
            UIFocus.Move(m switch { 'U' => Vector2.UnitY, 'D' => -Vector2.UnitY, 'L' => -Vector2.UnitX, _ => Vector2.UnitX });
        Assert.Equal(focused, UIFocus.Focused!.Name);
    }

    [Fact]
    public void SubmitPressesTheFocusedButtonLikeATap()
    {
        using var ui = Plus();
        Assert.False(UIFocus.Submit());
        int clicks = 0;
        UIFocus.FocusFirst()!.OnClick.AddListener(() => clicks++);
        Assert.True(UIFocus.Submit());
        // The exact list also proves that the refused Submit above sent no events.
        Assert.Equal(["down:Top", "up:Top", "click:Top"], ui.Events);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HiddenCoveredOrDisabledButtonsCannotHoldTheFocus()
    {
        using var ui = Plus();
        var top = UIFocus.FocusFirst()!;
        top.SceneObject.SetActive(false);
        Assert.Null(UIFocus.Focused);
        // Left, Middle and Right share the next row down, so the left-most of them comes first.
        Assert.Equal("Left", UIFocus.FocusFirst()!.Name);

        // A cover over it (a dialog's dim layer) takes it out of reach.
        ui.Add("Cover", new Vector2(-250, 0), new Vector2(200, 200), handler: false);
        Assert.Null(UIFocus.Focused);
        Assert.Equal("Middle", UIFocus.FocusFirst()!.Name);
        UIFocus.Focused!.Interactable = false;
        Assert.False(UIFocus.Submit());
        Assert.DoesNotContain("click:Middle", ui.Events);
    }
}
