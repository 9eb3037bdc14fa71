using Platform;

namespace Game;

/// <summary>The buttons of the built screens, for the screens autopilot and for tests; lives on the screen switcher's object.</summary>
public sealed class ScreenButtons : Component
{
    public UiButton? play, shop, shopBack, daily;
    public UiButton? pause, resume, pauseRestart, pauseExit;
    public UiButton? saveMeCoin, saveMeVideo, giveUp;
    public UiButton? resultRestart, resultExit, doubleCoins, watchReplay;
    public UiButton? settings, pauseSettings, settingsBack;
    public UiButton? quit, quitConfirm, quitStay;
    public UiButton? scores, scoresBack;
    public UiButton? records, recordsBack;
}
