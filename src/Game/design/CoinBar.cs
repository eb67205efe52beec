namespace Corekit;

/// <summary>Hides the coin bar unless coins are switched on, each time it is enabled.</summary>
public class CoinBar : Engine.Behaviour
{
    protected override void OnEnable() => Apply();

    public override void OnDesignRefresh() => Apply();

    private void Apply() => SceneObject.SetActive(Config.GameSettings.coinOn);
}
