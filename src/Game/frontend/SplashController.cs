using Platform;

namespace Game;

/// <summary>
/// The splash screen's loading bar: follows the street generator's progress and shows the title once it is done.
/// While it is up its opaque ground covers the window, so the street behind it is not drawn.
/// </summary>
public class SplashController : Component
{
    public UiSlider? process;

    protected override void OnEnable() => sceneObject.world.sceneCovered = true;

    protected override void OnDisable() => sceneObject.world.sceneCovered = false;

    protected override void OnTick()
    {
        var ps = PatternSystem.instance;
        if (ps is null || !ps.isAlive) return;
        if (process is not null) process.value = ps.loadingPercent * 0.01f;
        // Showing the title deactivates this screen, so the call is made once in practice.
        if (ps.loadingComplete) ScenesManager.instance?.Load(SceneEnum.Title);
    }
}
