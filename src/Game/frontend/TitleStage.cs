using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Sets the title's scene each time the title is shown: the character stands on the street at the start, seen by
/// the game camera from in front, and a street that a run has moved on (or left obstacles on) is laid afresh at the
/// start, so the title never shows sky under the character or the last run's leftovers around it.
/// </summary>
public sealed class TitleStage : Component
{
    /// <summary>Where the title's character stands: the runner's start, on the ground.</summary>
    public Vector3 standAt = new(0f, 0f, Controller.StartZ);

    /// <summary>The camera's place for the title, in front of and a little above the character, pitched down (degrees).</summary>
    public Vector3 cameraAt = new(0f, 2.1f, Controller.StartZ - 6.5f);
    public float cameraPitch = 8f;

    public Transform? cameraTransform;
    public PatternSystem? street;

    // Runs started when the street was last laid for the title; a new run since means it has moved on.
    private int runsSeen;

    protected override void OnEnable()
    {
        transform.position = standAt;
        transform.eulerAngles = new Vector3(0f, 180f, 0f);
        if (cameraTransform is not null)
        {
            cameraTransform.position = cameraAt;
            cameraTransform.eulerAngles = new Vector3(cameraPitch, 0f, 0f);
        }
        int runs = PlayGuiManager.instace?.runs ?? 0;
        if (runs != runsSeen && street is { loadingComplete: true })
        {
            runsSeen = runs;
            street.Reseted();
        }
    }
}
