using System.Numerics;

namespace Game;

/// <summary>Angles for swipe recognition, in single precision, from -90 to 90 degrees.</summary>
public static class CalculateAngle
{
    private const float Pi = 3.1415927f;

    /// <summary>arctan(dy / dx) in degrees between two points; only x and y are used.</summary>
    public static float GetAngle(Vector3 form, Vector3 to) => Platform.PortableMath.Atan((to.Y - form.Y) / (to.X - form.X)) * 180f / Pi;

    public static float RadToDegree(float radius) => radius * 180f / Pi;
}
