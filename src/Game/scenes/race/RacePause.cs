using System.Numerics;
using Corekit;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// Esc during a race pauses it: game time stops and a PAUSED note covers the race; Esc or a tap
/// resumes. Menus and panels keep Esc for the settings.
/// </summary>
public class RacePause : Behaviour
{
    public SceneObject? note;

    public bool Paused { get; private set; }

    // The frame the pause began: its own key press must not end it again in the same frame.
    private int _pausedAt = -1;
    private int _frame;

    protected override void OnStart() => note?.SetActive(false);

    protected override void OnUpdate()
    {
        _frame++;
        if (!Paused)
        {
            if (CK.isGame && (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.GamepadStart))) Pause();
            return;
        }
        // A level that ended some other way (the developer tools) takes the pause with it.
        if (!CK.isGame || (_frame != _pausedAt && (Input.KeyDown(Key.Escape) || Input.PointerDown || PadResumes()))) Resume();
    }

    private static bool PadResumes() => Input.KeyDown(Key.GamepadStart) || Input.KeyDown(Key.GamepadA);

    public void Pause()
    {
        Paused = true;
        _pausedAt = _frame;
        Time.TimeScale = 0f;
        GameSound.SetPaused(true);
        note?.SetActive(true);
        Log.Info("Race paused");
    }

    public void Resume()
    {
        Paused = false;
        Time.TimeScale = 1f;
        GameSound.SetPaused(false);
        note?.SetActive(false);
        // The resuming press is where a slide starts from, not a slide from the last one before the pause.
        foreach (var road in RoadScript.list) road.yPosition = Input.PointerPosition.Y;
        Log.Info("Race resumed");
    }

    protected override void OnDestroy()
    {
        if (!Paused) return;
        Time.TimeScale = 1f;
        GameSound.SetPaused(false);
    }

    /// <summary>The note over the race, saved hidden: a level without a pause hands it on to the next level unused.</summary>
    public static void Build()
    {
        var layer = UiKit.Layer("Pause Layer", 40);
        var pause = layer.AddComponent<RacePause>();
        pause.note = KeptPieces.Take("pause", 0, layer, active: false, Note).Root;
    }

    /// <summary>A dim cover that takes the resuming tap, and the word itself.</summary>
    private static InterfacePiece Note(SceneObject layer, int variant)
    {
        var note = UiKit.Group("Paused", layer);
        var piece = new InterfacePiece(note);
        ShellUi.Image(note, new Color(0.02f, 0.04f, 0.12f, 0.55f), 0f, catchesTaps: true);
        UiKit.Label("Word", note, UiKit.Centre, new Vector2(640f, 160f), new Vector2(0f, 60f), "PAUSED", 120f, Color.White);
        UiKit.Label("Hint", note, UiKit.Centre, new Vector2(640f, 60f), new Vector2(0f, -50f), "Esc or tap to go on", 40f,
            new Color(1f, 1f, 1f, 0.85f));
        return piece;
    }
}
