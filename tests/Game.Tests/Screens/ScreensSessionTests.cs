using Platform;

namespace Game.Tests;

public class ScreensSessionTests
{
    [Fact]
    public void TwentyRunsThroughTheScreensKeepTheCoinAndBestScoreBooks()
    {
        const int startingCoins = 700;
        using var t = new TestWorld(seed: 3);
        t.world.prefs.SetInt(GameData.CoinKey, startingCoins);
        var s = new ScreensScene(t, patterns: ContentFiles.Shipped());
        // The runner's own autopilot steers for coins; the screens' one presses the buttons.
        var screensAutopilot = new ScreensAutopilot();
        t.world.inputSource = new RunnerAutopilot(screensAutopilot);

        var runCoins = new List<int>();
        var runScores = new List<int>();
        int revivalCost = 0, lastRevivals = 0;
        bool resultUp = false;
        int frames = 0, deaths = 0;
        float killAt = 25f;
        while (runCoins.Count < 20)
        {
            t.Frame();
            Assert.True(++frames < 200_000, $"stuck after {runCoins.Count} runs on {s.screens.shown}");
            // The runner autopilot dodges well, so each stretch of a run ends where the test says.
            if (s.run.isPlaying && s.run.life > 0 && s.run.distance >= killAt && Controller.instace is { isAlive: true })
            {
                s.run.life = 0;
                deaths++;
                killAt = s.run.distance + 15f + deaths * 37 % 60;
            }
            if (s.run.distance < 1f) killAt = Math.Min(killAt, 15f + deaths * 37 % 60);
            var play = PlayGuiManager.instace;
            if (play is null) continue;
            // A revival bought with coins costs 200 times its number within the run.
            if (s.run.revivalCount > lastRevivals) revivalCost += 200 * s.run.revivalCount;
            lastRevivals = s.run.revivalCount;
            bool up = PlayGuiManager.IsShown(play.resultGroup);
            if (up && !resultUp)
            {
                runCoins.Add(int.Parse(play.resultCoinLabel!.text));
                runScores.Add(int.Parse(play.resultScoreLabel!.text));
            }
            resultUp = up;
        }

        var p = PlayGuiManager.instace!;
        Assert.True(p.revivals > 0, "the session should buy some second chances");
        Assert.Equal(20, p.runs);
        // After every third run the autopilot leaves for the title and looks into the shop on its way back.
        Assert.Equal(6, screensAutopilot.shopVisits);
        Assert.Equal(startingCoins + runCoins.Sum() - revivalCost, GameData.LoadCoin());
        Assert.Equal(runScores.Max(), GameData.LoadScore());
    }
}
