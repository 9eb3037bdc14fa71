using Platform;

namespace Game;

/// <summary>The title screen's buttons: the shop, a run, or a run on today's street.</summary>
public class HomeController : Component
{
    public void ShopButtonClick() => ScenesManager.instance?.Load(SceneEnum.Shop);

    public void PlayButtonClick()
    {
        DailyStreet.Choose(0);
        ScenesManager.instance?.Load(SceneEnum.Game);
    }

    /// <summary>A run on today's street, the same for every player today.</summary>
    public void DailyButtonClick()
    {
        DailyStreet.Choose(sceneObject.world.Get<StreetSeed>()?.today ?? 0);
        ScenesManager.instance?.Load(SceneEnum.Game);
    }
}
