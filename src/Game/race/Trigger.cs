using Engine;

namespace Race;

/// <summary>The marker before a gate that tells a computer road to start matching it; fires once.</summary>
public class Trigger : Behaviour
{
    public RoadScript? road;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || road == null || !other.CompareTag(Obstacle.FigureTag)) return;
        road.SetCheck(true);
        Enabled = false;
        SceneObject.SetActive(false);
    }
}
