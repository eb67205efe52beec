namespace Corekit;

/// <summary>Controller of the menu layer: shows the design version's menu whenever the layer opens.</summary>
public class MenuScript : VersionScreen
{
}
