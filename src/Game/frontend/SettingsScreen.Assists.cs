using Platform;

namespace Game;

public sealed partial class SettingsScreen
{
    /// <summary>The two pages of the screen: the settings, and the assists (opened with the "Assists" button).</summary>
    public UiCanvasGroup? mainPage, assistsPage;
    public UiButton? assistsButton, gameSpeedRow, noFailButton, reducedMotionButton;
    public UiText? gameSpeedLabel, noFailLabel, reducedMotionLabel;

    /// <summary>The assists as stored; every change is saved at once and takes effect from the next run.</summary>
    public Assists assists { get; private set; }

    public bool assistsShown { get; private set; }

    /// <summary>Back goes from the assists to the settings, and from the settings to the screen beneath.</summary>
    public void Back()
    {
        if (assistsShown)
        {
            ShowPage(assistsShown: false);
            Focus(assistsButton);
        }
        else Close();
    }

    public void OpenAssists()
    {
        ShowPage(assistsShown: true);
        Focus(gameSpeedRow);
    }

    /// <summary>A step up or down of the game speed, kept within 50 to 100 %.</summary>
    public void AdjustGameSpeed(int step)
    {
        int speed = Math.Clamp(assists.gameSpeedPercent + step * Assists.GameSpeedStep, Assists.MinGameSpeed, Assists.MaxGameSpeed);
        SetAssists(assists with { gameSpeedPercent = speed });
    }

    /// <summary>Pressing the game speed row goes down a step, and from the slowest back to full speed.</summary>
    public void CycleGameSpeed() =>
        SetAssists(assists with
        {
            gameSpeedPercent = assists.gameSpeedPercent <= Assists.MinGameSpeed ? Assists.MaxGameSpeed : assists.gameSpeedPercent - Assists.GameSpeedStep,
        });

    public void ToggleNoFail() => SetAssists(assists with { noFail = !assists.noFail });

    public void ToggleReducedMotion() => SetAssists(assists with { reducedMotion = !assists.reducedMotion });

    private void SetAssists(Assists value)
    {
        assists = value;
        assists.Save(sceneObject.world.prefs);
        RefreshAssists();
    }

    private void ShowPage(bool assistsShown)
    {
        this.assistsShown = assistsShown;
        Show(mainPage, !assistsShown);
        Show(assistsPage, assistsShown);
    }

    private static void Show(UiCanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksPointer = shown;
    }

    private void Focus(UiButton? button)
    {
        var ui = sceneObject.world.Get<UiSystem>()!;
        ui.Focus(null);
        if (button is { isAlive: true }) ui.Focus(button);
    }

    private void RefreshAssists()
    {
        var a = assists;
        if (gameSpeedLabel is not null) gameSpeedLabel.text = "Game speed: " + Percent[a.gameSpeedPercent];
        if (noFailLabel is not null) noFailLabel.text = a.noFail ? "No fail: On" : "No fail: Off";
        if (reducedMotionLabel is not null) reducedMotionLabel.text = a.reducedMotion ? "Reduced motion: On" : "Reduced motion: Off";
    }
}
