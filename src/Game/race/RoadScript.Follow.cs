/*
 * Moves the crowd along the road each frame while the race runs. The follower carries the slots,
 * and each shown figure's agent chases its own slot. When a gate sets stop, follower and figures
 * are pinned to the entry point that the gate recorded.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Race;

// The road: following.
public partial class RoadScript
{
    public void CheckFollow()
    {
        if (roadFollower == null) return;
        if (stop)
        {
            roadFollower.Follow = false;
            roadFollower.SetPercent(enterPercent);
            for (int i = 0; i < stickmans.Count; i++)
            {
                var entry = stickmans[i];
                if (!IsShown(i) || entry.stickman is not { } fig) continue;
                fig.AnimationRun(false);
                fig.SetAgentEnabled(false);
                // Each figure keeps its slot's lane; only height and Z come from the entry point.
                float laneX = entry.cube != null ? entry.cube.Transform.Position.X : fig.Transform.Position.X;
                fig.Transform.Position = new Vector3(laneX, enterPosition.Y, enterPosition.Z);
                fig.SetAgentEnabled(true);
            }
            return;
        }

        roadFollower.Follow = true;
        float b = Formation.BaseSpeed(speedDefault, currentStage, feverMode, feverSpeed);
        for (int i = 0; i < stickmans.Count; i++)
        {
            var entry = stickmans[i];
            if (entry.stickman is not { } fig) continue;
            if (!IsShown(i))
            {
                // Hidden figures wait at the last position noted for a shown one.
                fig.Transform.Position = currentPos;
                continue;
            }
            var agent = fig.Agent;
            if (agent == null) continue;
            float r = agent.RemainingDistance;
            // Stragglers speed up: at base 5.75, a distance of 4 gives 6.75. Distances up to 1, or
            // from FarAway on, use the base speed.
            agent.Speed = r < FarAway && r > 1f ? b + r * 0.25f : b;
            roadFollower.FollowSpeed = b;
            fig.animator?.SetFloat("Flaut", agent.Speed / roadFollower.FollowSpeed);
            fig.AnimationRun(true);
            if (entry.cube != null) agent.Destination = entry.cube.Transform.Position;
            var v = agent.Velocity;
            v.Y = 0f;
            currentPos = fig.Transform.Position;
            // A standing figure keeps its heading, since normalizing a zero vector gives NaN.
            if (v != Vector3.Zero) fig.Transform.LookAt(fig.Transform.Position + Vector3.Normalize(v));
        }
    }
}
