using System.Numerics;

namespace Engine;

/// <summary>
/// What a <see cref="Transform"/> and its object hold besides their identity (the object's components live here
/// too). Destroyed transforms give theirs back to the engine context's pool; every transform of the next scene
/// takes one from it instead of growing the heap.
/// </summary>
internal sealed class TransformState
{
    public Component[] Components = [];
    public int ComponentCount;
    public Transform[] Children = [];
    public int ChildCount;
    public Transform? Parent;
    public ITransformWatcher? FirstWatcher;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;
    public Matrix4x4 LocalToWorld;
    public Quaternion WorldRotation;
    public Vector3 LossyScale;
    public Matrix4x4 Inverse;
    public bool InverseValid;
    public bool Dirty;
    public int Version;
    /// <summary>The shared state of destroyed transforms: read only, a write first swaps in a fresh state.</summary>
    public bool Dead;
    // For a part of a kept template instance: the instance, how many of the object's first components its build
    // made, and while the build lays the instance out again, the next child and component it hands back (else -1).
    public KeptInstance? Kept;
    public int KeptParts;
    public int NextChild = -1, NextPart = -1;

    private TransformState() => Reset();

    private void Reset()
    {
        Components = [];
        ComponentCount = 0;
        Children = [];
        ChildCount = 0;
        Parent = null;
        FirstWatcher = null;
        LocalPosition = Vector3.Zero;
        LocalRotation = Quaternion.Identity;
        LocalScale = Vector3.One;
        LocalToWorld = Matrix4x4.Identity;
        WorldRotation = Quaternion.Identity;
        LossyScale = Vector3.One;
        Inverse = Matrix4x4.Identity;
        InverseValid = false;
        Dirty = true;
        Version = 0;
        Kept = null;
        KeptParts = 0;
        NextChild = NextPart = -1;
    }

    // A few scenes' worth; past it states go to the collector.
    private const int Limit = 16384;

    private sealed class Pool
    {
        public readonly Stack<TransformState> Free = new();
        // clean, so reading it never writes
        public readonly TransformState Dead = new() { Dead = true, Dirty = false, InverseValid = true };
    }

    private static Pool P => EngineContext.Current.State<Pool>();

    public static TransformState DeadState => P.Dead;

    /// <summary>A fresh state that is not the pool's (a destroyed transform written to again).</summary>
    public static TransformState Fresh() => new();

    public static TransformState Rent() => P.Free.TryPop(out var s) ? s : new TransformState();

    /// <summary>Takes back the state of a destroyed transform, detached and without children.</summary>
    public static void Return(TransformState s)
    {
        SpareList.Release(ref s.Children, ref s.ChildCount);
        SpareList.Release(ref s.Components, ref s.ComponentCount);
        s.Reset();
        var p = P;
        if (p.Free.Count < Limit) p.Free.Push(s);
    }
}
