namespace Game;

/// <summary>What the host hands the Home scene: the street's pattern configuration, if a file gave one, and the screen to start on.</summary>
public sealed record HomeSceneOptions
{
    public PatternConfig? patterns { get; init; }

    /// <summary>The name of the file the patterns came from (no folders), for the recordings; "" for the built-in ones.</summary>
    public string patternFileName { get; init; } = "";

    /// <summary>The screen the scene starts on (see <see cref="HomeParts.startScreen"/>).</summary>
    public SceneEnum startScreen { get; init; } = SceneEnum.Splash;

    /// <summary>Where the last and best runs' recordings are kept (the data folder); null keeps them in memory.</summary>
    public string? recordingFolder { get; init; }

    /// <summary>Today's date (UTC) as yyyymmdd, from the host: the day whose street the title's daily button plays.</summary>
    public int today { get; init; }

    /// <summary>A recording this world plays back instead of taking the player's input.</summary>
    public ReplayPlayer? replay { get; init; }
}
