using Engine;

namespace Scenery;

/// <summary>An empty marker for the start or end object of a test setup.</summary>
public class StartEnd : Behaviour
{
}
