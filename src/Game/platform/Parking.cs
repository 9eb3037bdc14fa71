using System.Numerics;

namespace Game;

/// <summary>Where free pooled copies and taken items wait, out of sight and detached from any parent.</summary>
public static class Parking
{
    public static readonly Vector3 position = new(-100f, -100f, -100f);

    /// <summary>Detaches <paramref name="t"/> and moves it to the parking position.</summary>
    public static void Park(Platform.Transform t)
    {
        t.SetParent(null);
        t.position = position;
    }
}
