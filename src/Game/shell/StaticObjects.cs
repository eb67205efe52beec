using Engine;

namespace Corekit;

/// <summary>Switches between the menu, game and settings layouts of the game scene.</summary>
public class StaticObjects : Behaviour
{
    public static StaticObjects? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public StaticObjects? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    protected override void OnCreate() => scr = this;

    protected override void OnDestroy()
    {
        if (scr == this) scr = null;
    }

    public void OpenMenu() => Show(game: false, menu: true, settings: false, level: true, coins: true);

    public void OpenGame() => Show(game: true, menu: false, settings: false, level: true, coins: true);

    public void OpenSettings() => Show(game: false, menu: false, settings: true, level: false, coins: false);

    private static void Show(bool game, bool menu, bool settings, bool level, bool coins)
    {
        var layers = CanvasChecker.scr;
        if (layers == null)
        {
            Log.Warning("StaticObjects: no layer finder in this scene");
            return;
        }
        layers.game?.SetActive(game);
        layers.menu?.SetActive(menu);
        layers.settings?.SetActive(settings);
        layers.level?.SetActive(level);
        layers.coins?.SetActive(coins);
    }
}
