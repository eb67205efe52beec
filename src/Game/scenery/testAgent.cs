using Engine;

namespace Scenery;

/// <summary>A tester's aid: a tap on the ground sends this object's navigation agent there.</summary>
public class testAgent : Behaviour
{
    private NavAgent? _agent;

    protected override void OnUpdate()
    {
        _agent ??= GetComponent<NavAgent>();
        if (_agent == null) return;
        if (Input.PointerDown && Camera.Main is { } cam &&
            Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit))
            _agent.SetDestination(hit.Point);
        // Only a link being crossed has an end point; without one there is nothing to arrive at.
        var link = _agent.CurrentOffMeshLinkData;
        if (link.Valid && System.Numerics.Vector3.Distance(Transform.Position, link.EndPos) <= 0f) Log.Info("AA");
    }
}
