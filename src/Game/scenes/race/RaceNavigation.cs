using Engine;

namespace Game.Scenes;

/// <summary>
/// The two agent types of the race: "1" for ordinary figures, which go around breakable blocks, and
/// "Fever" for the burning figure, whose ground keeps the blocks so it runs straight through them.
/// </summary>
internal static class RaceNavigation
{
    public const string NormalAgent = "1";
    public const string FeverAgent = "Fever";

    public static void RegisterAgentTypes()
    {
        foreach (var name in new[] { NormalAgent, FeverAgent })
        {
            var s = NavAgentTypes.Register(name);
            s.Radius = 0.18f;
            s.Height = 1.8f;
            // The track's height steps (5 up or down over 5 along, 45 degrees) are steeper than the crowd walks,
            // so every step becomes a row of off-mesh links, one per lane, and the figures jump them.
            s.MaxSlope = 40f;
            s.StepHeight = 0.5f;
            s.JumpDistance = 6f;
            s.DropHeight = 6f;
        }
    }

    public static int NormalId => NavAgentTypes.IdOf(NormalAgent);

    /// <summary>A surface built from the road's own mesh, on the road's path object.</summary>
    public static NavSurface Surface(SceneObject pathObject, string agentType, KeptTree? kit = null)
    {
        var s = KeptTree.Add<NavSurface>(kit, pathObject);
        s.AgentTypeId = NavAgentTypes.IdOf(agentType);
        s.CellSize = 0.5f;
        return s;
    }
}
