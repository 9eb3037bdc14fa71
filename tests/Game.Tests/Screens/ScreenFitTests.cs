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
        GameStatics.Reset();
        Assert.NotNull(audits);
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
                var settings = w.Get<SettingsScreen>()!;
                if (!settings.settings.showFrameCounter) settings.ToggleFrameCounter();
            },
            alsoCheck: w => CounterCovers(w, ref seen));
        GameStatics.Reset();
        Assert.NotNull(audits);
        Assert.True(seen, "the frame counter was drawn on some screen");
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
        for (int i = 0; i < commands.Count && counter is not null; i++)
            if (commands[i].kind == GuiCommandKind.Label && ReferenceEquals(commands[i].text, counter.text) && commands[i].style?.normal.textColor.a > 0f) at = i;
        if (at < 0) return found;
        seen = true;
        var c = commands[at];
        var box = GuiAudit.Box(c.text!, c.style!.fontSize, c.rect, c.style.alignment);
        var buttons = GuiAudit.Buttons(w).Select(b => b.rect).ToHashSet();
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

    private static bool Meet(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
