/*
 * Checks the rules for the stored coins and best score: defaults in a fresh store, which scores
 * replace the best, how totals are limited, and which changes write a log line. Each test seeds
 * the preferences of its own TestWorld, calls one GameData operation and reads back the stored
 * value, the log or both.
 */
using Platform;

namespace Game.Tests;

public class GameDataTests
{
    [Fact]
    public void AFreshStoreReadsZeroCoinsZeroScoreAndTheFirstCharacter()
    {
        using var t = new TestWorld();
        Assert.Equal(0, GameData.LoadCoin());
        Assert.Equal(0, GameData.LoadScore());
        Assert.Equal(0, Prefs.GetInt(GameData.SelectPlayerKey));
        Assert.Equal("", Prefs.GetString(GameData.PlayerKeyPrefix + 1));
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 1 }, new[] { false, true, false }, 1)] // 0 is not above the absent 0
    [InlineData(500, new[] { 499, 500, 501 }, new[] { false, false, true }, 501)]
    public void OnlyAStrictlyHigherScoreIsStored(int stored, int[] reports, bool[] expected, int finalScore)
    {
        using var t = new TestWorld();
        // For 0 the key is left absent, so that case tests the default and not a stored zero.
        if (stored > 0) Prefs.SetInt(GameData.ScoreKey, stored);
        // The reports share one store, so each is judged against the best left by those before it:
        // after 1 is accepted, the second 1 is refused.
        for (int i = 0; i < reports.Length; i++) Assert.Equal(expected[i], GameData.ReportNewScore(reports[i]));
        Assert.Equal(finalScore, GameData.LoadScore());
    }

    [Theory]
    [InlineData(150, -200, 0, "ChangeCoin-200")]
    [InlineData(450, -200, 250, "ChangeCoin-200")]
    [InlineData(10, 90, 100, "ChangeCoin90")]
    [InlineData(int.MaxValue, 10, int.MaxValue, "ChangeCoin10")] // no wrap-around into a negative total
    public void ChangeCoinNeverStoresANegativeTotal(int stored, int change, int expected, string line)
    {
        using var t = new TestWorld();
        Prefs.SetInt(GameData.CoinKey, stored);
        // 150 - 200 would be -50 and is stored as 0, yet the line logged still carries the -200
        // asked for, not the 150 really taken.
        GameData.ChangeCoin(change);
        Assert.Equal(expected, GameData.LoadCoin());
        Assert.Equal(line, t.log.lines[^1]);
    }

    [Theory]
    [InlineData(0, "SaveCoin0")]
    [InlineData(150, "SaveCoin150")]
    [InlineData(-5, "SaveCoin-5")] // stored as given
    public void SaveCoinLogsAndStoresWhatItIsGiven(int coin, string line)
    {
        using var t = new TestWorld();
        GameData.SaveCoin(coin);
        Assert.Equal(coin, GameData.LoadCoin());
        Assert.Equal(line, t.log.lines[^1]);
    }

    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue - 3, 10, int.MaxValue)] // held at the largest total, never wrapped round
    public void ARewardsCoinsAreAddedToTheTotalWithoutALine(int stored, int reward, int expected)
    {
        using var t = new TestWorld();
        Prefs.SetInt(GameData.CoinKey, stored);
        // Counted after the setup, so only lines written by the reward itself can make a
        // difference.
        int lines = t.log.lineCount;
        GameData.AddRewardCoins(reward);
        Assert.Equal(expected, GameData.LoadCoin());
        Assert.Equal(lines, t.log.lineCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(275)]
    public void AReplaysStoreGetsTheRecordedTotalWithoutALineAndTheWorldsStoreIsLeftAlone(int recorded)
    {
        using var t = new TestWorld();
        Prefs.SetInt(GameData.CoinKey, 40);
        // A second store that shares the world's log, so a line written through either one would
        // change the count.
        var replayStore = new PreferenceStore(null, t.log.Write);
        int lines = t.log.lineCount;
        GameData.RestoreCoin(replayStore, recorded);
        // The default of -1 tells a recorded total of 0 that was really written from a key that
        // was never set.
        Assert.Equal(recorded, replayStore.GetInt(GameData.CoinKey, -1));
        Assert.Equal(40, GameData.LoadCoin());
        Assert.Equal(lines, t.log.lineCount);
    }
}
