namespace Game;

/// <summary>The names gameplay plays its sound effects by; a sound manager's records must carry exactly these.</summary>
public static class SoundNames
{
    public const string GetCoin = "GetCoin", HitObstacle = "HitOBJ", GetItem = "GetItem", Jump = "Jump", Step = "Step", Roll = "Roll";

    /// <summary>Every effect name, in the order the content lists its effects.</summary>
    public static readonly string[] Effects = { GetCoin, HitObstacle, GetItem, Jump, Step, Roll };
}
