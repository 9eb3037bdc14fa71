using Platform;

namespace Game;

/// <summary>
/// The keyboard on the screens: Escape pauses a run in play and resumes a paused one (through the same handlers
/// as the buttons); losing the window's focus pauses a run in play, with no advert; on the title, the shop and the pause, save-me and
/// result screens the arrow keys and Tab move the focus among the buttons and Enter presses the focused one,
/// the first button being focused when such a screen appears ("Stay" on the question to quit). During play the arrows belong to the runner.
/// The pause action's second key (P) pauses and resumes as Escape does; the gamepad's Start (through the first
/// key) does too, its B resumes from the pause screen, and unplugging it during a run pauses (with no advert).
/// Escape on the title asks whether to quit; the settings and the scores over it take their own Escape.
/// </summary>
public class ScreenKeys : Component
{
    /// <summary>Which keyboard-driven screen is up.</summary>
    private enum Menu { None, Title, Shop, Pause, SaveMe, Result, Overlay, QuitOffer }

    /// <summary>Pause a run in play when the window loses the focus.</summary>
    public bool pauseOnFocusLoss = true;

    /// <summary>Escape on the title asks whether to quit, and Escape again takes the question back.</summary>
    public QuitOffer? quitOffer;

    private bool overlayOpenBefore;

    private Menu menu;
    private bool focusPending;

    // The screens that open over another and take their own keys (Escape goes back from each, a key may be being chosen).
    private readonly OverlayScreen?[] overlays = new OverlayScreen?[3];
    private int seenFocusLosses;

    protected override void OnCreate() => seenFocusLosses = sceneObject.world.focus.lostCount;

    protected override void OnTick()
    {
        var ui = sceneObject.world.Get<UiSystem>()!;
        var play = PlayGuiManager.instace;
        bool inGame = ScenesManager.instance is { shown: SceneEnum.Game } && play is not null && play.isActiveAndEnabled;

        var settings = sceneObject.world.Get<SettingsScreen>();
        overlays[0] = settings;
        overlays[1] = sceneObject.world.Get<ScoresScreen>();
        overlays[2] = sceneObject.world.Get<RecordsScreen>();
        bool overlayOpen = false, overlayKeys = false;
        foreach (var o in overlays)
        {
            overlayOpen |= o is { isOpen: true };
            overlayKeys |= o is { ownsKeys: true };
        }
        if (PausePressed() && inGame && !overlayKeys)
        {
            if (PlayGuiManager.IsShown(play!.pauseGroup)) play.ClickOnResumeGameButton();
            else if (RunInPlay(play)) play.ClickOnPauseButton();
        }
        var pad = World.current.input.gamepad;
        if (pad.unplugged && inGame && RunInPlay(play!)) play!.PauseWithoutAdvert();
        if (pad.GetButtonDown(PadButton.B) && !overlayKeys) Back(inGame ? play : null);

        bool onTitle = ScenesManager.instance is { shown: SceneEnum.Title };
        // Escape that closes a screen over the title is not also a question to quit.
        bool overlayShown = overlayOpen || overlayKeys;
        bool overlayWasOpen = overlayOpenBefore;
        overlayOpenBefore = overlayShown;
        if (quitOffer is not null)
        {
            if (onTitle && !overlayShown && !overlayWasOpen && GameInput.GetKeyDown(Key.Escape))
            {
                if (quitOffer.isShown) quitOffer.Hide(); else quitOffer.Show();
            }
            else if (!onTitle && quitOffer.isShown) quitOffer.Hide();
        }

        int losses = sceneObject.world.focus.lostCount;
        if (losses != seenFocusLosses)
        {
            seenFocusLosses = losses;
            if (pauseOnFocusLoss && inGame && RunInPlay(play!)) play!.PauseWithoutAdvert();
        }

        var now = overlayOpen ? Menu.Overlay : quitOffer is { isShown: true } ? Menu.QuitOffer : CurrentMenu(inGame ? play : null);
        if (now != menu)
        {
            // Back from a screen over another, the button that opened it keeps the focus it was given.
            bool keepFocus = menu == Menu.Overlay && ui.focused is not null;
            menu = now;
            if (!keepFocus)
            {
                ui.Focus(null);
                // The layout that lists the new screen's buttons is made at the end of this frame.
                focusPending = now != Menu.None;
            }
        }
        else if (focusPending)
        {
            focusPending = false;
            // The question to quit starts on its safe answer; every other screen on its first button.
            if (ui.focused is null && menu == Menu.QuitOffer && quitOffer?.stay is { } stay) ui.Focus(stay);
            if (ui.focused is null) ui.MoveFocus(1);
        }
        ui.keyNavigation = menu != Menu.None && !(settings is { holdsKeys: true });
    }

    /// <summary>The pause action's keys (Escape and P unless rebound; the gamepad's Start comes as the first).</summary>
    private static bool PausePressed() => GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.P);

    /// <summary>The gamepad's B on the pause screen: resume (the shop and the settings take B themselves).</summary>
    private static void Back(PlayGuiManager? play)
    {
        if (play is not null && PlayGuiManager.IsShown(play.pauseGroup)) play.ClickOnResumeGameButton();
    }

    private static bool RunInPlay(PlayGuiManager play)
    {
        var ga = GameAttribute.gameAttribute;
        var ps = PatternSystem.instance;
        return ga is not null && ga.isPlaying && !ga.pause && ga.life > 0 && ps is not null && ps.loadingComplete
               && !PlayGuiManager.IsShown(play.pauseGroup) && !PlayGuiManager.IsShown(play.savemeGroup)
               && !PlayGuiManager.IsShown(play.resultGroup);
    }

    private static Menu CurrentMenu(PlayGuiManager? play)
    {
        var shown = ScenesManager.instance?.shown ?? SceneEnum.None;
        if (shown == SceneEnum.Title) return Menu.Title;
        if (shown == SceneEnum.Shop) return Menu.Shop;
        if (play is null) return Menu.None;
        if (PlayGuiManager.IsShown(play.pauseGroup)) return Menu.Pause;
        if (PlayGuiManager.IsShown(play.savemeGroup)) return Menu.SaveMe;
        if (PlayGuiManager.IsShown(play.resultGroup)) return Menu.Result;
        return Menu.None;
    }
}
