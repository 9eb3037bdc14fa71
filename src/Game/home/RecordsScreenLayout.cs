/*
 * Builds the Records screen's texts and buttons on a canvas of their own, giving them one
 * placement for a wide window and a second, through Narrow, for a portrait one. BuildRecords makes
 * the RecordsScreen component first, stores the totals, cells, buttons and status line in it as
 * they are created, and attaches it to the canvas last. Table columns are known by index alone,
 * shared by the wide arrays, NarrowCell, NarrowWidth and the component's cells, so a change to the
 * columns has to reach them all.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>The Records screen: the totals on the left and the best runs' table on the right, stacked on a narrow window.</summary>
public static partial class Screens
{
    /// <summary>
    /// Equal to the settings screen's order, so this number puts neither screen above the other.
    /// </summary>
    private const int RecordsOrder = SettingsOrder;

    private static RecordsScreen BuildRecords(World world, ScreenButtons buttons)
    {
        // Made before the controls because their click handlers call it.
        var s = new RecordsScreen();
        var (canvas, group) = Canvas(world, "RecordsCanvas", RecordsOrder);
        s.group = group;
        // Takes the pointer over the whole canvas, so a click beside the panel does not reach a
        // screen beneath.
        Image(canvas, "Backdrop", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Dim).catchesPointer = true;
        var panel = Image(canvas, "Panel", UiAnchor.Center, new Vector2(0, 55), new Vector2(2000, 1360), PanelColours.Panel).sceneObject;
        // A portrait window stacks the totals over the table, each run on two lines.
        NarrowBelow(canvas, SettingsNarrowAspect, 1000f, 2000f);
        Narrow(panel, UiAnchor.Center, new Vector2(0, 55), new Vector2(980, 1890));
        Narrow(Text(panel, "Heading", "Records", 100, UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 130)), UiAnchor.Top, new Vector2(0, 45), new Vector2(900, 110));

        // Totals: label and value on a line; on a narrow window two columns, the value under its label.
        // The totals and the table read as lists: each keeps one size however long its words.
        var totals = new UiTextSizeGroup();
        var table = new UiTextSizeGroup();
        Cell(panel, "TotalsCaption", "Totals", 50, new Vector2(50, 175), new Vector2(560, 70), new Vector2(20, 160), new Vector2(900, 56));
        for (int i = 0; i < RecordsScreen.TotalNames.Length; i++)
        {
            float y = 250 + i * 66;
            // Even indices go left and odd ones right, a new line after each pair: index 3 gives
            // (500, 302), its value 40 lower at 342.
            var n = new Vector2(20 + i % 2 * 480, 218 + i / 2 * 84);
            totals.Add(Cell(panel, "Total" + i, RecordsScreen.TotalNames[i], 36, new Vector2(50, y), new Vector2(380, 62), n, new Vector2(460, 42)));
            s.totals[i] = Cell(panel, "TotalValue" + i, "", 36, new Vector2(430, y), new Vector2(180, 62), n + new Vector2(0, 40), new Vector2(460, 42), TextAnchor.MiddleRight);
            totals.Add(s.totals[i]!);
            Narrow(s.totals[i]!, UiAnchor.TopLeft, n + new Vector2(0, 40), new Vector2(460, 42)).alignment = TextAnchor.MiddleRight;
        }

        // The table: a heading row and ten runs.
        float[] x = { 640, 700, 950, 1140, 1330, 1460, 1620 };
        float[] w = { 50, 240, 180, 180, 120, 150, 130 };
        string[] names = { "#", "Date", "Score", "Metres", "Coins", "Runner", "Street" };
        // Row -1 asks NarrowCell for the heading line's place.
        for (int c = 0; c < names.Length; c++)
            table.Add(Cell(panel, "Column" + c, names[c], 36, new Vector2(x[c], 175), new Vector2(w[c], 70), NarrowCell(c, -1), new Vector2(NarrowWidth(c), 44))).color = Caption;
        // The panel's height is fixed: a tenth run ends at 250 + 9 * 84 + 76 = 1082 and the status
        // line starts at 1125, so an eleventh would run into it.
        for (int r = 0; r < BestRuns.MaxRows; r++)
        {
            float y = 250 + r * 84;
            for (int c = 0; c < names.Length; c++)
                s.cells[r, c] = table.Add(Cell(panel, "Run" + r + "Cell" + c, "", 36, new Vector2(x[c], y), new Vector2(w[c], 76), NarrowCell(c, r), new Vector2(NarrowWidth(c), 44)));
            // A copy for each pass: the handlers would otherwise share the loop variable and see
            // its final value, one past the last row.
            int row = r;
            var watch = Button(panel, "Watch" + r, "Watch", 36, UiAnchor.TopLeft, new Vector2(1740, y + 4), new Vector2(130, 68), Calm, () => s.Watch(row));
            var race = Button(panel, "Race" + r, "Race", 36, UiAnchor.TopLeft, new Vector2(1878, y + 4), new Vector2(112, 68), Go, () => s.Race(row));
            // Tall enough to span both of the run's text lines, and 6 short of the 86 between
            // runs.
            Narrow(watch, UiAnchor.TopLeft, new Vector2(700, NarrowRowY(r) + 2), new Vector2(130, 80));
            Narrow(race, UiAnchor.TopLeft, new Vector2(840, NarrowRowY(r) + 2), new Vector2(120, 80));
            s.watchButtons[r] = watch;
            s.raceButtons[r] = race;
        }

        s.status = Text(panel, "Status", "", 40, UiAnchor.Bottom, new Vector2(0, -165), new Vector2(1700, 70));
        s.status.color = Gold;
        Narrow(s.status, UiAnchor.Bottom, new Vector2(0, -108), new Vector2(940, 44));
        s.backButton = buttons.recordsBack = Button(panel, "Back", "Back", 65, UiAnchor.Bottom, new Vector2(0, -40), new Vector2(500, 115), Calm, s.Close);
        Narrow(s.backButton, UiAnchor.Bottom, new Vector2(0, -15), new Vector2(420, 90));
        // Attached once its fields are filled, so it joins the canvas complete.
        canvas.AddComponent(s);
        return s;
    }

    // On a narrow window each run takes two lines: rank, score and date, then distance, coins, runner and street.
    private static float NarrowRowY(int row) => 900 + row * 86;

    /// <summary>
    /// Score (2) comes before date (1) here, and street (6) shares their upper line, ending at 560
    /// + 130 = 690, just before Watch at 700. Row 0 has its lines at 900 and 942.
    /// </summary>
    private static Vector2 NarrowCell(int column, int row)
    {
        float y = row < 0 ? 810 : NarrowRowY(row);
        return column switch
        {
            0 => new Vector2(20, y),
            1 => new Vector2(300, y),
            2 => new Vector2(70, y),
            3 => new Vector2(70, y + 42),
            4 => new Vector2(290, y + 42),
            5 => new Vector2(430, y + 42),
            _ => new Vector2(560, y),
        };
    }

    /// <summary>
    /// Each width stops short of or at the next cell's start in NarrowCell: the date runs from 300
    /// to 550, the street starts at 560.
    /// </summary>
    private static float NarrowWidth(int column) => column switch { 0 => 50, 1 => 250, 2 => 220, 3 => 210, 4 => 130, 5 => 250, _ => 130 };

    /// <summary>
    /// Both placements count from the panel's top left; the text is returned so callers can group,
    /// colour or store it.
    /// </summary>
    private static UiText Cell(SceneObject panel, string name, string text, int fontSize, Vector2 offset, Vector2 size, Vector2 narrowOffset, Vector2 narrowSize,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Narrow(Text(panel, name, text, fontSize, UiAnchor.TopLeft, offset, size, alignment), UiAnchor.TopLeft, narrowOffset, narrowSize);
}
