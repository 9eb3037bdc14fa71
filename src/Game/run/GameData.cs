using Platform;

namespace Game;

/// <summary>
/// The player's stored coin total and best score, over the preference store's "Coin" and "Score" keys. Every
/// write of the coin total goes through here; each way of writing it keeps the log line (or the silence) it has
/// always had, since the report and the tests read those lines as the coin book.
/// </summary>
public static class GameData
{
    public const string CoinKey = "Coin";
    public const string ScoreKey = "Score";
    public const string SelectPlayerKey = "SelectPlayer";
    public const string PlayerKeyPrefix = "Player_";

    public static int LoadCoin() => Prefs.GetInt(CoinKey);

    /// <summary>Stores <paramref name="coin"/> as the new total, whatever its sign.</summary>
    public static void SaveCoin(int coin)
    {
        Log.Write("SaveCoin", coin);
        Prefs.SetInt(CoinKey, coin);
    }

    /// <summary>Adds <paramref name="changeValue"/> to the stored total, never storing less than 0.</summary>
    public static void ChangeCoin(int changeValue)
    {
        Log.Write("ChangeCoin", changeValue);
        long sum = (long)LoadCoin() + changeValue;
        Prefs.SetInt(CoinKey, sum < 0 ? 0 : (int)Math.Min(sum, int.MaxValue));
    }

    /// <summary>Pays a rewarded video's <paramref name="coins"/> into the stored total, held at the largest storable total; it writes no line.</summary>
    public static void AddRewardCoins(int coins) => Prefs.SetInt(CoinKey, CoinTotalPlus(coins));

    /// <summary>
    /// Sets the total in a replay's store <paramref name="prefs"/> to what the recorded run started from. It writes
    /// no line: nothing is paid, the store is only put back as it was when the run began.
    /// </summary>
    public static void RestoreCoin(PreferenceStore prefs, int coins) => prefs.SetInt(CoinKey, coins);

    /// <summary>
    /// The stored total with <paramref name="add"/> coins more, held at the largest storable total rather than
    /// wrapping round to a negative one. Every path that adds coins to the total goes through it.
    /// </summary>
    public static int CoinTotalPlus(double add)
    {
        double sum = LoadCoin() + Math.Floor(double.IsNaN(add) ? 0 : add);
        return sum >= int.MaxValue ? int.MaxValue : sum <= int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>Pays the coins for completing a mission level into <paramref name="prefs"/>' total, with one line for the coin book.</summary>
    public static void AddMissionReward(PreferenceStore prefs, int coins)
    {
        Log.Write("MissionReward", coins);
        double sum = (double)prefs.GetInt(CoinKey) + coins;
        prefs.SetInt(CoinKey, sum >= int.MaxValue ? int.MaxValue : (int)sum);
    }

    public static int LoadScore() => Prefs.GetInt(ScoreKey);

    /// <summary>Stores <paramref name="score"/> and returns true only when it beats the stored best.</summary>
    public static bool ReportNewScore(int score)
    {
        if (LoadScore() >= score) return false;
        Prefs.SetInt(ScoreKey, score);
        return true;
    }
}
