using Game;
using Platform;

namespace App;

/// <summary>
/// --start for a screen that opens over another, so that one screen can be held up for a whole measured window run:
/// the settings, its assists page, the records and the quit question open over the title as soon as it shows; the
/// pause screen over a run as soon as the run is under way (without the advert a player's pause brings); the
/// save-me offer when the run's runner is stopped once the frame meter's warm-up is over (the run is paused till
/// then, so it cannot end on its own before), and the result after it, given up at once for "result". A full-screen
/// advert that comes up meanwhile is closed as soon as it lets itself be closed.
/// </summary>
internal sealed class ScreenAtStart(string screen) : IFrameObserver
{
    /// <summary>The screens this opens, beside the game's own start screens.</summary>
    public static readonly string[] Screens = { "settings", "assists", "records", "quit", "pause", "saveme", "result" };

    /// <summary>Whether <paramref name="start"/> names one of <see cref="Screens"/>.</summary>
    public static bool Opens(string? start) => start is not null && Array.IndexOf(Screens, start) >= 0;

    /// <summary>The screen the game is started on, under the one opened.</summary>
    public static SceneEnum Under(string start) => start is "pause" or "saveme" or "result" ? SceneEnum.Game : SceneEnum.Title;

    private bool opened, stopped;

    public void AfterFrame(HostLoop loop)
    {
        if (loop.world is not { } world) return;
        if (world.Get<IAdService>() is HouseAds { showingFullScreen: true } ads)
        {
            ads.TryClose();
            return;
        }
        var shown = ScenesManager.instance?.shown;
        if (Under(screen) == SceneEnum.Title)
        {
            if (opened || shown != SceneEnum.Title) return;
            opened = true;
            var buttons = world.FindObjectOfType<ScreenButtons>();
            switch (screen)
            {
                case "settings": world.Get<SettingsScreen>()?.Open(buttons?.settings); break;
                case "assists": world.Get<SettingsScreen>()?.Open(buttons?.settings); world.Get<SettingsScreen>()?.OpenAssists(); break;
                case "records": world.Get<RecordsScreen>()?.Open(buttons?.records); break;
                case "quit": world.FindObjectOfType<QuitOffer>()?.Show(); break;
            }
            return;
        }
        var play = PlayGuiManager.instace;
        var ga = GameAttribute.gameAttribute;
        if (shown != SceneEnum.Game || play is null || ga is null || PatternSystem.instance is not { loadingComplete: true }) return;
        // Held paused until the warm-up is over (for the pause screen, for good): a window that gains the focus late
        // may resume a run the game paused itself.
        if (!stopped && ga.isPlaying && ga.life > 0 && !ga.pause)
        {
            play.PauseWithoutAdvert();
            return;
        }
        if (screen == "pause") return;
        if (!stopped && loop.meter.warm && ga.pause)
        {
            stopped = true;
            play.ClickOnResumeGameButton();
            ga.life = 0;
            return;
        }
        if (screen == "result" && PlayGuiManager.IsShown(play.savemeGroup)) play.ClickOnResideGameButton();
    }
}
