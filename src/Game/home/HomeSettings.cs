namespace Game;

/// <summary>What the host hands the Home scene: the street's pattern configuration, if a file gave one, and the screen to start on.</summary>
public sealed record HomeSettings
{
    public PatternConfig? patterns { get; init; }

    /// <summary>The screen the scene starts on (see <see cref="HomeParts.startScreen"/>).</summary>
    public SceneEnum startScreen { get; init; } = SceneEnum.Splash;
}
