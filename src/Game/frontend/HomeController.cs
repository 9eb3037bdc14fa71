using Platform;

namespace Game;

/// <summary>The title screen's buttons: the shop, or a run.</summary>
public class HomeController : Component
{
    public void ShopButtonClick() => ScenesManager.instance?.Load(SceneEnum.Shop);

    public void PlayButtonClick() => ScenesManager.instance?.Load(SceneEnum.Game);
}
