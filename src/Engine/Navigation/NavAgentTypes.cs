namespace Engine;

/// <summary>
/// The registry of navigation agent types and their build settings. Type 0, "Humanoid", always exists;
/// the game registers its own types by name and refers to them by the returned id.
/// </summary>
public static class NavAgentTypes
{
    public const string DefaultName = "Humanoid";
    /// <summary>The agent types of one engine context; the default type is always first.</summary>
    sealed class Registry
    {
        public readonly List<NavBuildSettings> Settings = [new NavBuildSettings(0, DefaultName)];
    }

    static List<NavBuildSettings> Settings => EngineContext.Current.State<Registry>().Settings;

    /// <summary>Registers a type (or returns the existing one of that name) and gives its settings.</summary>
    public static NavBuildSettings Register(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("NavAgentTypes.Register: empty name, using the default type");
            return Settings[0];
        }
        foreach (var s in Settings)
            if (s.Name == name) return s;
        var created = new NavBuildSettings(Settings.Count, name);
        Settings.Add(created);
        return created;
    }

    /// <summary>Number of build settings (one per agent type).</summary>
    public static int SettingsCount => Settings.Count;

    /// <summary>The build settings at <paramref name="index"/>; the default type's for an index out of range.</summary>
    public static NavBuildSettings GetSettingsByIndex(int index)
    {
        if ((uint)index < (uint)Settings.Count) return Settings[index];
        Log.Warning($"NavAgentTypes.GetSettingsByIndex: no settings at index {index}");
        return Settings[0];
    }

    /// <summary>The settings of an agent type id, or null for an unknown id.</summary>
    public static NavBuildSettings? GetSettings(int agentTypeId)
    {
        foreach (var s in Settings)
            if (s.AgentTypeId == agentTypeId) return s;
        return null;
    }

    /// <summary>The name registered for an agent type id; empty for an unknown id.</summary>
    public static string GetSettingsNameFromId(int agentTypeId) => GetSettings(agentTypeId)?.Name ?? "";

    /// <summary>The id of the type with that name, or -1.</summary>
    public static int IdOf(string name)
    {
        foreach (var s in Settings)
            if (s.Name == name) return s.AgentTypeId;
        return -1;
    }
}
