namespace Platform;

/// <summary>
/// Reads what a world's interface drew in its last frame and says what a player could not read: a text smaller
/// than the least size, a text that runs off the screen, out of the clip it was drawn under or past its own
/// rectangle (a label wider than its button), a button that is not wholly on the screen, and any text or button
/// under the advert banner. Texts are measured with <see cref="GuiText"/>, as the window draws them. Used by the
/// tests and the screen tour; the frame's own drawing is never changed by it.
/// </summary>
public static class GuiAudit
{
    /// <summary>The text of one label as drawn: its words, where its lines stand, its size in pixels and who drew it.</summary>
    public readonly record struct DrawnText(string text, Rect box, int pixels, Rect rect, Rect clip, string owner);

    /// <summary>Pixels of slack allowed at an edge: the window rounds a text's place to whole pixels.</summary>
    private const float Slack = 1.5f;

    /// <summary>The visible texts of the last frame (a text of no colour, or under an empty clip, is not seen).</summary>
    public static List<DrawnText> Texts(World world)
    {
        var list = new List<DrawnText>();
        var commands = world.gui.commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (string.IsNullOrEmpty(c.text) || c.clip.width <= 0 || c.clip.height <= 0) continue;
            var style = c.style;
            if (style is not null && style.normal.textColor.a <= 0.01f) continue;
            if (c.text.AsSpan().Trim().IsEmpty) continue;
            int pixels = style?.fontSize ?? 20;
            list.Add(new DrawnText(c.text, Box(c.text, pixels, c.rect, style?.alignment ?? TextAnchor.UpperLeft), pixels, c.rect, c.clip, c.owner));
        }
        return list;
    }

    /// <summary>
    /// The smallest text of the last frame in pixels and the text it is (0 and "" when nothing was written); with
    /// <paramref name="withoutAdverts"/> the adverts' own words are left out.
    /// </summary>
    public static (int pixels, string text) Smallest(World world, bool withoutAdverts = false)
    {
        int least = 0;
        string which = "";
        foreach (var t in Texts(world))
            if ((least == 0 || t.pixels < least) && !(withoutAdverts && t.owner == AdvertLayer))
            {
                least = t.pixels;
                which = t.text;
            }
        return (least, which);
    }

    /// <summary>Everything in the last frame that a player could not read or reach, one line each (none: an empty list).</summary>
    public static List<string> Problems(World world, int leastPixels)
    {
        var problems = new List<string>();
        float w = world.screen.width, h = world.screen.height;
        var screen = new Rect(0, 0, w, h);
        var banner = (world.Get<IAdService>() as HouseAds)?.bannerRect ?? default;
        foreach (var t in Texts(world))
        {
            string name = "\"" + TextExcerpt.Of(t.text.Replace('\n', ' '), 60) + "\" (" + t.owner + ")";
            if (t.pixels < leastPixels) problems.Add(name + " is " + t.pixels + " px, under " + leastPixels);
            if (!Inside(t.box, screen)) problems.Add(name + " runs off the screen: " + Show(t.box));
            else if (!Inside(t.box, t.clip)) problems.Add(name + " is cut by its clip " + Show(t.clip) + ": " + Show(t.box));
            if (t.rect.width > 0 && t.box.width > t.rect.width + Slack)
                problems.Add(name + " is " + MathF.Round(t.box.width) + " px wide in a rectangle of " + MathF.Round(t.rect.width));
            if (banner.width > 0 && t.owner != AdvertLayer && UiSystem.Overlap(t.box, banner))
                problems.Add(name + " is under the advert banner " + Show(banner));
        }
        foreach (var b in Buttons(world))
        {
            if (!Inside(b.rect, screen)) problems.Add("the button " + b.name + " is not wholly on the screen: " + Show(b.rect));
            if (banner.width > 0 && UiSystem.Overlap(b.rect, banner)) problems.Add("the button " + b.name + " is under the advert banner");
        }
        return problems;
    }

    /// <summary>The buttons of the last frame that a player could press: the retained interface's and the immediate-mode ones.</summary>
    public static List<(string name, Rect rect)> Buttons(World world)
    {
        var list = new List<(string, Rect)>();
        if (world.Get<UiSystem>() is { } ui)
            foreach (var (button, rect) in ui.shownButtons) list.Add((button.sceneObject.name, rect));
        var commands = world.gui.commands;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].kind == GuiCommandKind.Button) list.Add((commands[i].owner + " button " + i, commands[i].rect));
        return list;
    }

    private const string AdvertLayer = "advert overlays";

    /// <summary>Where the lines of <paramref name="text"/> stand when drawn in <paramref name="r"/> with <paramref name="align"/>.</summary>
    public static Rect Box(string text, int pixels, Rect r, TextAnchor align)
    {
        float size = Math.Max(8, pixels);
        float tw = GuiText.Width(text, size), th = GuiText.Height(text, size);
        float x = align switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.x + (r.width - tw) / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - tw,
            _ => r.x,
        };
        float y = align switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => r.y + (r.height - th) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMax - th,
            _ => r.y,
        };
        return new Rect(x, y, tw, th);
    }

    private static bool Inside(Rect a, Rect outer) =>
        a.x >= outer.x - Slack && a.y >= outer.y - Slack && a.xMax <= outer.xMax + Slack && a.yMax <= outer.yMax + Slack;

    private static string Show(Rect r) => $"({r.x:0}, {r.y:0}, {r.width:0} × {r.height:0})";
}
