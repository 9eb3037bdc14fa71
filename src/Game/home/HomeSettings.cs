namespace Game;

/// <summary>What the host hands the Home scene: the street's pattern configuration, if a file gave one.</summary>
public sealed record HomeSettings
{
    public PatternConfig? patterns { get; init; }
}
