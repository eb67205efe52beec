using Corekit;
using Engine;

namespace Game.Scenes;

/// <summary>
/// One piece of the interface a level builds: a subtree (a screen's design variant, an end panel) and the
/// parts of it that belong to the level (its level words, the buttons that call the level's controllers).
/// </summary>
internal class InterfacePiece
{
    public InterfacePiece(SceneObject root)
    {
        Root = root;
        Mark = root.AddComponent<WakeMark>();
    }

    public SceneObject Root { get; }
    internal WakeMark Mark { get; }
    internal (string Screen, int Variant) Key { get; set; }
    internal DesignStamp Stamp { get; set; }

    /// <summary>Words that show the level ("LEVEL 3"); written by <see cref="Bind"/> each level.</summary>
    public Text? LevelWords { get; set; }

    /// <summary>Buttons whose callbacks are the level's own; wired by <see cref="Bind"/> each level, in this order.</summary>
    public List<ButtonScript> LevelButtons { get; } = new();

    /// <summary>
    /// Hands the piece this level's parts: the level words and one callback per level button. A new piece and a
    /// kept one both go through here, so they cannot drift apart.
    /// </summary>
    public void Bind(string? levelText, ReadOnlySpan<Action> callbacks)
    {
        if (LevelWords != null && levelText != null) LevelWords.Value = levelText;
        for (int i = 0; i < LevelButtons.Count && i < callbacks.Length; i++) KitButton.Wire(LevelButtons[i], callbacks[i]);
    }
}

/// <summary>Tells whether any component of a piece ever woke: only the piece's root can wake first.</summary>
internal sealed class WakeMark : Component
{
    public bool Woke { get; private set; }

    protected override void OnCreate() => Woke = true;
}

/// <summary>The design settings a piece's builder reads (button widths, card corners): a kept piece fits only the same.</summary>
internal readonly record struct DesignStamp(float SideScaling, UIColorDesign ColorDesign, UIShapeDesign ShapeDesign)
{
    public static DesignStamp Now =>
        new(Config.DesignSettings.sideScaling, Config.DesignSettings.uiColorDesign, Config.DesignSettings.uiShapeDesign);
}

/// <summary>
/// Keeps the interface pieces a level never showed (the three design versions not in use, a panel that never
/// opened, the settings screen and the pause note when nobody opened them) for the next level, instead of
/// building them again. A piece is kept only while none of its components ever woke, so it is still exactly as
/// its builder left it; a piece that woke goes with its scene. Between levels a kept piece waits, switched off,
/// in the persistent scene; the next level's builder takes it back at the point where it would build it, so the
/// tree has the same order. Kept pieces belong to one engine context.
/// </summary>
internal static class KeptPieces
{
    private sealed class PerRun
    {
        public readonly Dictionary<(string, int), InterfacePiece> Kept = new();
        public readonly List<InterfacePiece> Live = new();

        public PerRun() => SceneManager.SceneLeaving += Leaving;
    }

    private static PerRun R => EngineContext.Current.State<PerRun>();

    /// <summary>Pieces waiting for the next level (for tests).</summary>
    internal static int KeptCount => R.Kept.Count;

    /// <summary>
    /// The piece of <paramref name="screen"/> and <paramref name="variant"/> under <paramref name="parent"/>: the one
    /// kept from the last level if it fits, else a new one from <paramref name="build"/>. A piece that would be shown
    /// at once (active under an active parent) is always new, so its components wake with the scene as a new one's would.
    /// </summary>
    public static InterfacePiece Take(string screen, int variant, SceneObject parent, bool active,
        Func<SceneObject, int, InterfacePiece> build)
    {
        var r = R;
        var key = (screen, variant);
        var stamp = DesignStamp.Now;
        bool shownAtOnce = active && parent.ActiveInHierarchy;
        InterfacePiece piece;
        if (r.Kept.Remove(key, out var kept) && !shownAtOnce && kept.Stamp == stamp && !kept.Root.IsDestroyed)
        {
            piece = kept;
            piece.Root.Transform.SetParent(parent.Transform, false);
        }
        else
        {
            // A kept piece that does not fit is dropped for good, never handed out again.
            if (kept != null) SceneObject.Destroy(kept.Root);
            piece = build(parent, variant);
            piece.Key = key;
            piece.Stamp = stamp;
        }
        piece.Root.SetActive(active);
        r.Live.Add(piece);
        return piece;
    }

    private static void Leaving(Scene scene)
    {
        var r = R;
        for (int i = r.Live.Count - 1; i >= 0; i--)
        {
            var piece = r.Live[i];
            var root = piece.Root;
            if (!root.IsDestroyed && root.Scene != scene) continue;
            r.Live.RemoveAt(i);
            if (root.IsDestroyed || piece.Mark.Woke || r.Kept.ContainsKey(piece.Key)) continue;
            // Never woken, so switching it off runs nothing; the next level sets its own activity again.
            root.SetActive(false);
            root.Transform.SetParent(null, false);
            SceneObject.DontDestroyOnLoad(root);
            r.Kept[piece.Key] = piece;
        }
    }
}
