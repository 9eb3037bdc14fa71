using Platform;

namespace Game;

/// <summary>
/// A small lasting notice at the bottom of every screen while the player's progress is not being saved: the
/// store does not save (another copy of the game has it, it cannot be opened or locked, there is no data folder),
/// its last save failed, or a run's recording is waiting to be saved. It goes once saving works again. The words
/// are made only when the reason changes, so showing it costs nothing a frame. The same band shows a passing
/// message for a few seconds (<see cref="Tell"/>), such as why a replay ended early.
/// </summary>
public sealed class SaveNotice : Component
{
    public UiCanvasGroup? group;
    public UiText? text;

    private string? shownReason;
    private string? notSavingFor, notSavingText;
    private string? message;
    private float messageLeft;

    /// <summary>Seconds a message from <see cref="Tell"/> stays up.</summary>
    public const float MessageSeconds = 6f;

    /// <summary>Shows <paramref name="words"/> in the band for <see cref="MessageSeconds"/> of real time, before any saving notice.</summary>
    public void Tell(string words)
    {
        message = words;
        messageLeft = MessageSeconds;
    }

    protected override void OnCreate() => sceneObject.world.Set(this);

    protected override void OnTick()
    {
        var world = sceneObject.world;
        var prefs = world.prefs;
        if (message is not null && (messageLeft -= world.time.unscaledDeltaTime) <= 0) message = null;
        string? reason = message ?? (prefs.notSavingReason is { } why ? NotSaving(why)
            : prefs.saveFailing ? ProgressRetry
            : world.Get<RunRecorder>()?.saveProblem is not null ? RunRetry
            : null);
        if (group is not null) group.alpha = reason is null ? 0f : 1f;
        if (ReferenceEquals(reason, shownReason)) return;
        shownReason = reason;
        if (text is not null) text.text = reason ?? "";
    }

    private string NotSaving(string why)
    {
        if (!ReferenceEquals(why, notSavingFor))
        {
            notSavingFor = why;
            notSavingText = NotSavingPrefix + why + ".";
        }
        return notSavingText!;
    }

    public const string NotSavingPrefix = "Progress is not being saved: ";
    public const string ProgressRetry = "Progress could not be saved; the game keeps trying.";
    public const string RunRetry = "A run could not be saved; the game keeps trying.";

    /// <summary>The words shown now, or null while progress is being saved.</summary>
    public string? shown => shownReason;
}
