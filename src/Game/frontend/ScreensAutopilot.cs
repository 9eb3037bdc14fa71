using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Plays through the screens as a person would, by pointing and clicking on the real buttons: play on the
/// title; on the save-me screen a second chance for a rewarded video when one is ready, else with coins when the
/// stored coins pay for it, else giving up; on the result a ready video to double the coins, else restart; resume
/// a paused run; every third run a visit to the shop (see <see cref="visitShop"/>); a full-screen advert closed as
/// soon as its close button shows. Each press waits <see cref="waitFrames"/>
/// frames after its button's screen appears, then goes down over the button's centre and up one frame later.
/// It only touches the pointer, so it can run beside another input source (pass it as <c>inner</c>, or let that
/// source call <see cref="Poll"/>); during play it does nothing.
/// </summary>
public sealed partial class ScreensAutopilot : IInputSource
{
    private readonly IInputSource? inner;
    private ScreenButtons? buttons;
    private UiButton? wanted;
    private int wantedFrames;
    private bool holding;
    private World? _looked;
    private Vector2 heldAt;

    public ScreensAutopilot(IInputSource? inner = null) => this.inner = inner;

    /// <summary>Frames a button must have been on screen before it is pressed (a third of a second at 60 Hz).</summary>
    public int waitFrames = 20;

    /// <summary>Buttons pressed so far.</summary>
    public int presses { get; private set; }

    public void Poll(InputState state, long frame)
    {
        inner?.Poll(state, frame);
        if (!World.hasCurrent) return;
        var world = World.current;
        if (!ReferenceEquals(world, _looked))
        {
            // Every search this pilot makes, made once with the world it flies: the ahead-of-time build sets up a
            // search by a type at its first use, which would otherwise come at a first death or shop visit mid-play.
            _looked = world;
            _ = world.FindObjectOfType<admobads>();
            _ = world.FindObjectOfType<ShopCharacter>();
        }

        if (holding)
        {
            holding = false;
            state.pointerPosition = heldAt;
            Primary(state, held: false, edge: true);
            return;
        }

        if (CloseAdvert(world, state)) return;
        if (ShopStep(world, state)) return;

        var target = Choose(world);
        if (!ReferenceEquals(target, wanted))
        {
            wanted = target;
            wantedFrames = 0;
            return;
        }
        if (target is null || ++wantedFrames < waitFrames) return;

        var rect = target.GetComponent<UiRect>()?.screenRect ?? default;
        if (rect.width <= 0 || rect.height <= 0) return;
        // Screen rectangles count y down from the top; the pointer counts it up from the bottom.
        heldAt = new Vector2(rect.x + rect.width / 2, world.screen.height - (rect.y + rect.height / 2));
        state.pointerPosition = heldAt;
        Primary(state, held: true, edge: true);
        holding = true;
        presses++;
        wanted = null;
        wantedFrames = 0;
    }

    /// <summary>Adverts closed so far.</summary>
    public int advertsClosed { get; private set; }

    // A full-screen advert is up: press its close button as soon as it shows, and nothing else meanwhile.
    private bool CloseAdvert(World world, InputState state)
    {
        if (world.Get<IAdService>() is not HouseAds { showingFullScreen: true } house) return false;
        wanted = null;
        wantedFrames = 0;
        var r = house.closeButtonRect;
        if (!house.closeButtonShown || r.width <= 0 || r.height <= 0) return true;
        heldAt = new Vector2(r.x + r.width / 2, world.screen.height - (r.y + r.height / 2));
        state.pointerPosition = heldAt;
        state.SetPrimary(true);
        holding = true;
        presses++;
        advertsClosed++;
        return true;
    }

    /// <summary>Watch a ready rewarded video for a second chance on the save-me screen.</summary>
    public bool videoForRevival = true;

    /// <summary>Watch a ready rewarded video on the result screen to double the run's coins.</summary>
    public bool videoForCoins = true;

    private bool VideoReady(World world, UiButton? button)
    {
        return Adverts.VideoReady(world) && button is { interactable: true };
    }

    private UiButton? Choose(World world)
    {
        if (buttons is null || !buttons.isAlive || !ReferenceEquals(buttons.sceneObject.world, world))
            buttons = world.FindObjectOfType<ScreenButtons>();
        var screens = ScenesManager.instance;
        if (buttons is null || screens is null) return null;
        switch (screens.shown)
        {
            case SceneEnum.Title: return ShopDue() ? buttons.shop : buttons.play;
            case SceneEnum.Game: break;
            default: return null;
        }
        var play = PlayGuiManager.instace;
        if (play is null || !play.isActiveAndEnabled) return null;
        if (PlayGuiManager.IsShown(play.savemeGroup))
            return videoForRevival && VideoReady(world, buttons.saveMeVideo) ? buttons.saveMeVideo
                : GameData.LoadCoin() >= play.revivalPrice ? buttons.saveMeCoin : buttons.giveUp;
        if (PlayGuiManager.IsShown(play.resultGroup))
            return videoForCoins && VideoReady(world, buttons.doubleCoins) ? buttons.doubleCoins
                : ShopDue() ? buttons.resultExit : buttons.resultRestart;
        if (PlayGuiManager.IsShown(play.pauseGroup)) return buttons.resume;
        return null;
    }
}
