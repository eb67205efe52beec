using System.Numerics;
using Corekit;
using Engine;
using Race;

namespace Game.Autoplay;

/// <summary>
/// Plays the game through the same pointer a player uses: accepts the privacy dialog, taps outside the
/// interface to start, slides to the lowest formation the next gate accepts, and presses the win
/// panel's button. The host calls <see cref="BeforeFrame"/> before every engine frame.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Extra pixels beyond one step's travel, so each move certainly counts as a step.</summary>
    private const float StepMargin = 6f;

    private readonly int _levelsToWin;
    private bool _held;
    private Vector2 _pointer;
    private int _releaseIn;
    private int _slideSteps;
    private float _slideDirection;
    private Corekit.GameScript? _countedPanelOf;
    private int _waitFrames;
    private Corekit.GameScript? _settlingFor;
    private int _settleFrames;

    /// <summary>Frames to look at a fresh level before the first tap, as a player would (the track finishes setting up).</summary>
    public const int SettleFrames = 75;

    /// <param name="levelsToWin">Quit after this many won levels; 0 plays on for ever.</param>
    public AutoplayBot(int levelsToWin = 0) => this._levelsToWin = Math.Max(0, levelsToWin);

    public int LevelsWon { get; private set; }

    /// <summary>True once the bot has asked the app to quit after its last level.</summary>
    public bool Done { get; private set; }

    public void BeforeFrame()
    {
        if (Done) { Feed(false, _pointer); return; }
        if (_waitFrames > 0) { _waitFrames--; Feed(false, _pointer); return; }
        if (_held && _slideSteps > 0) { ContinueSlide(); return; }
        if (_held)
        {
            if (--_releaseIn <= 0) Feed(false, _pointer);
            else Feed(true, _pointer);
            return;
        }

        if (DialogButton() is { } accept) { Tap(accept); return; }

        var screen = Corekit.GameScript.scr;
        if (screen == null || !GameScript.gameReady) { Feed(false, _pointer); return; }

        if (!CK.isGame)
        {
            if (Values.levelCompleted is null)
            {
                if (!ReferenceEquals(_settlingFor, screen)) { _settlingFor = screen; _settleFrames = 0; }
                if (++_settleFrames < SettleFrames) return;
                if (OpenSpot() is { } spot) Tap(spot);
                return;
            }
            var panel = Values.levelCompleted == true ? screen.currentVersion.winPanel : screen.currentVersion.losePanel;
            if (panel is not { ActiveInHierarchy: true }) return;
            if (Values.levelCompleted == true && !ReferenceEquals(_countedPanelOf, screen))
            {
                _countedPanelOf = screen;
                LevelsWon++;
                if (_levelsToWin > 0 && LevelsWon >= _levelsToWin)
                {
                    Done = true;
                    App.Quit();
                    return;
                }
            }
            if (ButtonOn(panel) is { } button) Tap(button);
            // The panel pops in and the fade takes its time; do not hammer the button.
            _waitFrames = 30;
            return;
        }

        PlanSlide();
    }

    private void PlanSlide()
    {
        var road = RoadScript.PlayerRoad();
        if (road == null || road.feverMode || !road.AI) return;
        var gate = NextGate(road);
        if (gate == null) return;
        int target = gate.LowestStage;
        if (target == 0 || target == road.currentStage) return;
        // Fusing (a lower stage) is a slide up; screen y grows upward.
        int steps = Math.Abs(road.currentStage - target);
        _slideDirection = target < road.currentStage ? 1f : -1f;
        _slideSteps = steps;
        float travel = (road.sensitivityValue + StepMargin) * steps;
        float startY = _slideDirection > 0 ? Input.ScreenHeight * 0.5f - travel * 0.5f : Input.ScreenHeight * 0.5f + travel * 0.5f;
        _pointer = new Vector2(Input.ScreenWidth * 0.5f, startY);
        _held = true;
        Feed(true, _pointer);
    }

    private void ContinueSlide()
    {
        var road = RoadScript.PlayerRoad();
        float step = (road?.sensitivityValue ?? Input.ScreenHeight * 100f / 1280f) + StepMargin;
        _pointer += new Vector2(0f, step * _slideDirection);
        _slideSteps--;
        if (_slideSteps == 0) _releaseIn = 1;
        Feed(true, _pointer);
    }

    private void Tap(Vector2 at)
    {
        _pointer = at;
        _held = true;
        _releaseIn = 1;
        Feed(true, at);
    }

    private void Feed(bool down, Vector2 at)
    {
        _held = down;
        Input.FeedPointer(down, at);
    }

    /// <summary>The first gate of the player's road that its crowd has not passed yet.</summary>
    public static Obstacle? NextGate(RoadScript road)
    {
        foreach (var gate in road.obstacleOrder)
        {
            if (gate == null || gate.IsDestroyed) continue;
            bool passed = !gate.Enabled || gate.collider is { Enabled: false };
            if (!passed) return gate;
        }
        return null;
    }

    private static Vector2? DialogButton() =>
        PlatformServices.AlertDialog is DesktopAlertDialog { OpenCount: > 0 } dialog ? dialog.ButtonCenter(true) : null;

    /// <summary>A point in the middle band of the screen that no interface element covers.</summary>
    private static Vector2? OpenSpot()
    {
        for (float y = 0.45f; y < 0.8f; y += 0.05f)
        {
            var p = new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * y);
            if (!EventSystem.IsPointerOverUI(p)) return p;
        }
        return null;
    }

    // Scratch of one call; per thread, as bots of tests side by side look at the same moment.
    [ThreadStatic] private static List<ButtonClick>? _buttons;

    private static Vector2? ButtonOn(SceneObject panel)
    {
        var buttons = _buttons ??= new();
        buttons.Clear();
        panel.GetComponentsInChildren(buttons);
        Vector2? found = null;
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled) continue;
            var r = RectTransform.Of(b.SceneObject).ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            found = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            break;
        }
        // the list keeps no scene of this run alive
        buttons.Clear();
        return found;
    }
}
