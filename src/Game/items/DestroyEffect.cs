using Platform;

namespace Game;

/// <summary>A short-lived hit effect that removes its own object after <see cref="time"/> seconds.</summary>
public class DestroyEffect : Component
{
    public float time = 0.5f;

    protected override void OnCreate() => Scene.Destroy(sceneObject, time);
}
