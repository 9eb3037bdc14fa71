using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>Small helpers for runner tests: sounds played, solid boxes, a runner on its feet, key presses.</summary>
internal static class RunnerTestKit
{
    public static SilentAudioDevice Sounds(TestWorld t) => (SilentAudioDevice)t.world.Get<IAudioDevice>()!;

    public static List<string> SoundNames(TestWorld t) => Sounds(t).played.Select(p => p.clipName).ToList();

    public static SceneObject Solid(Vector3 position, Vector3 size, string name = "wall")
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent(new BoxCollider { isTrigger = false, size = size });
        return o;
    }

    /// <summary>A scene with the runner standing on the start ground, its run reset and sounds recorded.</summary>
    public static RunScene Running(TestWorld t)
    {
        var s = new RunScene(t);
        RunnerStandIns.CreateSoundManager();
        s.StartRun();
        t.Frames(3); // settle onto the ground
        return s;
    }

    public static void Press(TestWorld t, Key key, int holdFrames = 1)
    {
        long f = t.world.time.frameCount + 1;
        var script = t.world.inputSource as ScriptedInput ?? new ScriptedInput();
        script.Tap(f, key, holdFrames);
        t.world.inputSource = script;
    }
}
