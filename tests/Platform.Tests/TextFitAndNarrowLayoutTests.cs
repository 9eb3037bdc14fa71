/*
 * Checks text layout and the view without opening a window. The first tests call GuiText and
 * FittedText directly with sizes in pixels; the canvas tests build objects in a TestWorld, set its
 * screen size, run frames and read back rectangles, drawn label commands or the audit's findings.
 * NarrowCanvas builds the scene that two of them share. The last test compares a camera's drawn
 * view with the transform of the object it sits on.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>Interface text measured and fitted without a window, narrow layouts, the frame audit and the drawn view of a camera.</summary>
public class TextFitAndNarrowLayoutTests
{
    [Theory]
    [InlineData("Swipe left or right to change lane, up to jump, down to roll", 20, 200f)]
    [InlineData("Unlock Nova in the Shop for 6000 coins", 36, 405f)]
    [InlineData("A / ← and D / → change lane  -  W / ↑ jumps  -  S / ↓ rolls  -  Esc / P pauses", 19, 425f)]
    [InlineData("one\nline per break, the second one long enough to break again", 24, 300f)]
    public void WrappedLinesEachFitTheWidthAndKeepEveryWordInOrder(string text, int size, float width)
    {
        string wrapped = GuiText.Wrap(text, size, width);
        Assert.True(GuiText.Lines(wrapped) > 1, "the text needed breaking: " + wrapped);
        foreach (var line in wrapped.Split('\n'))
        {
            Assert.True(GuiText.Width(line, size) <= width, "\"" + line + "\" is " + GuiText.Width(line, size) + " px");
            // The space at a break is dropped, neither left at the end of a line nor carried to
            // the start of the next.
            Assert.Equal(line.Trim(), line);
        }
        // Splitting both on spaces and breaks lets a break stand in for a space, while a word cut,
        // lost or moved would show. Runs of spaces count as one, so spacing inside a line is not
        // compared.
        Assert.Equal(text.Split(new[] { ' ', '\n' }, StringSplitOptions.RemoveEmptyEntries), wrapped.Split(new[] { ' ', '\n' }, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ATextThatFitsIsLeftAsItIsAndAWordTooLongStandsOnItsOwnLine()
    {
        const string fits = "Play now";
        // Same, not Equal: text that needs no break comes back as the very string passed in.
        Assert.Same(fits, GuiText.Wrap(fits, 20, 500f));
        // The long word is wider than 60 px at size 20, yet it is left whole and overflows instead
        // of being cut.
        Assert.Equal("a\nunbreakablewordhere\nb", GuiText.Wrap("a unbreakablewordhere b", 20, 60f));
    }

    [Fact]
    public void WidthAndHeightCountTheWidestLineAndEveryLine()
    {
        // M is 2038 units of 2048 to the em, i 702.
        Assert.Equal(2038f / 2048f * 32f, GuiText.Width("M", 32f), 3);
        // MM is the widest line, as an M is nearly three times as wide as an i, so the lines
        // around it add nothing to the width.
        Assert.Equal(GuiText.Width("MM", 20f), GuiText.Width("i\nMM\nii", 20f), 3);
        // The first of the three lines counts its plain size and the other two add the size times
        // the line spacing.
        Assert.Equal(20f * (1 + 2 * GuiText.LineSpacing), GuiText.Height("i\nMM\nii", 20f), 3);
    }

    [Theory]
    [InlineData(60f, 320f, 80f, 14)]   // one line is too wide: two lines at full size fit
    [InlineData(60f, 320f, 60f, 14)]   // only one line's height: smaller on one line
    [InlineData(60f, 100f, 40f, 14)]   // no room at all: the least size, wrapped
    public void AFittedTextStaysInItsBoxAndNeverGoesUnderTheLeastSize(float size, float width, float height, int least)
    {
        var fit = new FittedText().Fit("Unlock Nova in the Shop", size, width, height, least);
        Assert.True(fit.pixels >= least && fit.pixels <= size);
        bool inBox = GuiText.Width(fit.text, fit.pixels) <= width && GuiText.Height(fit.text, fit.pixels) <= height;
        // Running out of the box is accepted only at the least size, as for 100 by 40 px, where
        // shrinking to 14 px may still not be enough.
        Assert.True(inBox || fit.pixels == least, $"{fit.pixels} px \"{fit.text}\"");
        if (fit.pixels > least) Assert.True(inBox);
    }

    [Fact]
    public void AFittedTextIsWorkedOutOnceForTheSameTextAndBox()
    {
        var fit = new FittedText();
        string first = fit.Fit("Unlock Nova in the Shop for 6000 coins", 36f, 300f, 90f, 14).text;
        // The same instance comes back because the FittedText keeps its last result along with the
        // text and box it was made for.
        Assert.Same(first, fit.Fit("Unlock Nova in the Shop for 6000 coins", 36f, 300f, 90f, 14).text);
        // Only the width differs here, and that alone must make the kept result stale.
        Assert.NotSame(first, fit.Fit("Unlock Nova in the Shop for 6000 coins", 36f, 500f, 90f, 14).text);
    }

    /// <summary>
    /// One label with two layouts. Above an aspect of 1 it is 600 by 100 at the top right of a 2000
    /// by 1000 reference; below that, the canvas takes a 1000 by 2000 reference and the label its
    /// narrow placement, 900 by 300 at the bottom centre. Offsets count downwards in y, so -100
    /// lifts it from the bottom edge.
    /// </summary>
    private static (UiCanvas canvas, UiRect rect, UiText text) NarrowCanvas(TestWorld t)
    {
        var canvas = new SceneObject(t.world, "canvas").AddComponent(new UiCanvas
        {
            referenceWidth = 2000f, referenceHeight = 1000f, narrowBelowAspect = 1f, narrowReferenceWidth = 1000f, narrowReferenceHeight = 2000f,
        });
        var o = new SceneObject(t.world, "label");
        o.transform.SetParent(canvas.transform);
        var rect = o.AddComponent(new UiRect
        {
            anchor = UiAnchor.TopRight, offset = new Vector2(-100, 100), size = new Vector2(600, 100),
            narrow = new UiPlacement(UiAnchor.Bottom, new Vector2(0, -100), new Vector2(900, 300)),
        });
        var text = o.AddComponent(new UiText { text = "a fairly long line of words that must wrap", fontSize = 50, wrap = true });
        return (canvas, rect, text);
    }

    /// <summary>
    /// The last row is half the narrow reference, so sizes and offsets halve: 900 by 300 becomes
    /// 450 by 150, x is (500 - 450) / 2 = 25 and y is 1000 - 50 - 150 = 800.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, false, 1900f - 600f, 100f, 600f, 100f)]
    [InlineData(1000, 2000, true, 50f, 2000f - 100f - 300f, 900f, 300f)]
    [InlineData(500, 1000, true, 25f, 1000f - 50f - 150f, 450f, 150f)]
    public void ANarrowScreenTakesTheNarrowReferenceAndPlacements(int w, int h, bool narrow, float x, float y, float rw, float rh)
    {
        using var t = new TestWorld();
        t.world.screen.Set(w, h);
        var (canvas, rect, _) = NarrowCanvas(t);
        t.Frames(1);
        Assert.Equal(narrow, canvas.IsNarrow(w, h));
        Assert.Equal(new Rect(x, y, rw, rh), rect.screenRect);
    }

    [Fact]
    public void AWrappingTextIsDrawnInLinesThatFitItsRectangleAndMakesNoStringInASteadyFrame()
    {
        using var t = new TestWorld();
        t.world.screen.Set(500, 1000);
        var (_, rect, text) = NarrowCanvas(t);
        t.Frames(2);
        var label = t.world.gui.commands.Single(c => c.kind == GuiCommandKind.Label);
        Assert.Contains('\n', label.text!);
        // Measured at the size in the drawn command, not the 50 set on the component, because this
        // screen is half the narrow reference.
        foreach (var line in label.text!.Split('\n')) Assert.True(GuiText.Width(line, label.style!.fontSize) <= rect.screenRect.width);
        t.Frames(1);
        // The same string instance a frame later shows that the wrapped text was kept and not
        // built again; the change below must still replace it.
        Assert.Same(label.text, t.world.gui.commands.Single(c => c.kind == GuiCommandKind.Label).text);
        text.text = "short";
        t.Frames(1);
        Assert.Equal("short", t.world.gui.commands.Single(c => c.kind == GuiCommandKind.Label).text);
    }

    [Fact]
    public void TheAuditNamesASmallTextATextOffTheScreenAndOneWiderThanItsRectangle()
    {
        using var t = new TestWorld();
        t.world.screen.Set(400, 300);
        // The reference equals the screen, so one canvas unit is one pixel and the sizes below
        // appear unchanged in the findings.
        var canvas = new SceneObject(t.world, "canvas").AddComponent(new UiCanvas { referenceWidth = 400f, referenceHeight = 300f });
        void Label(string name, string words, int size, UiAnchor anchor, Vector2 offset, Vector2 box)
        {
            var o = new SceneObject(t.world, name);
            o.transform.SetParent(canvas.transform);
            o.AddComponent(new UiRect { anchor = anchor, offset = offset, size = box });
            o.AddComponent(new UiText { text = words, fontSize = size });
        }
        Label("small", "tiny", 10, UiAnchor.TopLeft, new Vector2(10, 10), new Vector2(100, 20));
        // Its rectangle spans x from 400 - 200 + 100 = 300 to 500, which is 100 px past the right
        // edge.
        Label("off", "falls off the edge", 20, UiAnchor.TopRight, new Vector2(100, 60), new Vector2(200, 30));
        Label("wide", "far too many words for this", 20, UiAnchor.Center, Vector2.Zero, new Vector2(80, 30));
        Label("fine", "fine", 20, UiAnchor.Bottom, new Vector2(0, -10), new Vector2(200, 30));
        t.Frames(1);
        var problems = GuiAudit.Problems(t.world, 14);
        // Findings open with the quoted text of the label, not with the object's name.
        Assert.Contains(problems, p => p.StartsWith("\"tiny\"") && p.Contains("10 px"));
        Assert.Contains(problems, p => p.StartsWith("\"falls off the edge\"") && p.Contains("runs off the screen"));
        Assert.Contains(problems, p => p.StartsWith("\"far too many words for this\"") && p.Contains("wide in a rectangle of 80"));
        Assert.DoesNotContain(problems, p => p.StartsWith("\"fine\""));
        Assert.Equal((10, "tiny"), GuiAudit.Smallest(t.world));
    }

    [Fact]
    public void ADrawnViewOffsetMovesThePictureButNotTheCamera()
    {
        using var t = new TestWorld();
        var o = new SceneObject(t.world, "camera");
        o.transform.position = new Vector3(0, 2.5f, -4f);
        o.transform.eulerAngles = new Vector3(15f, 0, 0);
        var cam = o.AddComponent(new Camera());
        // Taken before the offset and tilt are set, to show below that they change the matrix.
        var plain = cam.worldToCameraMatrix;

        cam.viewOffset = new Vector3(0, 1.4f, 0.6f);
        cam.viewTilt = 10f;
        Assert.Equal(new Vector3(0, 2.5f, -4f), o.transform.position);
        // The offset is added along the world's axes, not turned by the 15 degree pitch: 2.5 + 1.4
        // = 3.9 and -4 + 0.6 = -3.4.
        Assert.Equal(new Vector3(0, 3.9f, -3.4f), cam.viewPosition);
        Assert.NotEqual(plain, cam.worldToCameraMatrix);
        // The picture is taken from the view point, looking 25 degrees down: what lies that way is in its middle.
        var eye = Vector3.Transform(cam.viewPosition, cam.worldToCameraMatrix);
        // The view point must land on the origin of camera space.
        Assert.True(eye.Length() < 1e-4f);
        // A point 5 units ahead of the view point; the 25 degrees are the object's own pitch of 15
        // plus the tilt of 10.
        var along = cam.viewPosition + 5f * new Vector3(0, -MathF.Sin(25f * MathUtil.Deg2Rad), MathF.Cos(25f * MathUtil.Deg2Rad));
        var middle = cam.WorldToScreenPoint(along);
        Assert.Equal(t.world.screen.width / 2f, middle.X, 2);
        Assert.Equal(t.world.screen.height / 2f, middle.Y, 2);
    }
}
