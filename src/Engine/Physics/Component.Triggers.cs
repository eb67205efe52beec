namespace Engine;

// The trigger hooks belong to physics, which calls them; the frame loop never does.
public abstract partial class Component
{
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
}
