/*
 * Forwards each call to the tween system of the world current at that moment, so callers need no
 * world reference.
 */
namespace Platform;

/// <summary>The tweens of the current world (see <see cref="TweenSystem"/>).</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on every use, so a change of current world takes effect at the next call.
    /// </summary>
    private static TweenSystem system => World.current.Get<TweenSystem>()!;

    public static Tween Value(SceneObject? target, float from, float to, float seconds, Action<float> onUpdate) =>
        system.Value(target, from, to, seconds, onUpdate);

    /// <summary>
    /// The starting colour is read during this call, even if SetDelay then postpones the movement.
    /// </summary>
    public static Tween Color(UiImage image, Color to, float seconds) => system.Color(image, to, seconds);

    public static Tween Color(UiImage image, Color from, Color to, float seconds) => system.Color(image, from, to, seconds);

    public static Tween DelayedCall(float seconds, Action action) => system.DelayedCall(seconds, action);

    public static Tween DelayedCall(SceneObject? target, float seconds, Action action) => system.DelayedCall(target, seconds, action);

    public static int Cancel(SceneObject target) => system.Cancel(target);

    /// <summary>
    /// Each system counts its ids from 1, so pass one only while the world that issued it is
    /// current.
    /// </summary>
    public static bool Cancel(int id) => system.Cancel(id);

    public static bool IsTweening(SceneObject target) => system.IsTweening(target);
}
