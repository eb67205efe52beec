namespace Corekit;

/// <summary>Carries one button record and builds it before the first frame.</summary>
public class ButtonScript : Engine.Behaviour
{
    public Button button = new();

    protected override void OnStart() => Init();

    public void Init() => button.Init(this);
}
