using Platform;

namespace Game;

/// <summary>
/// Shows one screen at a time: activates the objects and canvas groups of its record and deactivates those of
/// every other, in list order (so an object listed twice ends as the last record says); turns the distance fog
/// off for the shop only; covers a switch to the game screen with a 0.2 s fade of the <see cref="loading"/> overlay.
/// </summary>
public class ScenesManager : Component
{
    /// <summary>One screen: the objects active and the interface groups visible and usable only while it is shown.</summary>
    public sealed class Scene
    {
        public SceneEnum scene;
        public List<SceneObject> objs = new();
        public List<UiCanvasGroup> canvas = new();
    }

    private const float FadeHoldSeconds = 0.1f;
    private const float FadeOutSeconds = 0.1f;
    private static readonly Color FadeBlack = new(0f, 0f, 0f, 1f);
    private static readonly Color FadeClear = new(1f, 1f, 1f, 0f);

    /// <summary>The one instance, set at creation.</summary>
    public static ScenesManager? instance;

    public List<Scene> scenes = new();
    public SceneEnum start;
    public UiImage? loading;

    /// <summary>
    /// A screen to show once the street has finished loading, for starts that skip the splash but must not
    /// show their screen before the game can be played; <see cref="SceneEnum.None"/> for none.
    /// </summary>
    public SceneEnum startOnceLoaded;

    private Action? fadeOut;

    /// <summary>The screen <see cref="Load"/> showed last (the game itself keeps no such record; reports read it).</summary>
    public SceneEnum shown { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        Load(start);
    }

    protected override void OnTick()
    {
        if (startOnceLoaded == SceneEnum.None) return;
        var ps = PatternSystem.instance;
        if (ps is null || !ps.isAlive || !ps.loadingComplete) return;
        var next = startOnceLoaded;
        startOnceLoaded = SceneEnum.None;
        Load(next);
    }

    /// <summary>Shows <paramref name="scene"/>; a value no record carries hides every screen.</summary>
    public void Load(SceneEnum scene)
    {
        if (scene == SceneEnum.Game) Fade();
        for (int i = 0; i < scenes.Count; i++)
        {
            var record = scenes[i];
            bool active = record.scene == scene;
            for (int j = 0; j < record.objs.Count; j++)
            {
                var o = record.objs[j];
                if (SceneObject.IsAlive(o)) o.SetActive(active);
            }
            for (int j = 0; j < record.canvas.Count; j++)
            {
                var g = record.canvas[j];
                if (g is null || !g.isAlive) continue;
                g.alpha = active ? 1f : 0f;
                g.interactable = active;
                g.blocksPointer = active;
            }
        }
        sceneObject.world.Get<RenderScene>()!.fogAndDetail.fog = scene != SceneEnum.Shop;
        shown = scene;
    }

    /// <summary>Black at once, then from 0.1 s on a 0.1 s linear fade to transparent white.</summary>
    public void Fade()
    {
        if (loading is null || !loading.isAlive) return;
        loading.color = FadeBlack;
        fadeOut ??= FadeOut;
        Tweens.DelayedCall(loading.sceneObject, FadeHoldSeconds, fadeOut);
    }

    private void FadeOut()
    {
        if (loading is null || !loading.isAlive) return;
        Tweens.Color(loading, FadeClear, FadeOutSeconds).SetEase(Ease.Linear);
    }

    /// <summary>Deletes every key of the preference store; meant for a control in the interface.</summary>
    public void ClearData() => Prefs.DeleteAll();
}
