/*
 * Shows race progress by placing each road's marker along a 240-unit line every frame, from that
 * road's follower percentage.
 */
using System.Numerics;
using Engine;

namespace Race;

/// <summary>The race progress line: one marker each for the player's road and two computer roads.</summary>
public class LineScript : Behaviour
{
    public const float HalfLength = 120f;

    public Transform? trYou;
    public Transform? tr1;
    public Transform? tr2;
    public RoadScript? rY;
    public RoadScript? r1;
    public RoadScript? r2;

    protected override void OnUpdate() => SetPositions();

    public void SetPositions()
    {
        Place(trYou, rY);
        Place(tr1, r1);
        Place(tr2, r2);
    }

    private static void Place(Transform? marker, RoadScript? road)
    {
        // A marker whose road or follower is missing keeps its last position.
        if (marker == null || road?.roadFollower == null) return;
        float p = (float)road.roadFollower.Percent;
        // Percent 0 lands at x = -120, 0.5 at 0 and 1 at 120.
        marker.LocalPosition = new Vector3(-HalfLength + 2f * HalfLength * p, 0f, 0f);
    }
}
