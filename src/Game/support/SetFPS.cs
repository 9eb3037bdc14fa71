using Platform;

namespace Game;

/// <summary>Asks the platform for <see cref="fpsTarget"/> frames per second when created.</summary>
public class SetFPS : Component
{
    public int fpsTarget = 60;

    protected override void OnCreate() => GameTime.targetFrameRate = fpsTarget;
}
