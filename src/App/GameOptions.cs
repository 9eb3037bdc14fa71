namespace App;

/// <summary>What the command line asked for.</summary>
internal sealed record GameOptions
{
    public bool headless { get; init; }
    public int? frames { get; init; }
    /// <summary>The street's seed; none given means a fresh one from the clock at each launch.</summary>
    public int? seed { get; init; }
    public float fps { get; init; } = 60f;
    public bool autoplay { get; init; }

    /// <summary>Which autopilot: null the good one, "human" the one that plays like a person.</summary>
    public string? autoplayKind { get; init; }
    public int reactionMs { get; init; } = Game.HumanAutopilot.DefaultReactionMs;
    public float misjudge { get; init; } = Game.HumanAutopilot.DefaultMisjudge;

    public bool humanAutoplay => autoplay && autoplayKind == "human";

    /// <summary>Launches the human autopilot's survey plays, one a seed; null: one ordinary launch.</summary>
    public int? seeds { get; init; }
    public string? start { get; init; }
    public string? prefsPath { get; init; }
    public string? reportPath { get; init; }
    public string? screenshotPath { get; init; }
    public string? trackPath { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool fullscreen { get; init; }
    public bool noAudio { get; init; }
    public string? tourFolder { get; init; }
    public string? approachFolder { get; init; }

    /// <summary>Every log line reaches the console, the sound system's own messages too.</summary>
    public bool verbose { get; init; }

    /// <summary>Window: no frame cap and no vsync, for measuring.</summary>
    public bool uncapped { get; init; }
    public string ads { get; init; } = "house";

    /// <summary>A run recording to play back and check against its recorded figures.</summary>
    public string? replayPath { get; init; }

    /// <summary>The score service finished runs are sent to (checked: an http or https address); null: the stored setting, if any.</summary>
    public string? server { get; init; }

    /// <summary>A pattern file to check for passability instead of playing.</summary>
    public string? checkTrackPath { get; init; }

    /// <summary>Log the process's memory as each run starts (for soaks).</summary>
    public bool memoryLog { get; init; }

    /// <summary>Window: every frame the held street is drawn from its picture, draw it whole too and compare (for tests).</summary>
    public bool checkHeld { get; init; }
}
