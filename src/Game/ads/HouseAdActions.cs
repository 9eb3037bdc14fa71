using Platform;

namespace Game;

/// <summary>
/// Does what a house advert's button says, in the game's own frame once the card has closed: "Open the Shop" opens
/// the shop on the character the card offered (leaving a run the way the exit button does), "Play now" plays: a
/// paused run resumes, a run that has ended starts again, and from the other screens a run starts. Without the
/// house advertising service it does nothing.
/// </summary>
public sealed class HouseAdActions : Component
{
    private HouseAds? house;
    private Action<HouseAdCard>? handler;

    protected override void OnCreate()
    {
        if (sceneObject.world.Get<IAdService>() is not HouseAds h) return;
        house = h;
        handler = Act;
        h.onCallToAction = handler;
    }

    protected override void OnDestroyed()
    {
        if (house is not null && ReferenceEquals(house.onCallToAction, handler)) house.onCallToAction = null;
    }

    /// <summary>Does what <paramref name="card"/>'s button says.</summary>
    public static void Act(HouseAdCard card)
    {
        var screens = ScenesManager.instance;
        if (screens is null || !screens.isAlive) return;
        int shopOn = HouseAdCards.ShopCharacterOf(card.action);
        if (shopOn >= 0)
        {
            if (screens.shown == SceneEnum.Game) PlayGuiManager.LeaveForTitle();
            screens.Load(SceneEnum.Shop);
            World.current.FindObjectOfType<ShopCharacter>()?.Show(shopOn);
            return;
        }
        if (card.action != HouseAdCards.PlayAction) return;
        if (screens.shown == SceneEnum.Game)
        {
            var play = PlayGuiManager.instace;
            if (play is null || !play.isActiveAndEnabled) return;
            if (PlayGuiManager.IsShown(play.pauseGroup)) play.ClickOnResumeGameButton();
            else if (PlayGuiManager.IsShown(play.resultGroup)) play.ClickOnRestartButton();
            // In play, or with the second chance still on offer, the run simply goes on.
            return;
        }
        DailyStreet.Choose(0);
        screens.Load(SceneEnum.Game);
    }
}
