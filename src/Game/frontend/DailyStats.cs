using Platform;

namespace Game;

/// <summary>The title's line under the daily button: today's best score on today's street, refreshed when it changes.</summary>
public sealed class DailyStats : Component
{
    public UiText? best;

    private readonly NumberText digits = new();
    private int shown = -1;

    protected override void OnEnable() => Show();

    protected override void OnTick() => Show();

    private void Show()
    {
        int today = sceneObject.world.Get<StreetSeed>()?.today ?? 0;
        int score = DailyStreet.BestScore(today);
        if (score == shown || best is null) return;
        shown = score;
        best.text = score == 0 ? "Today's best: -" : "Today's best: " + digits.Format(score);
    }
}
