using Platform;

namespace Game;

/// <summary>What a run came to: distance, coins, score, deaths, second chances and the items touched per kind. A replay must come to the same.</summary>
public sealed class RunFigures
{
    /// <summary>Item kinds counted, indexed by the kind's value.</summary>
    public const int ItemKinds = 9;

    public float distance;
    public float coin;
    public int score;
    public int deaths;
    public int revivals;
    public readonly int[] itemsTouched = new int[ItemKinds];

    /// <summary>The figures of the run in progress; <paramref name="atStart"/> holds the runner's counters when it began.</summary>
    public void Take(GameAttribute run, Controller? runner, RunFigures atStart)
    {
        distance = run.distance;
        coin = run.coin;
        score = PlayGuiManager.Score(run);
        revivals = run.revivalCount;
        deaths = runner is null ? 0 : runner.deaths - atStart.deaths;
        for (int i = 0; i < ItemKinds; i++)
            itemsTouched[i] = runner is null || i >= runner.itemTouches.Length ? 0 : runner.itemTouches[i] - atStart.itemsTouched[i];
    }

    /// <summary>The runner's counters now, as the base the run's figures are counted from.</summary>
    public void TakeCounters(Controller? runner)
    {
        distance = coin = 0;
        score = revivals = 0;
        deaths = runner?.deaths ?? 0;
        for (int i = 0; i < ItemKinds; i++) itemsTouched[i] = runner is null || i >= runner.itemTouches.Length ? 0 : runner.itemTouches[i];
    }

    public void CopyFrom(RunFigures other)
    {
        distance = other.distance;
        coin = other.coin;
        score = other.score;
        deaths = other.deaths;
        revivals = other.revivals;
        Array.Copy(other.itemsTouched, itemsTouched, ItemKinds);
    }

    /// <summary>The first figure that differs, as "name value (recorded value)", or null when all are equal.</summary>
    public string? FirstDifference(RunFigures recorded)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (distance != recorded.distance) return "distance " + distance.ToString("R", inv) + " (recorded " + recorded.distance.ToString("R", inv) + ")";
        if (coin != recorded.coin) return "coins " + coin.ToString("R", inv) + " (recorded " + recorded.coin.ToString("R", inv) + ")";
        if (score != recorded.score) return "score " + score + " (recorded " + recorded.score + ")";
        if (deaths != recorded.deaths) return "deaths " + deaths + " (recorded " + recorded.deaths + ")";
        if (revivals != recorded.revivals) return "second chances " + revivals + " (recorded " + recorded.revivals + ")";
        for (int i = 0; i < ItemKinds; i++)
            if (itemsTouched[i] != recorded.itemsTouched[i])
                return "items touched: " + (Item.TypeItem)i + " " + itemsTouched[i] + " (recorded " + recorded.itemsTouched[i] + ")";
        return null;
    }

    /// <summary>The figures in one line, for the console.</summary>
    public override string ToString()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int items = 0;
        foreach (int n in itemsTouched) items += n;
        return "distance " + distance.ToString("0.###", inv) + ", coins " + ((int)coin).ToString(inv) + ", score " + score.ToString(inv)
               + ", deaths " + deaths.ToString(inv) + ", items touched " + items.ToString(inv);
    }
}
