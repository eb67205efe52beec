/*
 * Lets AutoplayBot play a whole level and press on into the next one, checking the level counter,
 * the log and the values that are reset between levels.
 */
using Corekit;
using Game.Autoplay;
using Game.Tests.Scene;
using Race;

namespace Game.Tests.Flow;

public class BotPlaysLevelTests
{
    [Fact]
    public void BotWinsAWholeLevelAndTheNextLevelOpens()
    {
        using var f = new RaceSceneFixture(seed: 3);
        var bot = new AutoplayBot(levelsToWin: 0);
        int levelBefore = Values.currentLevel;
        // Kept because the static is replaced on reload; a different reference is how the test
        // recognises the new scene.
        var firstController = Corekit.GameScript.scr;

        // At 60 frames a second, 60 * 120 = 7200 frames make the two minutes.
        f.RunBot(bot, () => bot.LevelsWon >= 1, 60 * 120, "the bot did not win the level within two minutes of game time");
        Assert.Equal(levelBefore + 1, Values.currentLevel);
        Assert.Contains("Ende", f.Host.LogLines);

        // Its press on the win panel reloads the scene: a fresh controller, a fresh layout, per-level values reset.
        f.RunBot(bot, () => Corekit.GameScript.scr != null && Corekit.GameScript.scr != firstController, 600,
            "the win panel's button did not lead to the next level");
        Assert.Null(Values.levelCompleted);
        Assert.Equal(0f, Values.neededTime);
    }
}
