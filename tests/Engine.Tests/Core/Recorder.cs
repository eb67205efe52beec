/*
 * Turns lifecycle callbacks into "Id.what" lines in a list that several components can share, so a
 * test reads their relative order from one place. Journal and Id are looked up at each call, so
 * they must be set before the calls a test wants to see.
 */
namespace Engine.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "r";
    public Action<Recorder>? OnUpdateDo { get; set; }

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate()
    {
        Note("update");
        // Runs after the note, so whatever the hook journals follows this update's own line.
        OnUpdateDo?.Invoke(this);
    }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDestroy() => Note("destroy");
}
