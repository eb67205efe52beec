using System.Numerics;
using Engine;

namespace Corekit;

/// <summary>One stage dot: switches between its on and off look and takes its shape from the stage dot design.</summary>
public class StagePointScript : Behaviour
{
    public SceneObject? stageON;
    public SceneObject? stageOFF;
    private readonly List<Image> _corners = new();

    protected override void OnCreate() => SetDesign();

    public void Init() => SetDesign();

    /// <summary>Restarts the dot's show effects (its popup) and shows the on or off look.</summary>
    public void ChangeStagePoint(bool turnOn)
    {
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        stageON?.SetActive(turnOn);
        stageOFF?.SetActive(!turnOn);
    }

    public void SetDesign()
    {
        _corners.Clear();
        if (GetComponent<Image>() is { } own) _corners.Add(own);
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Image>() is { } img) _corners.Add(img);
        switch (Config.DesignSettings.stagePointDesign)
        {
            case StagePointDesign.round:
                foreach (var img in _corners) img.SetCornerRadius(1000f);
                Transform.LocalRotation = MathUtil.Euler(0f, 0f, 0f);
                break;
            case StagePointDesign.diagonal:
                foreach (var img in _corners) img.SetCornerRadius(0f);
                Transform.LocalRotation = MathUtil.Euler(33.75f, 11.25f, 0f);
                break;
        }
    }
}
