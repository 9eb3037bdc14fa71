using System.Numerics;
using Platform;

namespace Game;

/// <summary>A press-anything screen: the first key, button or touch plays a click and, half a second later, loads the scene "Shop".</summary>
public class ControlScene : Component
{
    private const float LoadDelaySeconds = 0.5f;

    public AudioClip? sfxButton;
    public bool oneshotSfx;

    protected override void OnTick()
    {
        if (!GameInput.anyKeyDown || oneshotSfx) return;
        Audio.PlayClipAtPoint(sfxButton, Vector3.Zero, 1f);
        Tweens.DelayedCall(sceneObject, LoadDelaySeconds, LoadScene);
        oneshotSfx = true;
    }

    public void LoadScene() => Platform.Scene.Load("Shop");
}
