using System.Numerics;
using Corekit;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// The plain interface layers of the game scene, one variant per design version, and the components
/// that switch between them. The design kit dresses them later.
/// </summary>
internal static class RaceInterface
{
    private static readonly string[] _variantNames = { "cobalt", "fennel", "juniper", "saffron" };
    private static readonly Color _ink = Color.FromHsv(225f, 40f, 25f);

    public static void Build(IReadOnlyList<RoadScript> roads)
    {
        DesignKitObjects.Add(sceneSky: true);
        var screens = new SceneObject("Screens");
        screens.AddComponent<CanvasChecker>();
        screens.AddComponent<StaticObjects>();
        screens.AddComponent<GameSceneInit>();
        screens.AddComponent<OnClick>();
        var controller = screens.AddComponent<Corekit.GameScript>();

        BuildCoins();
        BuildLevel();
        BuildGame(controller, roads);
        BuildMenu();
        BuildSettings();
    }

    private static SceneObject Layer(string name, int sort, CanvasType role)
    {
        var layer = UiKit.Layer(name, sort);
        layer.AddComponent<CanvasSetup>().canvasType = role;
        return layer;
    }

    /// <summary>The root of design version <paramref name="variant"/>'s variant of a screen: an empty rectangle filling it.</summary>
    internal static SceneObject VariantRoot(SceneObject parent, int variant) => UiKit.Group(_variantNames[variant], parent);

    /// <summary>
    /// A screen's four variants (cobalt, fennel, juniper, saffron) under <paramref name="parent"/>, each kept from the
    /// last level while nobody saw it; only the build's design version starts active.
    /// </summary>
    private static InterfacePiece[] Variants(SceneObject parent, string screen, Func<SceneObject, int, InterfacePiece> build)
    {
        var v = new InterfacePiece[4];
        int chosen = ChosenVariant();
        for (int i = 0; i < 4; i++) v[i] = KeptPieces.Take(screen, i, parent, i == chosen, build);
        return v;
    }

    private static int ChosenVariant() => Config.DesignSettings.version switch
    {
        Corekit.Version.cobalt => 0,
        Corekit.Version.fennel => 1,
        Corekit.Version.juniper => 2,
        Corekit.Version.saffron => 3,
        _ => 1,
    };

    private static void BuildCoins() => Layer("Coins Layer", 4, CanvasType.Coins);

    private static void BuildLevel()
    {
        var layer = Layer("Level Layer", 5, CanvasType.Level);
        var variants = Variants(layer, "level", LevelVariants.Build);
        string level = CK.GetLevelText();
        foreach (var v in variants) v.Bind(level, default);
        Bind(layer.AddComponent<LevelScript>(), variants);
    }

    /// <summary>Puts the four variant roots (cobalt, fennel, juniper, saffron) into a layer controller.</summary>
    private static void Bind(VersionScreen screen, InterfacePiece[] variants)
    {
        screen.cobalt = variants[0].Root;
        screen.fennel = variants[1].Root;
        screen.juniper = variants[2].Root;
        screen.saffron = variants[3].Root;
    }

