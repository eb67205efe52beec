using Engine;
using Race;

namespace Game.Scenes;

/// <summary>Lays a gate-approach marker's chevrons flat on its road, wherever the marker itself stands.</summary>
public class MarkerPaint : Behaviour
{
    public Transform? paint;

    protected override void OnStart()
    {
        var path = GetComponent<Trigger>()?.road?.roadPath;
        if (paint == null || path == null) return;
        var onTrack = path.Project(Transform.Position);
        paint.Position = onTrack.Position + onTrack.Up * 0.04f;
        paint.Rotation = onTrack.Rotation;
    }
}
