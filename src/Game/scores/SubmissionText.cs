using Platform;

namespace Game;

/// <summary>The result screen's line about the run sent to the score service; empty without a service and in a replay.</summary>
public sealed class SubmissionText : Component
{
    public UiText? text;

    private ScoreSubmission? seen;
    private int seenVersion = -1;

    protected override void OnTick()
    {
        var world = sceneObject.world;
        var submission = world.Get<RunRecorder>()?.replay is null ? world.Get<ScoreSubmission>() : null;
        if (text is null || (ReferenceEquals(submission, seen) && (submission is null || submission.version == seenVersion))) return;
        seen = submission;
        seenVersion = submission?.version ?? -1;
        text.text = submission is null || submission.text.Length == 0 ? "" : "Scores: " + submission.text;
    }
}
