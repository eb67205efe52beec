using Engine;

namespace Corekit;

/// <summary>The level text ("LEVEL 3"), set once when the scene starts.</summary>
public sealed class LevelText : Behaviour
{
    public Text? text;

    protected override void OnStart()
    {
        text = GetComponent<Text>();
        SetLevelText();
    }

    public void SetLevelText()
    {
        if (text != null) text.Value = CK.GetLevelText();
    }
}
