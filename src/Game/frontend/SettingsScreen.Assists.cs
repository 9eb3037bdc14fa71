using Platform;

namespace Game;

public sealed partial class SettingsScreen
{
    /// <summary>The two pages of the screen: the settings, and the assists (opened with the "Assists" button).</summary>
    public UiCanvasGroup? mainPage, assistsPage;
    public UiButton? assistsButton, gameSpeedRow, noFailButton, reducedMotionButton, highContrastButton, textSizeRow;
    public UiText? gameSpeedLabel, noFailLabel, reducedMotionLabel, highContrastLabel, textSizeLabel;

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

    public void ToggleHighContrast() => SetAssists(assists with { highContrast = !assists.highContrast });

    /// <summary>A step up or down of the text size, kept within 100 to 200 %.</summary>
    public void AdjustTextSize(int step)
    {
        int size = Math.Clamp(assists.textSizePercent + step * Assists.TextSizeStep, Assists.MinTextSize, Assists.MaxTextSize);
        SetAssists(assists with { textSizePercent = size });
    }

    /// <summary>Pressing the text size row goes up a step, and from the largest back to 100 %.</summary>
    public void CycleTextSize() =>
        SetAssists(assists with
        {
            textSizePercent = assists.textSizePercent >= Assists.MaxTextSize ? Assists.MinTextSize : assists.textSizePercent + Assists.TextSizeStep,
        });

    private void SetAssists(Assists value)
    {
        bool contrastChanged = value.highContrast != assists.highContrast;
        assists = value;
        // The items already on the street show the change at once, like those placed from now on.
        if (contrastChanged) ContrastMarks.ShowAll(sceneObject.world, value.highContrast);
        assists.Save(sceneObject.world.prefs);
        // The text size is seen at once, on this screen too; the other assists hold from the next run.
        ApplyTextSize(sceneObject.world, assists);
        RefreshAssists();
    }

    /// <summary>Every text of the interface, the HUD's too, at the stored text size.</summary>
    public static void ApplyTextSize(World world, Assists a)
    {
        if (world.Get<UiSystem>() is { } ui) ui.textScale = a.textScale;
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
        if (highContrastLabel is not null) highContrastLabel.text = a.highContrast ? "High contrast: On" : "High contrast: Off";
        if (textSizeLabel is not null) textSizeLabel.text = "Text size: " + Percent[a.textSizePercent];
    }
}
