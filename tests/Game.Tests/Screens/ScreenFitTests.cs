/*
 * Walks the game's screens without a window at several sizes and turns the problems each screen's
 * audit reports into test failures. The layout tests share one path: run ScreenTour.Headless,
 * reset the game's statics, then gather the problems under their screen names. The frame counter
 * test hooks its own check, CounterCovers, into the tour and picks its findings out of the same
 * problem lists. The last test backs the others up: it parses the font file by hand and compares
 * its advances with GuiText.Advance, since text measured with wrong widths would make the fit
 * checks meaningless.
 */
using App;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Every screen the tour shows, walked headless at window sizes from a narrow portrait phone to a large monitor:
/// nothing a player must read is under 14 pixels, off the screen, cut or wider than its button, and nothing is
/// under the advert banner.
/// </summary>
public class ScreenFitTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 450, 800 }, { 600, 800 }, { 700, 900 }, { 800, 600 }, { 1024, 768 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenFitsAndReadsAtEverySize(int width, int height)
    {
        var audits = ScreenTour.Headless(new GameOptions { width = width, height = height, seed = 0 });
        // The tour leaves game statics behind. Resetting before the assertions means that a
        // failing one cannot leave them to the next test.
        GameStatics.Reset();
        Assert.NotNull(audits);
        // Faults are gathered over the whole tour before asserting, so one failure lists the
        // faults of all its screens and not just the first.
        var faults = new List<string>();
        foreach (var (name, audit) in audits)
        {
            output.WriteLine($"{width}×{height} {name}: smallest {audit.smallest} px \"{audit.smallestText.Replace('\n', ' ')}\", the game's own {audit.smallestOwn} px \"{audit.smallestOwnText.Replace('\n', ' ')}\"");
            foreach (var p in audit.problems) faults.Add(name + ": " + p);
        }
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(450, 800)]
    [InlineData(1280, 720)]
    public void EveryScreenFitsAtTwiceTheTextSizeAndItsTextIsLarger(int width, int height)
    {
        var plain = ScreenTour.Headless(new GameOptions { width = width, height = height, seed = 0 });
        GameStatics.Reset();
        // The argument is the number of steps that spans the whole range from the smallest text
        // size to the largest.
        var large = ScreenTour.Headless(new GameOptions { width = width, height = height, seed = 0 },
            prepare: w => w.Get<SettingsScreen>()!.AdjustTextSize((Assists.MaxTextSize - Assists.MinTextSize) / Assists.TextSizeStep));
        GameStatics.Reset();
        Assert.NotNull(plain);
        Assert.NotNull(large);
        var faults = large.SelectMany(a => a.audit.problems.Select(p => a.name + ": " + p)).ToList();
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Larger where there was room: the smallest of the game's own texts grew on most screens.
        var before = plain.ToDictionary(a => a.name, a => a.audit.smallestOwn);
        // A screen missing from the plain tour counts as not grown, yet it still weighs in the
        // total below.
        int grown = large.Count(a => before.TryGetValue(a.name, out int px) && a.audit.smallestOwn > px);
        output.WriteLine($"{width}×{height}: the smallest text grew on {grown} of {large.Count} screens");
        // A strict majority without integer division: of 10 screens, 6 pass (12 > 10) and 5 fail
        // (10 > 10 is false).
        Assert.True(grown * 2 > large.Count, $"the smallest text grew on only {grown} of {large.Count} screens");
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void TheFrameCounterCoversNoTextAndNoButtonOnAnyScreen(int width, int height)
    {
        bool seen = false;
        var audits = ScreenTour.Headless(new GameOptions { width = width, height = height, seed = 0 },
            prepare: w =>
            {
                // The call is a toggle, so it is made only when the counter is off; otherwise it
                // would switch the counter away.
                var settings = w.Get<SettingsScreen>()!;
                if (!settings.settings.showFrameCounter) settings.ToggleFrameCounter();
            },
            alsoCheck: w => CounterCovers(w, ref seen));
        GameStatics.Reset();
        Assert.NotNull(audits);
        // Without this the test would pass emptily if the counter were not drawn at all.
        Assert.True(seen, "the frame counter was drawn on some screen");
        // Other layout problems are left to the tests above. The filter relies on the prefix that
        // CounterCovers gives its messages, so the two must change together.
        var covered = audits.SelectMany(a => a.audit.problems.Where(p => p.StartsWith("the frame counter")).Select(p => a.name + ": " + p)).ToList();
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>What the counter's text is drawn over: any text or button drawn before it that its letters meet.</summary>
    private static List<string> CounterCovers(World w, ref bool seen)
    {
        var found = new List<string>();
        var counter = w.FindObjectOfType<HUDFPS>()?.text;
        var commands = w.gui.commands;
        int at = -1;
        // Finds the counter's own draw command by string identity, so another label with equal
        // characters is not mistaken for it. Transparent labels are passed over, and the last
        // match wins. With no counter in the world the loop does not run and the index stays -1.
        for (int i = 0; i < commands.Count && counter is not null; i++)
            if (commands[i].kind == GuiCommandKind.Label && ReferenceEquals(commands[i].text, counter.text) && commands[i].style?.normal.textColor.a > 0f) at = i;
        if (at < 0) return found;
        seen = true;
        var c = commands[at];
        // The box is that of the letters as aligned, not the label's rectangle, which may be
        // larger than what is visibly drawn.
        var box = GuiAudit.Box(c.text!, c.style!.fontSize, c.rect, c.style.alignment);
        // Some buttons are drawn by commands of another kind; these are recognised below by having
        // exactly a button's rectangle.
        var buttons = GuiAudit.Buttons(w).Select(b => b.rect).ToHashSet();
        // Commands after the counter are drawn over it, so it cannot cover them.
        for (int i = 0; i < at; i++)
        {
            var d = commands[i];
            if (d.kind == GuiCommandKind.Label && d.text is { Length: > 0 } text && d.style?.normal.textColor.a > 0f
                && Meet(box, GuiAudit.Box(text, d.style.fontSize, d.rect, d.style.alignment)))
                found.Add("the frame counter covers \"" + text + "\"");
            if ((d.kind == GuiCommandKind.Button || buttons.Contains(d.rect)) && Meet(box, d.rect))
                found.Add("the frame counter covers a button at " + d.rect);
        }
        return found;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not meet: one ending at x = 100
    /// and one starting at 100 are apart.
    /// </summary>
    private static bool Meet(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// The widths the layout is checked with are the typeface's own: every character the interface writes has the
    /// advance the font file the window draws with gives it (read from its character map and metrics tables).
    /// </summary>
    [Fact]
    public void TheMeasuredWidthsAreThoseOfTheTypefaceTheWindowDrawsWith()
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf"));
        var advances = FontAdvances(font);
        // Codes 32 to 126 and 160 to 255, then single symbols beyond them such as arrows.
        var chars = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2605, 0x2713, 0x203A, 0x2039 });
        foreach (int c in chars)
            Assert.True(advances(c) == GuiText.Advance((char)c), $"U+{c:X4}: the font gives {advances(c)}, the table {GuiText.Advance((char)c)}");
    }

    /// <summary>
    /// Font files store their numbers high byte first.
    /// </summary>
    private static ushort U16(byte[] f, int at) => (ushort)(f[at] << 8 | f[at + 1]);

    /// <summary>
    /// Returns a function from character code to advance width, in font units. It locates the
    /// tables once, and each call then searches the character map.
    /// </summary>
    private static Func<int, int> FontAdvances(byte[] f)
    {
        int tables = U16(f, 4);
        var at = new Dictionary<string, int>();
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes an entry: the tag first, the
            // table's offset 8 bytes in.
            int e = 12 + 16 * i;
            at[System.Text.Encoding.ASCII.GetString(f, e, 4)] = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(e + 8));
        }
        // Advances are compared as raw font units, which is meaningful only while the font has
        // 2048 units to the em.
        Assert.Equal(2048, U16(f, at["head"] + 18));
        int metrics = U16(f, at["hhea"] + 34), hmtx = at["hmtx"], cmap = at["cmap"];
        int table = -1;
        // Platform 3 with encoding 1 is the Windows Unicode map. If it is missing, the index stays
        // -1 and the next read throws.
        for (int i = 0; i < U16(f, cmap + 2); i++)
            if (U16(f, cmap + 4 + 8 * i) == 3 && U16(f, cmap + 6 + 8 * i) == 1)
                table = cmap + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 8 + 8 * i));
        Assert.Equal(4, U16(f, table));
        int segments = U16(f, table + 6) / 2;
        // Four parallel arrays of 16-bit values, one per segment; the extra 2 skips the padding
        // word after the end codes.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        return c =>
        {
            int glyph = 0;
            for (int s = 0; s < segments; s++)
            {
                if (c > U16(f, ends + 2 * s) || c < U16(f, starts + 2 * s)) continue;
                int ro = U16(f, offsets + 2 * s);
                int delta = (short)U16(f, deltas + 2 * s);
                // A zero range offset means the glyph is the code plus the delta, modulo 65536.
                // Otherwise the offset counts from its own position in the file: for code 65 in a
                // segment starting at 32, the glyph is read 66 bytes beyond the place it points
                // to.
                glyph = ro == 0 ? (c + delta) & 0xFFFF : U16(f, offsets + 2 * s + ro + 2 * (c - U16(f, starts + 2 * s)));
                // Glyph 0 means the character is missing, so it must not be shifted by the delta.
                if (ro != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                break;
            }
            // Each full metrics entry is 4 bytes, advance first. Glyphs past the last full entry
            // share its advance.
            return U16(f, hmtx + 4 * Math.Min(glyph, metrics - 1));
        };
    }
}
