/*
 * Plays from one level into the next and checks which interface objects are carried over and which
 * are made anew. The main theory writes every canvas tree as text twice, once for a level reached
 * by winning and once for the same level built directly, and compares the two texts line by line.
 * The facts compare object identity instead: they hold references taken before the level change
 * against those found after it. CanvasChecker.scr and Corekit.GameScript.scr move on to the new
 * level's objects, so the old references must be put in locals before WinAndGoOn runs.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Corekit;
using Engine;
using Game.Scenes;
using Game.Tests.Scene;

namespace Game.Tests.Screens;

/// <summary>
/// A level after the first takes back the interface pieces the last level never showed. Whatever it shows must
/// be what a fresh build of that level shows, and nothing in it may still reach the last level's objects.
/// </summary>
public class KeptInterfaceTests
{
    /// <summary>Wins the level and presses the win panel's button: the next level loads through the fade.</summary>
    private static void WinAndGoOn(RaceSceneFixture f)
    {
        f.TapToStart();
        CK.End(true, 0f);
        // Held so that the wait at the end can tell the next level's controller from this one.
        var first = Corekit.GameScript.scr!;
        // The panel needs these frames to come up. The assert keeps the test from pressing a
        // button the player could not see yet.
        f.Host.Frames(70);
        var panel = first.currentVersion.winPanel!;
        Assert.True(panel.ActiveSelf);
        panel.GetComponentInChildren<ButtonClick>()!.onClick.Invoke();
        // Both conditions are needed: null also differs from the first controller, so without the
        // null check the wait could end before a new one exists.
        f.Host.RunUntil(() => Corekit.GameScript.scr != null && Corekit.GameScript.scr != first, 600, "the next level never woke");
    }

    /// <summary>What the player may see next, as each case opens it (after the same frames in both runs).</summary>
    public enum Shown { Menu, Settings, SoundSwitchedOff, LosePanel, WinPanel, SettingsOfAnotherVersion, Paused }

    /// <summary>
    /// Crosses the two enums, so a new design version or a new Shown member is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<Corekit.Version, Shown> Cases()
    {
        var data = new TheoryData<Corekit.Version, Shown>();
        foreach (var v in Enum.GetValues<Corekit.Version>())
            foreach (var s in Enum.GetValues<Shown>()) data.Add(v, s);
        return data;
    }

    /// <summary>
    /// Brings the level to the state to be dumped. Both runs pass through here and so spend the
    /// same number of frames before and after the action, which leaves animations at the same point
    /// in both dumps. Shown.Menu has no case because nothing needs opening for it.
    /// </summary>
    private static void Open(RaceSceneFixture f, Corekit.Version version, Shown shown)
    {
        f.Host.Frames(40);
        switch (shown)
        {
            case Shown.Settings:
                StaticObjects.scr!.OpenSettings();
                break;
            case Shown.SoundSwitchedOff:
                StaticObjects.scr!.OpenSettings();
                f.Host.Frames(30);
                var clicks = new List<ButtonClick>();
                CanvasChecker.scr!.settings!.GetComponentsInChildren(clicks);
                // Single throws unless exactly one button called Sound is found, so a second
                // variant's switch cannot be pressed by mistake.
                clicks.Single(c => c.Name == "Sound").onClick.Invoke();
                Assert.False(Values.soundOn);
                break;
            // The remainder wraps the last version round to the first: saffron is 3, and (3 + 1) %
            // 4 gives 0, which is cobalt. The version has to change before the settings open,
            // since opening is what picks the variant.
            case Shown.SettingsOfAnotherVersion:
                // A version switched after the build shows a variant built hidden: kept from the last level here.
                Config.DesignSettings.version = (Corekit.Version)(((int)version + 1) % 4);
                StaticObjects.scr!.OpenSettings();
                break;
            case Shown.LosePanel:
                f.TapToStart();
                CK.End(false, 0f);
                break;
            case Shown.WinPanel:
                f.TapToStart();
                CK.End(true, 0f);
                break;
            case Shown.Paused:
                f.TapToStart();
                RaceSceneFixture.FindAll<RacePause>().Single().Pause();
                break;
        }
        f.Host.Frames(70);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SecondLevelShowsWhatAFreshBuildShows(Corekit.Version version, Shown shown)
    {
        // Declared outside the using blocks because the first fixture must be gone before the
        // second is made: both work on the same static state.
        string kept, fresh;
        int level;
        using (var f = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = version))
        {
            WinAndGoOn(f);
            // Read after the win, so it is the number of the second level. The fresh run below
            // must build that same level or the level texts would differ.
            level = Values.currentLevel;
            Open(f, version, shown);
            kept = Dump();
        }
        // Version and level go in through setUp so that they are in place when the scene is built.
        // The version is given again because Open may have moved it on during the first run.
        using (var f = new RaceSceneFixture(setUp: () =>
        {
            Config.DesignSettings.version = version;
            Values.currentLevel = level;
        }))
        {
            Open(f, version, shown);
            fresh = Dump();
        }
        FirstDifference(fresh, kept);
    }

    [Fact]
    public void OnlyPiecesNobodySawComeBackAndNothingReachesTheLastLevel()
    {
        using var f = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = Corekit.Version.juniper);
        // Snapshots of the first level, taken while it is untouched. Juniper's menu is the one on
        // show; the settings, the pause note and the lose panel stay unseen until the level is
        // won.
        var menuBefore = Variants(CanvasChecker.scr!.menu!);
        var settingsBefore = Variants(CanvasChecker.scr!.settings!);
        var pauseBefore = RaceSceneFixture.FindAll<RacePause>().Single().note;
        var loseBefore = Corekit.GameScript.scr!.currentVersion.losePanel!;
        var winBefore = Corekit.GameScript.scr!.currentVersion.winPanel!;
        WinAndGoOn(f);

        var menuAfter = Variants(CanvasChecker.scr!.menu!);
        for (int i = 0; i < 4; i++)
        {
            // juniper (2) was shown, so it is new; the three hidden variants are the same objects, alive.
            if (i == 2) Assert.NotSame(menuBefore[i], menuAfter[i]);
            else Assert.Same(menuBefore[i], menuAfter[i]);
        }
        // WinAndGoOn showed the win panel, so that one is destroyed and replaced, while the lose
        // panel next to it was never shown and is the same object.
        Assert.True(winBefore.IsDestroyed);
        Assert.NotSame(winBefore, Corekit.GameScript.scr!.currentVersion.winPanel);
        Assert.Same(loseBefore, Corekit.GameScript.scr!.currentVersion.losePanel);
        Assert.True(menuBefore[2].IsDestroyed);
        // Nobody opened the settings or paused: even the screen of the version in use and the pause note come back.
        Assert.Equal(settingsBefore, Variants(CanvasChecker.scr!.settings!));
        Assert.Same(pauseBefore, RaceSceneFixture.FindAll<RacePause>().Single().note);

        // Opened once, it woke: the next level builds it anew.
        StaticObjects.scr!.OpenSettings();
        f.Host.Frames(5);
        // Back to the menu, from which WinAndGoOn starts the race.
        StaticObjects.scr!.OpenMenu();
        WinAndGoOn(f);
        var settingsAfter = Variants(CanvasChecker.scr!.settings!);
        // Being kept is decided for each variant and not for the whole layer: juniper's settings
        // screen was opened and is replaced, cobalt's in the same layer is still the old object.
        Assert.NotSame(settingsBefore[2], settingsAfter[2]);
        Assert.True(settingsBefore[2].IsDestroyed);
        Assert.Same(settingsBefore[0], settingsAfter[0]);

        var objects = new List<SceneObject>();
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        // Collect also reaches inactive objects, which matters here because the kept pieces are
        // mostly hidden. Each must be alive and must belong to the new scene, not to the one that
        // was left.
        foreach (var r in roots) Collect(r, objects);
        Assert.All(objects, o => Assert.False(o.IsDestroyed, o.Name));
        Assert.All(objects, o => Assert.Same(SceneManager.ActiveScene, o.Scene));

        // Every button's callbacks reach only live objects: a kept panel calls this level's controller.
        var clicks = RaceSceneFixture.FindAll<ButtonClick>();
        // Without this the loops below would pass when no button was found at all.
        Assert.NotEmpty(clicks);
        foreach (var click in clicks)
            foreach (var listener in click.onClick.Listeners)
                foreach (var reached in Reached(listener))
                    Assert.False(reached.IsDestroyed, $"{click.Name} reaches a destroyed {reached.GetType().Name}");
    }

    [Fact]
    public void PiecesOfAnotherDesignAreBuiltAgain()
    {
        using var f = new RaceSceneFixture();
        var before = Variants(CanvasChecker.scr!.settings!);
        // Nothing is waiting to be reused while the first level runs; pieces are set aside when a
        // level is left.
        Assert.Equal(0, KeptPieces.KeptCount);
        // Button widths follow the side scaling: a piece built under the old value would be too narrow.
        Config.DesignSettings.sideScaling += 40f;
        WinAndGoOn(f);
        var after = Variants(CanvasChecker.scr!.settings!);
        for (int i = 0; i < 4; i++) Assert.NotSame(before[i], after[i]);
        Assert.All(before, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void AKeptPieceDestroyedWhileWaitingIsNeverHandedOutAgain()
    {
        // With cobalt (0) in use the other three menus stay hidden and can be kept. The test then
        // destroys fennel (1) and uses juniper (2) as the control that does come back.
        using var f = new RaceSceneFixture(setUp: () => Config.DesignSettings.version = Corekit.Version.cobalt);
        var before = Variants(CanvasChecker.scr!.menu!);
        // After the pieces were taken out of the leaving scene, something destroys one of them.
        SceneManager.SceneLeaving += _ => SceneObject.Destroy(before[1]);
        f.Host.LoadScene(GameScenes.Game);

        var after = Variants(CanvasChecker.scr!.menu!);
        Assert.True(before[1].IsDestroyed);
        Assert.NotSame(before[1], after[1]);
        Assert.False(after[1].IsDestroyed);
        Assert.Same(before[2], after[2]);
        // The rebuilt fennel must stand in its old place among its siblings. Appended at the end,
        // it would give cobalt, juniper, saffron, fennel.
        Assert.Equal(["cobalt", "fennel", "juniper", "saffron"], after.Select(a => a.Name));
    }

    /// <summary>
    /// Picks the direct children with a version's name, in child order. The tests index the result
    /// by version number, so this relies on the layer holding them in enum order.
    /// </summary>
    private static SceneObject[] Variants(SceneObject layer) =>
        Enumerable.Range(0, layer.Transform.ChildCount).Select(i => layer.Transform.GetChild(i).SceneObject)
            .Where(o => o.Name is "cobalt" or "fennel" or "juniper" or "saffron").ToArray();

    /// <summary>The target of a callback and the components its closure holds.</summary>
    private static IEnumerable<Component> Reached(Action listener)
    {
        // A method of a component has that component as its target. A lambda that captures locals
        // has a closure object instead, whose fields are read by reflection. A callback without a
        // target yields nothing.
        if (listener.Target is Component c) yield return c;
        else if (listener.Target is { } closure)
            foreach (var field in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (field.GetValue(closure) is Component held) yield return held;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>
    /// Stops at the first differing line so that the failure names one object instead of printing
    /// two whole trees. The length check at the end catches a dump that is merely the beginning of
    /// the other, such as 10 equal lines against 12.
    /// </summary>
    private static void FirstDifference(string expected, string actual)
    {
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        for (int i = 0; i < Math.Min(e.Length, a.Length); i++)
            Assert.True(e[i] == a[i], $"line {i}: fresh\n  {e[i]}\nkept\n  {a[i]}");
        Assert.Equal(e.Length, a.Length);
    }

    /// <summary>Every interface object under a canvas, hidden ones too: place, activity, words, colours, components.</summary>
    private static string Dump()
    {
        var sb = new StringBuilder();
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
            if (r.GetComponent<Canvas>() != null) Dump(r, 0, sb);
        return sb.ToString();
    }

    /// <summary>
    /// The round-trip format keeps floats that differ in the last bit apart, and the invariant
    /// culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string V(System.Numerics.Vector2 v) => $"({F(v.X)},{F(v.Y)})";
    private static string V(System.Numerics.Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
    private static string C(Color c) => $"rgba({F(c.R)},{F(c.G)},{F(c.B)},{F(c.A)})";

    /// <summary>
    /// Writes one line for the object and one for each component, then its children two spaces
    /// deeper. Children follow in sibling order, so a piece put back in the wrong place shows up as
    /// a difference.
    /// </summary>
    private static void Dump(SceneObject o, int depth, StringBuilder sb)
    {
        var t = o.Transform;
        // The rotation is folded into one number with a different weight for each part, so that
        // turns about different axes do not look alike: no rotation gives 7, 90 degrees about X
        // about 5.66 and about Y about 7.07.
        sb.Append(' ', depth * 2).Append(o.Name).Append(o.ActiveSelf ? " on" : " off").Append(o.ActiveInHierarchy ? "/shown" : "")
            .Append(" at ").Append(V(t.LocalPosition)).Append(" scale ").Append(V(t.LocalScale))
            .Append(" rot ").Append(F(t.LocalRotation.X + 3 * t.LocalRotation.Y + 5 * t.LocalRotation.Z + 7 * t.LocalRotation.W)).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append(' ', depth * 2 + 2).Append(c.GetType().Name);
            if (c is Behaviour b) sb.Append(b.Enabled ? " enabled" : " disabled");
            // Types without a case are still listed by name, so a missing or extra component is
            // noticed even if its values are not compared.
            switch (c)
            {
                case RectTransform rt:
                    sb.Append($" anchors {V(rt.AnchorMin)}-{V(rt.AnchorMax)} pivot {V(rt.Pivot)} size {V(rt.SizeDelta)}");
                    break;
                case Text text:
                    sb.Append($" \"{text.Value}\" font {text.Font} {F(text.FontSize)} {text.FontStyle} fit {text.BestFit} {F(text.MinFontSize)}-{F(text.MaxFontSize)} {C(text.Color)} tint {C(text.Tint)} taps {text.RaycastTarget}");
                    break;
                case Image image:
                    sb.Append($" {image.Texture?.Name} {image.Type} fill {F(image.FillAmount)} corners {image.CornerRadii} outline {F(image.OutlineWidth)} {C(image.OutlineColor)} {C(image.Color)} tint {C(image.Tint)} taps {image.RaycastTarget}");
                    break;
                case AlphaGroup group:
                    sb.Append($" alpha {F(group.Alpha)} blocks {group.BlocksRaycasts}");
                    break;
            }
            sb.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++) Dump(t.GetChild(i).SceneObject, depth + 1, sb);
    }
}
