using Engine;

namespace Corekit;

/// <summary>The result bar of an end panel: its look after the end panel design, the result words and the outcome's palette.</summary>
public class LevelBarDesign : Behaviour
{
    public EndOutcome endOutcome = EndOutcome.Win;
    public SceneObject? round;
    public SceneObject? bar;
    public SceneObject? without;
    public Text?[] endBarText = [];
    private readonly List<SetColor> _widgets = new();

    protected override void OnStart() => Init();

    public override void OnDesignRefresh() => Init();

    public void Init()
    {
        round?.SetActive(false);
        bar?.SetActive(false);
        without?.SetActive(false);
        switch (Config.DesignSettings.uiEndPanelDesign)
        {
            case UIEndPanelDesign.round: round?.SetActive(true); break;
            case UIEndPanelDesign.bar: bar?.SetActive(true); break;
            case UIEndPanelDesign.without: without?.SetActive(true); break;
        }
        CheckOutcome();
    }

    public void CheckOutcome()
    {
        switch (endOutcome)
        {
            case EndOutcome.Win:
                SetText(Config.GameSettings.EndPanel.levelName + " " + Config.GameSettings.EndPanel.endBarTextWin);
                SetColors(Config.GameSettings.EndPanel.levelEndBarColorWin);
                break;
            case EndOutcome.Lose:
                SetText(Config.GameSettings.EndPanel.levelName + " " + Config.GameSettings.EndPanel.endBarTextLose);
                SetColors(Config.GameSettings.EndPanel.levelEndBarColorLose);
                break;
            case EndOutcome.Bonus:
                SetText(Config.GameSettings.EndPanel.endBarTextBonus + " " + Config.GameSettings.EndPanel.levelName + " "
                    + Config.GameSettings.EndPanel.endBarTextLose);
                SetColors(Config.GameSettings.EndPanel.levelEndBarColorBonus);
                break;
        }
    }

    public void SetText(string text)
    {
        foreach (var t in endBarText)
            if (t != null) t.Value = text;
    }

    /// <summary>Gives the palette to every colour widget on the shown variant and repaints them with it.</summary>
    public void SetColors(UIColors uiColor)
    {
        _widgets.Clear();
        SceneObject.GetComponentsInChildren(_widgets);
        // A widget that only took the palette would keep showing its old colours until the scene is edited again.
        foreach (var w in _widgets)
        {
            w.color = uiColor;
            w.SetColors();
        }
    }
}