    private static void BuildGame(Corekit.GameScript controller, IReadOnlyList<RoadScript> roads)
    {
        var layer = Layer("Game Layer", 6, CanvasType.Game);

        // Progress line: one bar, a marker for the player's road and two computer roads.
        var line = UiKit.Box("ProgressLine", layer, new Vector2(0.5f, 1f), new Vector2(280f, 40f), new Vector2(0f, -175f));
        var bar = UiKit.Panel("Bar", line, UiKit.Centre, new Vector2(264f, 14f), Vector2.Zero, new Color(1f, 1f, 1f, 0.85f), 7f);
        // A dark rim keeps the white bar readable when a cloud drifts behind it.
        bar.OutlineWidth = 3f;
        bar.OutlineColor = new Color(_ink.R, _ink.G, _ink.B, 0.45f);
        var script = line.AddComponent<LineScript>();
        Transform Marker(string name, int road, float size)
        {
            var colour = Color.FromHsv(RaceLook.CrowdHues[road], 80f, 95f);
            var m = UiKit.Panel(name, line, UiKit.Centre, new Vector2(size, size), Vector2.Zero, colour, size * 0.5f);
            m.OutlineWidth = 4f;
            m.OutlineColor = Color.White;
            return m.Transform;
        }
        script.tr2 = Marker("Marker 2", 2, 26f);
        script.tr1 = Marker("Marker 1", 1, 26f);
        script.trYou = Marker("Marker You", 0, 36f);
        script.rY = roads.Count > 0 ? roads[0] : null;
        script.r1 = roads.Count > 1 ? roads[1] : null;
        script.r2 = roads.Count > 2 ? roads[2] : null;
        // With fewer roads (--roads) a marker with no road would stand still mid-bar as a phantom rival.
        script.tr1.SceneObject.SetActive(script.r1 != null);
        script.tr2.SceneObject.SetActive(script.r2 != null);

        // The popup in the middle of the screen; it rests invisible until a fuse step starts it.
        var popup = UiKit.Box("Popup", layer, UiKit.Centre, new Vector2(640f, 140f), new Vector2(0f, 170f));
        var group = popup.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var scaleObj = UiKit.Box("Scale", popup, UiKit.Centre, new Vector2(640f, 140f), Vector2.Zero);
        scaleObj.Transform.LocalScale = Vector3.Zero;
        // A soft dark pill keeps the white words readable over the pale stripes and the sky.
        var backing = UiKit.Box("Backing", scaleObj, UiKit.Centre, new Vector2(570f, 118f), Vector2.Zero).AddComponent<Image>();
        backing.Color = new Color(_ink.R, _ink.G, _ink.B, 0.32f);
        backing.SetCornerRadius(59f);
        backing.RaycastTarget = false;
        var text = UiKit.Label("Text", scaleObj, UiKit.Centre, new Vector2(640f, 140f), Vector2.Zero, "", 92f, Color.White);
        var speed = popup.AddComponent<SpeedText>();
        speed.trScale = scaleObj.Transform;
        speed.text = text;
        speed.cg = group;

        StageDots.Build(layer);
        // The variant roots hold only the end panels: the roots are new each level, the panels kept while unseen.
        var variants = new SceneObject[4];
        int chosen = ChosenVariant();
        for (int i = 0; i < 4; i++)
        {
            variants[i] = VariantRoot(layer, i);
            variants[i].SetActive(i == chosen);
        }
        string level = CK.GetLevelText();
        Action go = controller.Option;
        var records = new Corekit.GameScript.Version[4];
        for (int i = 0; i < 4; i++)
        {
            var win = KeptPieces.Take("win", i, variants[i], active: false, EndPanels.Win);
            win.Bind(level, new ReadOnlySpan<Action>(ref go));
            var lose = KeptPieces.Take("lose", i, variants[i], active: false, EndPanels.Lose);
            lose.Bind(level, new ReadOnlySpan<Action>(ref go));
            records[i] = new Corekit.GameScript.Version { version = variants[i], winPanel = win.Root, losePanel = lose.Root };
        }
        controller.cobalt = records[0];
        controller.fennel = records[1];
        controller.juniper = records[2];
        controller.saffron = records[3];
        controller.currentVersion = records[ChosenVariant()];
    }

    private static void BuildMenu()
    {
        var layer = Layer("Menu Layer", 10, CanvasType.Menu);
        var variants = Variants(layer, "menu", MenuVariants.Build);
        Bind(layer.AddComponent<MenuScript>(), variants);
    }

    private static void BuildSettings()
    {
        var layer = Layer("Settings Layer", 20, CanvasType.Settings);
        // Saved switched off, as the menu flow leaves it at the start: its screens wake the first time the
        // settings open, so a level where nobody opens them hands its screens on to the next level unused.
        layer.SetActive(false);
        // The controller first: its wake comes before the variants' own scripts.
        var script = layer.AddComponent<SettingsScript>();
        var variants = Variants(layer, "settings", SettingsVariants.Build);
        var options = SettingsVariants.Options(script);
        foreach (var v in variants) v.Bind(null, options);
        script.cobalt = ((SettingsVariants.Piece)variants[0]).Record;
        script.fennel = ((SettingsVariants.Piece)variants[1]).Record;
        script.juniper = ((SettingsVariants.Piece)variants[2]).Record;
        script.saffron = ((SettingsVariants.Piece)variants[3]).Record;
    }
}
