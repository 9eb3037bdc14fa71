/*
 * Keeps one list of entries such as "tick@3" in the order the callbacks came, so a test can
 * compare a whole history, and lets a test run its own code inside a tick through onTick.
 */
namespace Platform.Tests;

/// <summary>Records its lifecycle calls, with the frame they happened in.</summary>
public sealed class Recorder : Component
{
    public readonly List<string> calls = new();
    public Action<Recorder>? onTick;

    private string At(string what) => what + "@" + World.current.time.frameCount;

    protected override void OnCreate() => calls.Add(At("create"));
    protected override void OnEnable() => calls.Add(At("enable"));
    protected override void OnStart() => calls.Add(At("start"));
    /// <summary>
    /// The entry is added before the callback runs.
    /// </summary>
    protected override void OnTick() { calls.Add(At("tick")); onTick?.Invoke(this); }
    protected override void OnLateTick() => calls.Add(At("late"));
    protected override void OnDisable() => calls.Add(At("disable"));
    protected override void OnDestroyed() => calls.Add(At("destroy"));
}
