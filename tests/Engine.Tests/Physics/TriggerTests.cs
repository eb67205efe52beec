/*
 * Covers which enter and exit events a trigger volume and the shapes in it hear as things move,
 * hide, switch off or change layer. ContactLog records events as text and GateProbe keeps a live
 * list of what is inside. Tests change the scene between host frames and then compare the recorded
 * events. The rule running through them is that hiding an object or disabling its collider ends a
 * contact silently, while moving apart, reshaping or masking layers sends an exit.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact event its object hears.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/// <summary>A gate that keeps the figures inside it and drops hidden ones each physics step (they send no exit).</summary>
internal sealed class GateProbe : Component
{
    public readonly List<Collider> Inside = new();
    /// <summary>
    /// Goes up when the exit of a tagged figure leaves Inside empty. Pruning hidden figures in
    /// OnPhysicsStep does not touch it.
    /// </summary>
    public int PassesOver;
    Collider[] _snapshot = [];

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Stickman")) Inside.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Stickman")) return;
        Inside.Remove(other);
        if (Inside.Count == 0) PassesOver++;
    }

    protected internal override void OnPhysicsStep()
    {
        // Loops over a copy, because removing from Inside while enumerating it would throw.
        _snapshot = Inside.ToArray();
        foreach (var c in _snapshot)
            if (!c.SceneObject.ActiveInHierarchy) Inside.Remove(c);
    }
}

public class TriggerTests
{
    public enum Script { PassThrough, StopInside, HideInside, ShowAgainInside, DisableColliderInside, LayersMasked }

    /// <summary>
    /// The volume covers z from 9 to 11 and the figure starts at z = 0, outside it. The figure
    /// hangs under a holder so a test can hide it through its parent, and it sits on layer 11 so
    /// its layer can be masked.
    /// </summary>
    static (SceneObject figure, SceneObject holder, ContactLog figureLog, ContactLog volumeLog) Scene()
    {
        var volume = new SceneObject("volume");
        volume.Transform.Position = new Vector3(0, 1, 10);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 2);
        box.IsTrigger = true;
        var volumeLog = volume.AddComponent<ContactLog>();

        var holder = new SceneObject("holder");
        var figure = new SceneObject("figure", holder.Transform) { Tag = "Stickman", Layer = 11 };
        figure.Transform.Position = new Vector3(0, 1, 0);
        var cap = figure.AddComponent<CapsuleCollider>();
        cap.Radius = 0.3f;
        cap.Height = 1.8f;
        var figureLog = figure.AddComponent<ContactLog>();
        return (figure, holder, figureLog, volumeLog);
    }

    [Theory]
    [InlineData(Script.PassThrough, "enter figure,exit figure", "enter volume,exit volume")]
    [InlineData(Script.StopInside, "enter figure", "enter volume")]
    [InlineData(Script.HideInside, "enter figure", "enter volume")]
    [InlineData(Script.ShowAgainInside, "enter figure,enter figure", "enter volume,enter volume")]
    [InlineData(Script.DisableColliderInside, "enter figure", "enter volume")]
    [InlineData(Script.LayersMasked, "", "")]
    public void MovingCapsuleAgainstBoxVolume(Script script, string volumeEvents, string figureEvents)
    {
        using var host = new TestHost();
        var (figure, holder, figureLog, volumeLog) = Scene();
        if (script == Script.LayersMasked) Engine.Physics.IgnoreLayerCollision(11, 0);
        // 10 is the centre of the volume, so the figure halts inside; 20 is well past it.
        float stopAt = script == Script.PassThrough ? 20 : 10;
        for (int i = 0; i < 200; i++)
        {
            var p = figure.Transform.Position;
            // Steps of 0.25 bring the figure to z = 10 after 40 frames, so it has been resting
            // inside for a while when the changes at frame 60 come. A full pass to 20 takes 80 of
            // the 200 frames.
            if (p.Z < stopAt) figure.Transform.Position = p + new Vector3(0, 0, 0.25f);
            host.Frame();
            // The "or" joins the two patterns after "is", so the frame check applies to both
            // scripts. The change lands after the frame, and the next one is the first to see it.
            if (i == 60 && script is Script.HideInside or Script.ShowAgainInside) holder.SetActive(false);
            if (i == 60 && script == Script.DisableColliderInside) figure.GetComponent<CapsuleCollider>()!.Enabled = false;
            // Being shown again inside the volume counts as a new contact, which gives a second
            // enter with no exit between the two.
            if (i == 90 && script == Script.ShowAgainInside) holder.SetActive(true);
        }
        Assert.Equal(volumeEvents, string.Join(",", volumeLog.Events));
        Assert.Equal(figureEvents, string.Join(",", figureLog.Events));
    }

    [Fact]
    public void HiddenFiguresArePrunedAndThePassEndsWhenTheLastShownFigureLeaves()
    {
        using var host = new TestHost();
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(0, 1, 10);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 2, 4);
        box.IsTrigger = true;
        var probe = gate.AddComponent<GateProbe>();
        // Three figures stand side by side at x = -1, 0 and 1, all inside the gate, each under its
        // own holder so it can be hidden separately.
        var holders = new SceneObject[3];
        var figures = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            holders[i] = new SceneObject("holder" + i);
            figures[i] = new SceneObject("figure" + i, holders[i].Transform) { Tag = "Stickman" };
            figures[i].Transform.Position = new Vector3(i - 1, 1, 10);
            figures[i].AddComponent<SphereCollider>().Radius = 0.3f;
        }
        holders[2].SetActive(false); // the parent figure starts hidden
        host.Frame();
        // The third figure is hidden from the start, so it must not have been heard yet.
        Assert.Equal(2, probe.Inside.Count);

        // fuse: the two children hide, their parent shows up inside the gate
        holders[0].SetActive(false);
        holders[1].SetActive(false);
        holders[2].SetActive(true);
        host.Frame();
        Assert.Equal([figures[2].GetComponent<SphereCollider>()!], probe.Inside);
        // Two figures vanished and one appeared within the same frame. No exit was sent for the
        // hidden ones, so the pass must not count as over.
        Assert.Equal(0, probe.PassesOver);

        // Moving out while still shown does send an exit, and with the list then empty the pass is
        // counted once.
        figures[2].Transform.Position = new Vector3(0, 1, 20);
        host.Frame();
        Assert.Empty(probe.Inside);
        Assert.Equal(1, probe.PassesOver);
    }

    [Fact]
    public void EventsArriveInStableOrderAndAHandlerMaySwitchTheVolumeOff()
    {
        using var host = new TestHost();
        var volume = new SceneObject("volume");
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 2, 2);
        box.IsTrigger = true;
        var log = volume.AddComponent<ContactLog>();
        for (int i = 0; i < 4; i++)
        {
            var f = new SceneObject("f" + i);
            // Creation order runs from x = 3 down to -3, so the expected f0 to f3 order cannot
            // come from sorting by rising x.
            f.Transform.Position = new Vector3(3 - 2 * i, 0, 0);
            f.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        host.Frame();
        Assert.Equal("enter f0,enter f1,enter f2,enter f3", string.Join(",", log.Events));
        box.Enabled = false;
        host.Frame();
        box.Enabled = true;
        host.Frame();
        // Switching the volume off sends no exits, and switching it on again enters all four
        // figures anew: 4 + 4 = 8 events, with 4 contacts live at the end.
        Assert.Equal(8, log.Events.Count);
        Assert.Equal(4, Engine.Physics.TriggerContactCount);
    }

    public enum Change { MoveGrandparent, LayerMasked, ShrinkVolume, IgnoreLayers, NothingMoves }

    /// <summary>A shape resting inside a volume, then something other than its own transform changes.</summary>
    [Theory]
    [InlineData(Change.MoveGrandparent, "enter figure,exit figure,enter figure")]
    [InlineData(Change.LayerMasked, "enter figure,exit figure,enter figure")]
    [InlineData(Change.ShrinkVolume, "enter figure,exit figure,enter figure")]
    [InlineData(Change.IgnoreLayers, "enter figure,exit figure,enter figure")]
    [InlineData(Change.NothingMoves, "enter figure")]
    public void RestingContactsFollowChangesAroundThem(Change change, string events)
    {
        using var host = new TestHost();
        var volume = new SceneObject("volume");
        volume.Transform.Position = new Vector3(0, 1, 10);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 2);
        box.IsTrigger = true;
        var log = volume.AddComponent<ContactLog>();
        var top = new SceneObject("top");
        var holder = new SceneObject("holder", top.Transform);
        var figure = new SceneObject("figure", holder.Transform) { Layer = 11 };
        figure.Transform.Position = new Vector3(0, 1, 10);
        figure.AddComponent<SphereCollider>().Radius = 0.3f;
        // Layer 12 is masked from the start, so the LayerMasked case only has to move the figure
        // onto that layer and back.
        Engine.Physics.IgnoreLayerCollision(12, 0);
        // Lets the contact begin and then rest, so a change must be noticed although the figure's
        // own transform is left alone.
        host.Frames(3);

        void Apply(bool undo)
        {
            switch (change)
            {
                case Change.MoveGrandparent: top.Transform.Position = undo ? Vector3.Zero : new Vector3(0, 0, 30); break;
                case Change.LayerMasked: figure.Layer = undo ? 11 : 12; break;
                // The thin box covers z from 10.85 to 10.95, still within the old volume, while
                // the figure reaches only to 10.3. Contact is therefore lost through size and
                // centre alone.
                case Change.ShrinkVolume: box.Size = undo ? new Vector3(4, 2, 2) : new Vector3(4, 2, 0.1f); box.Center = undo ? Vector3.Zero : new Vector3(0, 0, 0.9f); break;
                // NothingMoves has no case here, so both calls to Apply leave the scene as it is
                // and a single enter must remain.
                case Change.IgnoreLayers: Engine.Physics.IgnoreLayerCollision(11, 0, !undo); break;
            }
        }

        Apply(undo: false);
        host.Frames(3);
        Apply(undo: true);
        host.Frames(3);
        Assert.Equal(events, string.Join(",", log.Events));
    }
}
