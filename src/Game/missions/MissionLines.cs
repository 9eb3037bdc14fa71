using Platform;

namespace Game;

/// <summary>
/// Shows the three missions on a screen (the title, the pause and result screens): each one's words and its progress
/// ("12 / 30", or "Done"), and a heading with the level and the multiplier, all from the tracker's
/// <see cref="MissionTexts"/>: the numbers are written into kept strings, so a shown screen allocates nothing.
/// </summary>
public sealed class MissionLines : Component
{
    public const string DoneText = "Done";

    public UiText? heading;
    public readonly UiText?[] words = new UiText?[MissionTable.Active];
    public readonly UiText?[] progress = new UiText?[MissionTable.Active];

    protected override void OnEnable() => Show();

    protected override void OnTick() => Show();

    /// <summary>The level and its multiplier: "Level 3 · ×3".</summary>
    public static string Heading(int level, int multiplier) =>
        "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · ×" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Show()
    {
        var tracker = sceneObject.world.Get<MissionTracker>();
        if (tracker is null) return;
        var texts = tracker.texts;
        if (texts is null) return;
        if (heading is not null) heading.text = texts.heading;
        for (int s = 0; s < MissionTable.Active; s++)
        {
            if (words[s] is { } w) w.text = texts.words[s];
            if (progress[s] is not { } p) continue;
            if (tracker.Done(s))
            {
                p.text = DoneText;
                p.color = DoneColour;
                continue;
            }
            p.text = texts.counts[s].Format(tracker.Progress(s));
            p.color = Color.White;
        }
    }

    private static readonly Color DoneColour = new(0.95f, 0.75f, 0.2f);
}
