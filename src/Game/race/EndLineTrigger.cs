using Engine;

namespace Race;

/// <summary>A road's finish: the first figure of its crowd to arrive stops the road.</summary>
public class EndLineTrigger : Behaviour
{
    public RoadScript? road;
    private bool _done;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_done || road == null || !other.CompareTag(Obstacle.FigureTag)) return;
        _done = true;
        Log.Info("Ende");
        road.Ende();
        if (other.GetComponent<StickmanScript>() is { } fig)
        {
            fig.psFire?.Stop();
            fig.speedParticle?.Stop();
        }
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        Enabled = false;
    }
}
