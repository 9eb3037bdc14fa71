using Platform;

namespace Game;

/// <summary>
/// An on-screen frame-rate counter: every <see cref="frequency"/> seconds of game time it divides the frames
/// drawn by the real time passed and shows the rounded rate, red below 10, yellow below 20, green otherwise.
/// Its parent object survives scene loads.
/// </summary>
public class HUDFPS : Component
{
    public static readonly Color Slow = new(1f, 0f, 0f);
    public static readonly Color Middling = new(1f, 0.92f, 0.016f);
    public static readonly Color Fast = new(0f, 1f, 0f);

    public UiText? text;
    public float frequency = 0.3f;
    public int FramesPerSec;

    private readonly Measure measure;
    private readonly Dictionary<int, string> labels = new();

    /// <summary>Rates up to this have their label made with the counter, so an uncapped window's changing rate allocates nothing.</summary>
    public const int LabelsMadeAhead = 2000;

    private readonly string[] madeAhead = new string[LabelsMadeAhead];

    public HUDFPS() => measure = new Measure(this);

    protected override void OnCreate()
    {
        for (int i = 0; i < madeAhead.Length; i++) madeAhead[i] = Label(i);
        if (transform.parent is { } parent) Scene.KeepAcrossLoads(parent.sceneObject);
        StartSequence(measure.Restart(), "FPS");
    }

    private void Show()
    {
        if (text is null) return;
        string? label = (uint)FramesPerSec < (uint)madeAhead.Length ? madeAhead[FramesPerSec] : null;
        if (label is null && !labels.TryGetValue(FramesPerSec, out label))
        {
            // A rate once seen keeps its label, so the counter stops allocating once the rate settles.
            label = Label(FramesPerSec);
            labels[FramesPerSec] = label;
        }
        text.text = label;
        text.color = FramesPerSec < 10 ? Slow : FramesPerSec < 20 ? Middling : Fast;
    }

    private static string Label(int rate) => rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps";

    /// <summary>Forever: remember the frame counter and the real time, wait, then measure.</summary>
    private sealed class Measure(HUDFPS hud) : StepSequence
    {
        private long _frames;
        private double _real;

        protected override bool Step()
        {
            if (stage == 1)
            {
                double seconds = GameTime.realtimeSinceStartup - _real;
                long frames = GameTime.frameCount - _frames;
                hud.FramesPerSec = seconds > 0 ? (int)Math.Round(frames / seconds, MidpointRounding.AwayFromZero) : 0;
                hud.Show();
            }
            _frames = GameTime.frameCount;
            _real = GameTime.realtimeSinceStartup;
            stage = 1;
            return WaitSeconds(hud.frequency);
        }
    }
}
