/*
 * Tests ShadeFolding against a small software blender. Plan reads a command list first;
 * FoldedInto, HasCuts and Pieces then answer by command index. Blend draws the list without the
 * plan and again with it, where a folded panel takes the combined colour from Over and a cut shade
 * is filled piece by piece.
 */
namespace Platform.Tests;

/// <summary>
/// Folding a whole-screen shade into the panels over it must leave the picture as it was: each case is blended
/// pixel by pixel on a small grid, once as the commands say and once as folded, and the two must agree.
/// </summary>
public class ShadeFoldingTests
{
    private const int W = 40, H = 30;
    private static readonly Rect Screen = new(0, 0, W, H);
    private static readonly Texture Plain = Texture.Solid("plain", Color.White);
    /// <summary>
    /// White all over like Plain, yet the cases expect it not to fold, so colour alone does not
    /// make a plain panel.
    /// </summary>
    private static readonly Texture Picture = new("picture", 2, 2, new[] { Color.White, Color.White, Color.White, Color.White });
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.11f, 0.13f, 0.21f, 0.95f);

    private static GuiCommand Solid(Rect r, Color c, Rect? clip = null) =>
        new(GuiCommandKind.Texture, r, clip ?? Screen, null, Plain, null, "", c);

    /// <summary>
    /// Carries text, for which Blend adds a further layer on top.
    /// </summary>
    private static GuiCommand Button(Rect r, Color c) =>
        new(GuiCommandKind.Button, r, Screen, "Go", Plain, null, "", c);

    private static GuiCommand Image(Rect r) =>
        new(GuiCommandKind.Texture, r, Screen, null, Picture, null, "", new Color(0.9f, 0.2f, 0.1f, 0.7f));

    /// <summary>
    /// Commands are listed in drawing order, the first at the bottom. The number counts folded
    /// panels, not shades: two panels over one shade give 2. Which commands fold is not checked,
    /// only how many.
    /// </summary>
    public static TheoryData<string, GuiCommand[], int> Cases => new()
    {
        { "a panel in the middle", new[] { Solid(Screen, Dim), Solid(new Rect(10, 8, 20, 14), Panel) }, 1 },
        { "panels side by side, with what is on them", new[]
            {
                Solid(Screen, Dim), Solid(new Rect(2, 4, 14, 20), Panel), Button(new Rect(4, 6, 8, 4), Color.White),
                Solid(new Rect(20, 2, 15, 26), Panel), Solid(new Rect(22, 5, 6, 3), new Color(0.9f, 0.7f, 0.2f, 1f)),
            }, 2 },
        { "a panel partly off the screen", new[] { Solid(Screen, Dim), Solid(new Rect(30, -5, 20, 20), Panel) }, 1 },
        { "a panel under something drawn before it is left alone", new[]
            { Solid(Screen, Dim), Image(new Rect(5, 5, 10, 10)), Solid(new Rect(8, 8, 20, 10), Panel) }, 0 },
        { "a button is not a plain panel", new[] { Solid(Screen, Dim), Button(new Rect(5, 5, 10, 10), Panel) }, 0 },
        { "a picture is not a plain panel", new[] { Solid(Screen, Dim), Image(new Rect(5, 5, 10, 10)) }, 0 },
        { "an opaque backdrop is no shade", new[] { Solid(Screen, new Color(0.2f, 0.3f, 0.4f, 1f)), Solid(new Rect(5, 5, 10, 10), Panel) }, 0 },
        { "a shade under a group's clip keeps to it", new[]
            { Solid(Screen, Dim, new Rect(4, 4, 20, 20)), Solid(new Rect(8, 8, 6, 6), Panel, new Rect(4, 4, 20, 20)), Solid(new Rect(0, 0, 10, 10), Panel) }, 1 },
        { "two shades, one over the other", new[] { Solid(Screen, Dim), Solid(Screen, new Color(0.1f, 0.1f, 0.3f, 0.5f)), Solid(new Rect(5, 5, 10, 10), Panel) }, 1 },
        { "two panels where the second overlaps the first", new[]
            { Solid(Screen, Dim), Solid(new Rect(5, 5, 10, 10), Panel), Solid(new Rect(10, 10, 10, 10), new Color(0.5f, 0.1f, 0.1f, 0.8f)) }, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFoldedPictureIsThePictureAsDrawn(string name, GuiCommand[] commands, int folded)
    {
        var folding = new ShadeFolding();
        folding.Plan(commands);
        int foldedCount = 0;
        // The result is the index of the shade below, and 0 is a valid index, so only a negative
        // value means not folded.
        for (int i = 0; i < commands.Length; i++)
            if (folding.FoldedInto(i) >= 0) foldedCount++;
        Assert.True(folded == foldedCount, name + ": " + foldedCount + " panels folded, " + folded + " expected");

        var asDrawn = Blend(commands, null);
        var asFolded = Blend(commands, folding);
        for (int p = 0; p < asDrawn.Length; p++)
        {
            var (a, b) = (asDrawn[p], asFolded[p]);
            // The largest difference over red, green and blue; alpha is left out because Fill
            // always writes 1. The small tolerance allows for rounding, as folding does the same
            // sums in another order.
            float d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
            Assert.True(d < 1e-4f, name + ": pixel " + (p % W) + "," + (p / W) + " is " + b + " folded, " + a + " as drawn");
        }
    }

    [Fact]
    public void AShadeWithoutPanelsIsOnePieceOverItsClip()
    {
        var commands = new[] { Solid(Screen, Dim), Image(new Rect(5, 5, 10, 10)) };
        var folding = new ShadeFolding();
        folding.Plan(commands);
        // An image is not folded, so the shade has no cuts, and Pieces still has to give its whole
        // clip as one rectangle.
        Assert.False(folding.HasCuts(0));
        var pieces = new List<Rect>();
        folding.Pieces(0, Screen, pieces);
        Assert.Equal(new[] { Screen }, pieces);
    }

    // Every command blended over a grey street, pixel centres inside its rectangle and clip, as GL's alpha blend does.
    private static Color[] Blend(GuiCommand[] commands, ShadeFolding? folding)
    {
        var px = new Color[W * H];
        // Red grows with the column, from 0.3 to 0.69, and blue with the row, from 0.2 to 0.78, so
        // the shades are compared over a varying background.
        for (int p = 0; p < px.Length; p++) px[p] = new Color(0.3f + 0.01f * (p % W), 0.5f, 0.2f + 0.02f * (p / W), 1f);
        var pieces = new List<Rect>();
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            var colour = ShadeFolding.ColourOf(c);
            // One fill stands for shade and panel together. With Dim at alpha 0.6 under Panel at
            // 0.95, the street must keep 0.4 * 0.05 = 0.02 of its colour, so the combined alpha
            // has to be 0.98.
            if (folding is not null && folding.FoldedInto(i) is int under and >= 0)
                Fill(px, c.rect, c.clip, ShadeFolding.Over(ShadeFolding.ColourOf(c), ShadeFolding.ColourOf(commands[under])));
            else if (folding is not null && folding.HasCuts(i))
            {
                // One list serves each cut shade, so rectangles left from an earlier one would be
                // blended again here. Pieces that overlap would darken a pixel twice, and a gap
                // would leave it too bright.
                folding.Pieces(i, c.clip, pieces);
                foreach (var piece in pieces) Fill(px, piece, c.clip, colour);
            }
            else Fill(px, c.rect, c.clip, colour);
            // Text is modelled as a half-transparent white layer over the whole rectangle, the
            // same in both pictures.
            if (c.text is not null) Fill(px, c.rect, c.clip, new Color(1f, 1f, 1f, 0.5f));
        }
        return px;
    }

    /// <summary>
    /// Walks the grid rather than the rectangle, so parts off the screen drop out: the panel at
    /// (30, -5) sized 20 by 20 touches columns 30 to 39 and rows 0 to 14.
    /// </summary>
    private static void Fill(Color[] px, Rect r, Rect clip, Color c)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                if (!r.Contains(cx, cy) || !clip.Contains(cx, cy)) continue;
                var d = px[y * W + x];
                // Dim over a red of 0.3 gives 0 * 0.6 + 0.3 * 0.4 = 0.12.
                px[y * W + x] = new Color(c.r * c.a + d.r * (1 - c.a), c.g * c.a + d.g * (1 - c.a), c.b * c.a + d.b * (1 - c.a), 1f);
            }
    }
}
