using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Where free pooled copies and taken items wait, out of sight and detached from any parent. A parked copy costs
/// nothing per frame: its clip is held while it waits and goes on when it is placed again, so a coin that was
/// spinning before it was taken is spinning again on its next floor.
/// </summary>
public static class Parking
{
    public static readonly Vector3 position = new(-100f, -100f, -100f);

    /// <summary>Detaches <paramref name="t"/>, moves it to the parking position and holds its clip.</summary>
    public static void Park(Platform.Transform t)
    {
        t.SetParent(null);
        t.position = position;
        HoldClips(t, true);
    }

    /// <summary>Holds (true) or lets go on (false) the clip of the copy at <paramref name="t"/>.</summary>
    public static void HoldClips(Platform.Transform t, bool held)
    {
        var player = t.sceneObject.GetComponent<ClipPlayer>();
        if (player is not null) player.paused = held;
    }
}
