/*
 * Runs the player's fever, which gates feed by calling FeverMode after a perfect pass. The third
 * such pass fuses the crowd and sets feverMode; OnLateUpdate then counts feverTime, clears the
 * flag and calls SetFever(false). SetFever itself only switches sound, agent type, layer and fire,
 * so its caller handles the flag.
 */
using Corekit;
using Engine;

namespace Race;

// The road: fever.
public partial class RoadScript
{
    public void FeverMode()
    {
        if (isCOM) return;
        fever++;
        if (fever < 3) return;
        fever = 0;
        // Up clamps at the lowest stage, so four steps reach it from any stage; from 4 the last
        // one does nothing.
        for (int i = 0; i < 4; i++) Up(false);
        feverMode = true;
        SetFever(true);
    }

    public void SetFever(bool feverOn)
    {
        // Only entry 0 is dressed for fever, which is why the crowd is fused first.
        var fig = stickmans.Count > 0 ? stickmans[0].stickman : null;
        if (feverOn)
        {
            Log.Info("Fever an");
            CK.PlayHaptic(HapticPattern.MediumImpact);
            GameSound.Play(GameSound.Fever);
            GameSound.SetFeverLoop(true);
            if (fig != null)
            {
                if (fig.Agent is { } agent) agent.AgentTypeId = GetAgenTypeIDByName("Fever");
                if (fig.objFeverCollider != null) fig.objFeverCollider.Layer = FeverLayer;
                fig.psFire?.Play();
            }
            SpeedText.StartText("FEVER!", Color.White, 2f, 6f);
        }
        else
        {
            Log.Info("Fever aus");
            if (!isCOM) GameSound.SetFeverLoop(false);
            if (fig != null)
            {
                if (fig.Agent is { } agent) agent.AgentTypeId = GetAgenTypeIDByName("1");
                if (fig.objFeverCollider != null) fig.objFeverCollider.Layer = NormalLayer;
                fig.psFire?.Stop();
            }
            // Each fever end restarts the count towards the next one.
            fever = 0;
        }
    }

    public const int NormalLayer = 11;
    public const int FeverLayer = 12;

    public int GetAgenTypeIDByName(string agentTypeName)
    {
        int count = NavAgentTypes.SettingsCount;
        for (int i = 0; i < count; i++)
        {
            int id = NavAgentTypes.GetSettingsByIndex(i).AgentTypeId;
            if (NavAgentTypes.GetSettingsNameFromId(id) == agentTypeName) return id;
        }
        // -1 means no settings carry that name.
        return -1;
    }
}
