using Engine;

namespace Corekit;

/// <summary>Shows the game's title from the configuration.</summary>
public class GameTitleText : Behaviour
{
    protected override void OnCreate() => Init();

    public override void OnDesignRefresh() => Init();

    public void Init()
    {
        if (GetComponent<Text>() is { } text) text.Value = Config.Settings.gameTitle;
    }
}
