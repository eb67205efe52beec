namespace Engine;

/// <summary>How a path bends between its control points.</summary>
public enum SplineType
{
    /// <summary>Smooth curve through every point, tangents mirrored from the neighbours (centripetal Catmull-Rom).</summary>
    CatmullRom = 0,
    /// <summary>Uniform cubic B-spline: smoother, stays inside the control polygon, passes only through the ends.</summary>
    BSpline = 1,
    /// <summary>Cubic Bezier through every point using each point's own tangents.</summary>
    Bezier = 2,
    /// <summary>Straight lines between the points.</summary>
    Linear = 3,
}

/// <summary>How a point's two Bezier tangents relate.</summary>
public enum PathPointKind
{
    /// <summary>The outgoing tangent mirrors the incoming one.</summary>
    Smooth = 0,
    /// <summary>Both tangents are used as given.</summary>
    Broken = 1,
}

/// <summary>Where the samples of a path are placed.</summary>
public enum PathSampleMode
{
    /// <summary>A fixed number of samples per segment, evenly spaced in curve parameter.</summary>
    Default = 0,
    /// <summary>Samples evenly spaced by distance along the path.</summary>
    Uniform = 1,
}

/// <summary>Frame the control points of a path are stored in.</summary>
public enum PathSpace
{
    World = 0,
    /// <summary>Relative to the path's own scene object: the path moves with it.</summary>
    Local = 1,
}

/// <summary>When a path notices that its object moved and rebuilds itself.</summary>
public enum PathUpdateMode
{
    /// <summary>Checked every frame (and on every query).</summary>
    EveryFrame = 0,
    /// <summary>Only when <see cref="SplinePath.Rebuild"/> is called or the points change.</summary>
    Manual = 1,
}

public enum PathFollowMode
{
    /// <summary>Moves at <see cref="PathFollower.FollowSpeed"/> units per second along the path.</summary>
    Uniform = 0,
    /// <summary>Crosses the clip range in <see cref="PathFollower.FollowDuration"/> seconds.</summary>
    Time = 1,
}

public enum PathWrapMode
{
    /// <summary>Stops at the end.</summary>
    Default = 0,
    /// <summary>Jumps back to the start and goes on.</summary>
    Loop = 1,
    /// <summary>Turns back at either end.</summary>
    PingPong = 2,
}

public enum PathPhysicsMode
{
    /// <summary>Sets the transform in the frame update.</summary>
    Direct = 0,
    /// <summary>Moves in the physics step, through the object's rigid body when it has one.</summary>
    RigidBody = 1,
}

public enum PathDirection
{
    Forward = 1,
    Backward = -1,
}

public enum PathChannelKind
{
    /// <summary>The source mesh is bent along the path, repeated <see cref="PathChannel.Count"/> times.</summary>
    Extrude = 0,
}
