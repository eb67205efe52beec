namespace Engine;

public sealed record AlertButton(string Label, Action OnPress);

/// <summary>What a native alert shows: a title, a message and up to two buttons.</summary>
public sealed record AlertRequest(string Title, string Message, AlertButton? Positive, AlertButton? Neutral);

/// <summary>
/// A modal alert. Pressing a button closes it and runs that button's action exactly once, on the
/// main thread. An alert shown while another is open goes on top of it.
/// </summary>
public interface IAlertDialog
{
    void Show(AlertRequest request);

    /// <summary>How many alerts are open now.</summary>
    int OpenCount { get; }
}

/// <summary>For tests: keeps the open alerts; the test presses their buttons.</summary>
public sealed class RecordingAlertDialog(PlatformJournal? journal = null) : IAlertDialog
{
    private readonly List<AlertRequest> _open = new();

    public List<AlertRequest> Shown { get; } = new();
    public int OpenCount => _open.Count;
    public AlertRequest? Top => _open.Count > 0 ? _open[^1] : null;

    public void Show(AlertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Shown.Add(request);
        _open.Add(request);
        journal?.Add($"alert '{request.Title}'");
    }

    /// <summary>Presses the positive button of the top alert; false when none is open.</summary>
    public bool PressPositive() => Press(a => a.Positive);

    public bool PressNeutral() => Press(a => a.Neutral);

    private bool Press(Func<AlertRequest, AlertButton?> pick)
    {
        if (Top is not { } top || pick(top) is not { } button) return false;
        _open.RemoveAt(_open.Count - 1);
        journal?.Add($"alert press '{button.Label}'");
        button.OnPress();
        return true;
    }
}
