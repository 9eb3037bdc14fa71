using System.Globalization;

namespace Game;

/// <summary>
/// The words a mission level is shown with: its heading ("Level 3 · ×3"), the three missions' words and their
/// progress counters ("12 / 30"). Made once a level and shared by every panel that shows the missions; the tracker
/// makes the next level's ahead, between runs, so the frame a level is completed in makes no text.
/// </summary>
public sealed class MissionTexts
{
    public MissionTexts(int level)
    {
        this.level = level;
        heading = MissionLines.Heading(level, Math.Min(level, MissionBook.MaxMultiplier));
        for (int s = 0; s < MissionTable.Active; s++)
        {
            words[s] = MissionTable.Words(level, s);
            counts[s] = new NumberText(" / " + MissionTable.Goal(level, s).ToString("N0", CultureInfo.InvariantCulture));
        }
    }

    public int level { get; }

    public string heading { get; }

    public readonly string[] words = new string[MissionTable.Active];

    /// <summary>Each mission's progress as "N / goal", written without garbage (see <see cref="NumberText"/>).</summary>
    public readonly NumberText[] counts = new NumberText[MissionTable.Active];
}
