using Engine;

namespace Corekit;

/// <summary>What the facade asks of the in-game screen controller of the current scene.</summary>
public interface IGameScreen
{
    /// <summary>Game layout and the design version's game layer.</summary>
    void StartGame();

    /// <summary>Opens the end panel after <paramref name="delay"/> seconds of real time.</summary>
    void End(float delay);
}

/// <summary>What the facade asks of the stage indicator of the current scene.</summary>
public interface IStageIndicator
{
    void Stages(int stagesCount);

    void ActivateNextStage();
}

/// <summary>
/// Where the in-game screen controller and the stage indicator register themselves on creation,
/// so that the facade reaches them; the last one registered wins.
/// </summary>
public static class ShellLinks
{
    public static IGameScreen? gameScreen { get => PerRun.gameScreen; set => PerRun.gameScreen = value; }
    public static IStageIndicator? stageIndicator { get => PerRun.stageIndicator; set => PerRun.stageIndicator = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public IGameScreen? gameScreen;
        public IStageIndicator? stageIndicator;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();
}
