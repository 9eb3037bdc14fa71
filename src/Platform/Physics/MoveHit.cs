namespace Platform;

/// <summary>Which sides of a <see cref="CharacterMover"/> touched a solid during its last move.</summary>
[Flags]
public enum MoveHit
{
    None = 0,

    /// <summary>A solid stopped horizontal motion (along x or z).</summary>
    Sides = 1,

    /// <summary>A solid stopped upward motion.</summary>
    Above = 2,

    /// <summary>A solid stopped downward motion: the mover stands on it.</summary>
    Below = 4,
}
