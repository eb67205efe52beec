namespace Corekit;

/// <summary>Controller of the level layer: shows the design version's level display whenever the layer opens.</summary>
public class LevelScript : VersionScreen
{
}
