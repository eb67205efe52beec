/*
 * Holds the values that decide how the follower runs and steers. Path and height are read once
 * when the component starts, and speed, wrap and physics modes once when the run begins, so later
 * edits to those have no effect by themselves. The steering values are read during play.
 */
using Engine;

namespace TrackTools;

// Settings groups of the follower, created with their defaults and filled by the scene.
public sealed partial class ToolFollower
{
    /// <summary>
    /// OnlyForward stops on release and resumes on a press during the game; LeftRightMovement
    /// steers while the pointer is held; AutoMove does neither.
    /// </summary>
    public enum MoveMode { AutoMove = 0, OnlyForward = 1, LeftRightMovement = 2 }

    public enum SpeedOrDurationMode { Speed = 0, Time = 1 }

    public enum WrapMode { Default = 0, Loop = 1, PingPong = 2 }

    public enum PhysicsMode { Direct = 0, Body = 1 }

    public enum UpdateMode { EveryFrame = 0, EveryPhysicsStep = 1, AfterAllUpdates = 2 }

    public sealed class MainProperties
    {
        /// <summary>
        /// When this is empty or carries no SplinePath, the first registered path is used.
        /// </summary>
        [Setting("Put in the spline which should be followed if empty autofind in scene")]
        public SceneObject? splineObject;

        [Setting("Main movement of the follower -> auto / only forward / left and right")]
        public MoveMode currentMoveMode = MoveMode.AutoMove;

        [Setting("Switch follower behaviour -> has speed or finish lap in a certain time")]
        public SpeedOrDurationMode currentFollowModeTimeOrSpeed = SpeedOrDurationMode.Speed;

        /// <summary>
        /// currentFollowModeTimeOrSpeed decides whether this becomes the follow speed or the
        /// duration.
        /// </summary>
        [Setting("Time for a lap or speed of follower")]
        public float speedOrTimeValue = 1f;

        [Setting("Height of follower")]
        public float followerHeight;
    }

    public sealed class ExtraProperties
    {
        [Setting]
        public bool rotateWhileMoving = true;

        [Setting("If false every movement of the spline follower ends")]
        public bool followerAlive = true;

        /// <summary>
        /// Divided at start by the screen width over 720, so 80 becomes 40 at 1440 pixels and the
        /// same share of the screen steers equally.
        /// </summary>
        [Setting("Sensitivity of the player movement", Min = 0, Max = 300)]
        public float leftRightSensivity = 80f;

        /// <summary>
        /// When false, each press overwrites borderValue with half the generator's track width,
        /// provided exactly one scale mode is set and no own offset is used.
        /// </summary>
        [Setting("false = take borders of map scr true = own border value")]
        public bool useOwnBorders = true;

        [Setting("maximum of left right movement")]
        public float borderValue = 5f;

        [Setting("Defines end situation -> deafault ends -> ping pong goes back -> loop starts again")]
        public WrapMode currentWrapMode = WrapMode.Default;

        [Setting("Physics mode -> direct sets the position / body moves the rigidbody")]
        public PhysicsMode currentPhysicsMode = PhysicsMode.Direct;
    }

    /// <summary>Carried as settings only: the follower always starts at 2.5 % and runs to the path's end.</summary>
    public sealed class EffectiveRange
    {
        [Setting("Procentual start point of the path which the follower follow", Min = 0, Max = 1)]
        public float startClipRange;

        [Setting("Procentual end point of the path which the follower follow", Min = 0, Max = 1)]
        public float EndClipRange;
    }

    /// <summary>Carried as settings only: the follower moves in the frame update, on the main thread.</summary>
    public sealed class Performance
    {
        [Setting("Changing the Update Mode")]
        public UpdateMode currentUpdateMode = UpdateMode.EveryFrame;

        [Setting("If enabled slower loading but better performing on very large splines")]
        public bool multithreaded;
    }
}
