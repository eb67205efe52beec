using Engine;

namespace Corekit;

/// <summary>
/// The in-game screen controller: shows the design version's game layer, counts race time and opens
/// the win or lose panel after the level has ended.
/// </summary>
public class GameScript : Behaviour, IGameScreen
{
    /// <summary>One design variant: its game-layer content and its two end panels.</summary>
    public class Version
    {
        public SceneObject? version;
        public SceneObject? winPanel;
        public SceneObject? losePanel;
    }

    public static GameScript? scr { get => PerRun.scr; set => PerRun.scr = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public GameScript? scr;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    public Version currentVersion = new();
    public Version cobalt = new();
    public Version saffron = new();
    public Version fennel = new();
    public Version juniper = new();

    protected override void OnCreate()
    {
        scr = this;
        ShellLinks.gameScreen = this;
        // A tap in the moment between the finish and the panel may have raised the flag in the old scene.
        CK.isGame = false;
        RunStats.CurrentLevel = Values.currentLevel;
    }

    protected override void OnDestroy()
    {
        Values.neededTime = 0f;
        Values.levelCompleted = null;
        Values.fillBar = 0f;
        // A level left in fever must not keep burning in the next scene.
        GameSound.SetFeverLoop(false);
        if (scr == this) scr = null;
        if (ReferenceEquals(ShellLinks.gameScreen, this)) ShellLinks.gameScreen = null;
    }

    public void StartGame()
    {
        StaticObjects.scr?.OpenGame();
        switch (Config.DesignSettings.version)
        {
            case Corekit.Version.cobalt: currentVersion = cobalt; break;
            case Corekit.Version.fennel: currentVersion = fennel; break;
            case Corekit.Version.juniper: currentVersion = juniper; break;
            case Corekit.Version.saffron: currentVersion = saffron; break;
        }
        cobalt.version?.SetActive(false);
        saffron.version?.SetActive(false);
        juniper.version?.SetActive(false);
        fennel.version?.SetActive(false);
        currentVersion.version?.SetActive(true);
    }

    protected override void OnLateUpdate()
    {
        if (CK.isGame) Values.neededTime += Time.UnscaledDeltaTime;
    }

    public void End(float delay)
    {
        // No delay: the panel opens in this very call, not a frame later.
        if (delay > 0f) StartTask(EndAfter(delay));
        else ShowEndPanel();
    }

    private IEnumerator<Wait> EndAfter(float delay)
    {
        yield return Wait.RealSeconds(delay);
        ShowEndPanel();
    }

    private void ShowEndPanel()
    {
        switch (Values.levelCompleted)
        {
            case true:
                CK.AddLevel();
                RunStats.LevelsWon++;
                RunStats.CurrentLevel = Values.currentLevel;
                currentVersion.winPanel?.SetActive(true);
                GameSound.Play(GameSound.Win);
                break;
            case false:
                currentVersion.losePanel?.SetActive(true);
                GameSound.Play(GameSound.Lose);
                break;
        }
        CanvasChecker.scr?.level?.SetActive(false);
        // The panels without a card would show a fuse or fever popup of the last moment through their text.
        Race.SpeedText.scr?.Rest();
    }

    /// <summary>Fades out and loads the game scene again; bound to the end panels' buttons.</summary>
    public void Option() => CK.LoadScene(-1);
}
