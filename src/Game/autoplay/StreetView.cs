using Platform;

namespace Game;

/// <summary>
/// What a player reads off the street for each lane (left, middle, right): seconds to the nearest obstacle that
/// matters, its kind and the item, and the worth of coins and power-ups close ahead. Made anew each frame by
/// <see cref="Survey"/>; the autopilots decide on it.
/// </summary>
public sealed class StreetView
{
    /// <summary>Seconds ahead that coins and power-ups are looked for.</summary>
    public const float LookSeconds = 1.6f;
    private const float LaneHalfWidth = 0.95f;

    private static readonly float[] LaneX = { Controller.LaneLeftX, 0f, Controller.LaneRightX };

    public readonly float[] threat = new float[3];
    public readonly Item.TypeItem[] threatKind = new Item.TypeItem[3];
    public readonly Item?[] threatItem = new Item?[3];
    public readonly float[] reward = new float[3];

    /// <summary>
    /// Looks along the street from a runner at <paramref name="runnerZ"/>: obstacles (those a running sprint
    /// smashes left out) and rewards within <paramref name="sightUnits"/> ahead.
    /// </summary>
    public void Survey(PatternSystem ps, float runnerZ, float speed, float sprintSeconds, float sightUnits = float.MaxValue)
    {
        Clear();
        var floors = ps.queneFloor;
        for (int f = 0; f < floors.Count; f++)
        {
            var items = floors[f].getItem;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var p = item.transform.position;
                if (p.Y < -50f) continue; // taken and parked
                float dz = p.Z - runnerZ;
                if (dz < -0.6f || dz > sightUnits) continue;
                bool obstacle = item.typeItem is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;
                float closing = speed + (item.typeItem == Item.TypeItem.Moving_Obstacle ? item.speedMove : 0f);
                float seconds = MathF.Max(dz, 0f) / closing;
                for (int l = 0; l < 3; l++)
                {
                    if (MathF.Abs(p.X - LaneX[l]) > LaneHalfWidth) continue;
                    // A sprint smashes what it reaches before it ends; what lies beyond still counts.
                    if (obstacle && seconds >= sprintSeconds - 0.1f)
                    {
                        if (seconds < threat[l])
                        {
                            threat[l] = seconds;
                            threatKind[l] = item.typeItem;
                            threatItem[l] = item;
                        }
                    }
                    else if (seconds < LookSeconds && item.typeItem != Item.TypeItem.Null)
                    {
                        reward[l] += item.typeItem == Item.TypeItem.Coin ? 1f : 3f;
                    }
                }
            }
        }
    }

    /// <summary>Nothing seen in any lane.</summary>
    public void Clear()
    {
        for (int l = 0; l < 3; l++)
        {
            threat[l] = float.MaxValue;
            threatKind[l] = Item.TypeItem.Null;
            threatItem[l] = null;
            reward[l] = 0;
        }
    }

    /// <summary>Takes <paramref name="other"/>'s reading.</summary>
    public void CopyFrom(StreetView other)
    {
        Array.Copy(other.threat, threat, 3);
        Array.Copy(other.threatKind, threatKind, 3);
        Array.Copy(other.threatItem, threatItem, 3);
        Array.Copy(other.reward, reward, 3);
    }

    /// <summary>The reading as it stands <paramref name="seconds"/> later if nothing ahead changes its pace.</summary>
    public void Age(float seconds)
    {
        for (int l = 0; l < 3; l++)
            if (threat[l] != float.MaxValue) threat[l] = MathF.Max(0f, threat[l] - seconds);
    }

    public static int LaneOf(Controller.Position p) => p switch
    {
        Controller.Position.Left => 0,
        Controller.Position.Right => 2,
        _ => 1,
    };
}
