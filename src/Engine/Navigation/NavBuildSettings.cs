namespace Engine;

/// <summary>Build settings of one navigation agent type: its size and what ground it can walk.</summary>
public sealed class NavBuildSettings
{
    internal NavBuildSettings(int agentTypeId, string name)
    {
        AgentTypeId = agentTypeId;
        Name = name;
    }

    public int AgentTypeId { get; }
    public string Name { get; }
    /// <summary>Agents keep this far from the edges of the walkable ground and from obstacles.</summary>
    public float Radius { get; set; } = 0.25f;
    /// <summary>Free height needed above the ground.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>Height an agent steps over without a link.</summary>
    public float StepHeight { get; set; } = 0.4f;
    /// <summary>Steepest walkable slope in degrees; steeper ground is crossed by off-mesh links.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>Longest horizontal gap an off-mesh link spans.</summary>
    public float JumpDistance { get; set; } = 4f;
    /// <summary>Largest height difference an off-mesh link spans.</summary>
    public float DropHeight { get; set; } = 6f;
}
