using Platform;

namespace Game;

/// <summary>
/// Shows the three missions on a screen (the title, the pause and result screens): each one's words and its progress
/// ("12 / 30", or "Done"), and a heading with the level and the multiplier. Texts change only when a figure does;
/// the words and headings are made once a level, the numbers written into kept strings, so a shown screen
/// allocates nothing frame by frame.
/// </summary>
public sealed class MissionLines : Component
{
    public const string DoneText = "Done";

    public UiText? heading;
    public readonly UiText?[] words = new UiText?[MissionTable.Active];
    public readonly UiText?[] progress = new UiText?[MissionTable.Active];

    private readonly NumberText?[] counts = new NumberText?[MissionTable.Active];
    private readonly int[] countGoals = new int[MissionTable.Active];
    private readonly string[] wordsOfLevel = new string[MissionTable.Active];
    private int shownLevel = -1;
    private string headingText = "";

    protected override void OnEnable() => Show();

    protected override void OnTick() => Show();

    /// <summary>The level and its multiplier: "Level 3 · ×3".</summary>
    public static string Heading(int level, int multiplier) =>
        "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · ×" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Show()
    {
        var tracker = sceneObject.world.Get<MissionTracker>();
        if (tracker is null) return;
        int level = tracker.level;
        if (level != shownLevel)
        {
            shownLevel = level;
            headingText = Heading(level, Math.Min(level, MissionBook.MaxMultiplier));
            for (int s = 0; s < MissionTable.Active; s++) wordsOfLevel[s] = MissionTable.Words(level, s);
        }
        if (heading is not null) heading.text = headingText;
        for (int s = 0; s < MissionTable.Active; s++)
        {
            if (words[s] is { } w) w.text = wordsOfLevel[s];
            if (progress[s] is not { } p) continue;
            int goal = tracker.Goal(s);
            if (tracker.Done(s))
            {
                p.text = DoneText;
                p.color = DoneColour;
                continue;
            }
            if (counts[s] is null || countGoals[s] != goal)
            {
                counts[s] = new NumberText(" / " + goal.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
                countGoals[s] = goal;
            }
            p.text = counts[s]!.Format(tracker.Progress(s));
            p.color = Color.White;
        }
    }

    private static readonly Color DoneColour = new(0.95f, 0.75f, 0.2f);
}
