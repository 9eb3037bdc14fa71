using System.Numerics;
using Platform;

namespace Game;

/// <summary>The three missions on the title, the pause and result screens, and the notice in play when one is completed.</summary>
public static partial class Screens
{
    /// <summary>
    /// A panel of the three missions under a "Missions" caption and the level's heading: each mission's words (wrapped)
    /// with its progress on the right. Given <paramref name="narrow"/>, a narrow layout puts the panel there instead,
    /// each mission's words across the panel and its progress under them.
    /// </summary>
    private static SceneObject MissionsPanel(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size, Color colour, int fontSize,
        UiPlacement? narrow = null)
    {
        var panel = Image(parent, name, anchor, offset, size, colour).sceneObject;
        var lines = new MissionLines();
        // The caption, and the level with its multiplier on the right; the rows start under them.
        // A narrow panel puts the level under the caption.
        bool stacked = Stacked(size);
        var caption = Text(panel, "Caption", "Missions", fontSize + 4, UiAnchor.TopLeft, new Vector2(20, 14),
            new Vector2(stacked ? size.X - 40 : size.X * 0.46f - 20, fontSize * 1.3f), TextAnchor.MiddleLeft);
        lines.heading = Text(panel, "Level", "", fontSize - 4, stacked ? UiAnchor.TopLeft : UiAnchor.TopRight, new Vector2(stacked ? 20 : -20, stacked ? 14 + fontSize * 1.3f : 14),
            new Vector2(stacked ? size.X - 40 : size.X * 0.54f - 20, fontSize * 1.3f), stacked ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        lines.heading.color = Caption;
        if (narrow is { } n)
        {
            Narrow(panel, n.anchor, n.offset, n.size);
            bool stack = Stacked(n.size);
            Narrow(caption, UiAnchor.TopLeft, new Vector2(20, 14), new Vector2(stack ? n.size.X - 40 : n.size.X * 0.46f - 20, fontSize * 1.3f));
            Narrow(lines.heading, stack ? UiAnchor.TopLeft : UiAnchor.TopRight, new Vector2(stack ? 20 : -20, stack ? 14 + fontSize * 1.3f : 14),
                new Vector2(stack ? n.size.X - 40 : n.size.X * 0.54f - 20, fontSize * 1.3f)).alignment = stack ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        }
        // The missions read as one list: one size however long each one's words.
        var rows = new UiTextSizeGroup();
        for (int s = 0; s < MissionTable.Active; s++)
        {
            var (wordsAt, progressAt) = MissionRow(size, fontSize, s);
            var words = rows.Add(Text(panel, "Mission" + s, "", fontSize, UiAnchor.TopLeft, wordsAt.offset, wordsAt.size, TextAnchor.MiddleLeft));
            words.wrap = true;
            var progress = rows.Add(Text(panel, "Progress" + s, "", fontSize, UiAnchor.TopRight, progressAt.offset, progressAt.size, TextAnchor.MiddleRight));
            if (narrow is { } nn)
            {
                var (nw, np) = MissionRow(nn.size, fontSize, s);
                Narrow(words, UiAnchor.TopLeft, nw.offset, nw.size);
                Narrow(progress, UiAnchor.TopRight, np.offset, np.size);
            }
            lines.words[s] = words;
            lines.progress[s] = progress;
        }
        panel.AddComponent(lines);
        return panel;
    }

    private static bool Stacked(Vector2 size) => size.X < 600;

    // A mission's row in a panel of <paramref name="size"/>: beside each other where a row has room for two lines of
    // words, else the words across the row and the progress at its right.
    private static ((Vector2 offset, Vector2 size) words, (Vector2 offset, Vector2 size) progress) MissionRow(Vector2 size, int fontSize, int slot)
    {
        float top = (Stacked(size) ? 2.6f : 1.3f) * fontSize + 34, rowHeight = (size.Y - top - 16) / MissionTable.Active, y = top + slot * rowHeight;
        if (size.X >= 700 || rowHeight < 2.6f * fontSize)
            return ((new Vector2(24, y), new Vector2(size.X * 0.7f - 24, rowHeight - 6)), (new Vector2(-24, y), new Vector2(size.X * 0.3f - 24, rowHeight - 6)));
        float wordsHeight = rowHeight - 1.25f * fontSize;
        return ((new Vector2(24, y), new Vector2(size.X - 48, wordsHeight)), (new Vector2(-24, y + wordsHeight - 4), new Vector2(size.X - 48, 1.2f * fontSize)));
    }

    /// <summary>"Mission complete", high on the in-play display, under the counters' plate.</summary>
    private static void AddMissionNotice(SceneObject play)
    {
        var box = Place(play, "MissionNotice", UiAnchor.Top, new Vector2(0, 560), new Vector2(1000, 84));
        var group = box.AddComponent(new UiCanvasGroup { alpha = 0f, blocksPointer = false });
        Image(box, "Shade", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Plate(0.7f)).catchesPointer = false;
        var text = Text(box, "Text", MissionNotice.MissionText, 48, UiAnchor.Fill, Vector2.Zero, Vector2.Zero);
        text.color = Gold;
        box.AddComponent(new MissionNotice { group = group, text = text });
    }
}
