namespace App.Scores;

/// <summary>
/// The latest submission as the player may be told of it, swapped whole by the sender so any thread reads one
/// consistent value: <see cref="state"/> is "idle" (nothing sent yet this launch), "sending", "waiting" (the service
/// cannot take it now: kept in the outbox and tried again), "verifying", "verified" (with the rank when the board
/// gave one), "refused" (the service would not take it) or "rejected" (its replay did not come to what was recorded).
/// </summary>
public sealed record ScoreState(string server, string state, string? reason = null, int? rank = null, string? board = null, int outbox = 0)
{
    /// <summary>A few words for the result screen and the log: "sending", "rank 12 today", the refusal's reason.</summary>
    public string text => state switch
    {
        "verified" when rank is { } r => "rank " + r + (board == "day" ? " today" : " this week"),
        "waiting" => "waiting for the score service",
        "refused" or "rejected" => state + ": " + reason,
        _ => state,
    };
}
