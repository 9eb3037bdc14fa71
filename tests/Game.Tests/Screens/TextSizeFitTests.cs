using Platform;

namespace Game.Tests;

/// <summary>
/// A text under a larger text size: as large as its rectangle allows, up to the chosen growth, never under its own
/// size, wrapped lines included.
/// </summary>
public class TextSizeFitTests
{
    public static TheoryData<string, string, bool, float, float, int, float> Cases => new()
    {
        // name, text, wrap, box width, box height, own size, growth
        { "room to spare: the full growth", "Play", false, 400, 100, 40, 2f },
        { "no growth asked for", "Play", false, 400, 100, 40, 1f },
        { "the box's height stops it", "Play", false, 400, 60, 40, 2f },
        { "the box's width stops it", "Pause on focus loss: On", false, 600, 200, 40, 2f },
        { "too wide even at its own size: its own size", "Pause on focus loss: On", false, 100, 200, 40, 2f },
        { "wrapped: its lines must fit the box's height", "A run at a game speed under 100% or with no fail is marked as assisted", true, 500, 140, 30, 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATextGrowsAsFarAsItsBoxAllows(string name, string words, bool wrap, float width, float height, int own, float growth)
    {
        Assert.NotEmpty(name);
        var t = new UiText { text = words, wrap = wrap };
        var box = new Rect(0, 0, width, height);
        int px = t.FittedSize(box, own, growth);
        Assert.InRange(px, own, (int)MathF.Round(own * growth));
        bool fitsAtOwn = Fits(words, wrap, box, own);
        if (fitsAtOwn) Assert.True(Fits(words, wrap, box, px), $"{px} px does not fit");
        else Assert.Equal(own, px);
        // The largest that fits: one pixel more would not, unless the growth was used up.
        if (px < (int)MathF.Round(own * growth)) Assert.False(fitsAtOwn && Fits(words, wrap, box, px + 1), $"{px + 1} px would fit too");
    }

    private static bool Fits(string words, bool wrap, Rect box, int px)
    {
        string shown = wrap ? GuiText.Wrap(words, px, box.width) : words;
        return GuiText.Width(shown, px) <= box.width && GuiText.Height(shown, px) <= box.height;
    }
}
