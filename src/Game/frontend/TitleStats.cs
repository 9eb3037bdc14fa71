using Platform;

namespace Game;

/// <summary>The title's record of play: the best score and the coin total, as stored, refreshed whenever they change.</summary>
public sealed class TitleStats : Component
{
    public UiText? bestScore;
    public UiText? coins;

    private readonly NumberText scoreDigits = new();
    private readonly NumberText coinDigits = new();
    private int shownScore = -1, shownCoins = -1;

    protected override void OnEnable() => Show();

    protected override void OnTick() => Show();

    private void Show()
    {
        int score = GameData.LoadScore(), coin = GameData.LoadCoin();
        if (score != shownScore && bestScore is not null)
        {
            shownScore = score;
            bestScore.text = scoreDigits.Format(score);
        }
        if (coin != shownCoins && coins is not null)
        {
            shownCoins = coin;
            coins.text = coinDigits.Format(coin);
        }
    }
}
