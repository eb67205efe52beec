using Engine;

namespace Scenery;

/// <summary>An empty marker a tester can put on any object to find it again.</summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public class test : Behaviour
#pragma warning restore CS8981
{
}
