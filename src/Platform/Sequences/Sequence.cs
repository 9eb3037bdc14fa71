namespace Platform;

/// <summary>One running timed sequence: its owner, its name and when it resumes. Records are pooled by the scheduler.</summary>
internal sealed class Sequence
{
    public Component? owner;
    public IEnumerator<Wait>? routine;
    public string name = "";
    public bool alive;
    public bool running;       // inside MoveNext: a stop then only marks it
    public long resumeFrame;
    public double resumeTime;  // game time; NaN when waiting for a frame
}
