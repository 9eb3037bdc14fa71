/*
 * Pins the arithmetic that turns design coordinates into screen rectangles, for the CalOnGUI
 * component and the static GUI_Calculate. Each test makes a TestWorld, sets its screen size and
 * compares results with numbers worked out by hand. The two calculators differ in reference
 * height: the expected values rest on 2048 × 1536 for CalOnGUI and 2048 × 1024 for GUI_Calculate.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class LayoutTests
{
    private static CalOnGUI Cal(TestWorld t, int w, int h)
    {
        t.world.screen.Set(w, h);
        return new SceneObject("gui").AddComponent<CalOnGUI>();
    }

    /// <summary>
    /// The given point is the box's centre. At 1024 × 768 the factor is 0.5, so left is 512 - 50 =
    /// 462 and top is 384 - 25 = 359.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 924f, 718f, 200f, 100f)]
    [InlineData(1024, 768, 462f, 359f, 100f, 50f)]
    public void SetGuiCentresABoxScaledByTheWidth(int w, int h, float l, float top, float width, float height)
    {
        using var t = new TestWorld();
        Assert.Equal(new Rect(l, top, width, height), Cal(t, w, h).SetGUI(1024, 768, 200, 100));
    }

    /// <summary>
    /// Here x is the left edge itself, 100 * 0.5 = 50, while y is still a centre: 384 - 10 = 374.
    /// </summary>
    [Fact]
    public void SetGuiLeftTakesTheLeftEdgeAndTheVerticalCentre()
    {
        using var t = new TestWorld();
        Assert.Equal(new Rect(50, 374, 200, 20), Cal(t, 1024, 768).SetGUI_Left(100, 768, 400, 40));
    }

    [Fact]
    public void TheSquareOverloadsUseTheirOwnFactor()
    {
        using var t = new TestWorld();
        var cal = Cal(t, 1024, 384); // fx 0.5, fy 0.25
        // Without the flag both axes and the size use the width factor; with true they use the
        // height factor, which keeps the box square either way.
        Assert.Equal(new Rect(50 - 25, 50 - 25, 50, 50), cal.SetGUI(100, 100, 100));
        Assert.Equal(new Rect(25 - 12.5f, 25 - 12.5f, 25, 25), cal.SetGUI(100, 100, 100, true));
        Assert.Equal(new Vector2(0.5f, 0.25f), cal.GetFactor());
        Assert.Equal(new Vector2(0.5f, 0.25f), cal.GlobalFactor);
    }

    [Fact]
    public void ALayoutFollowsAScreenResizeAtTheNextCall()
    {
        using var t = new TestWorld();
        var cal = Cal(t, 2048, 1536);
        var before = cal.SetGUI(1024, 768, 200, 100);
        t.world.screen.Set(1024, 768);
        Assert.NotEqual(before, cal.SetGUI(1024, 768, 200, 100));
    }

    /// <summary>
    /// At 1920 wide the factor is 0.9375, cut to 9 tenths, so size 4 gives 36.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 4, 36)]
    [InlineData(1024, 768, 3, 15)]
    [InlineData(200, 100, 3, 1)] // 0 × 3, raised to the minimum
    public void FontSizeScalesByTheWholeTenthsOfTheWidthFactor(int w, int h, int size, int expected)
    {
        using var t = new TestWorld();
        t.world.screen.Set(w, h);
        Assert.Equal(expected, GUI_Calculate.FontSize(size));
    }

    [Fact]
    public void OnTheReferenceScreenEveryCalculatedRectangleIsThePlainCentredBox()
    {
        using var t = new TestWorld();
        t.world.screen.Set(2048, 1024);
        Assert.Equal(new Vector2(1, 1), GUI_Calculate.Factor());
        var p = new Vector2(300, 200);
        var s = new Vector2(100, 40);
        var plain = new Rect(250, 180, 100, 40);
        Assert.Equal(plain, GUI_Calculate.RectWithScreen_Width(p, s));
        Assert.Equal(plain, GUI_Calculate.RectWithScreen_Height(p, s));
        Assert.Equal(plain, GUI_Calculate.RectWithScrren_WidthAndHeight_SizeMix(p, s));
        Assert.Equal(plain, GUI_Calculate.RectWithScrren_WidthAndHeight_SizeWidth(p, s));
        Assert.Equal(plain, GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(p, s));
    }

    [Fact]
    public void TheSizeHeightRectangleIsOffCentreWhenTheFactorsDiffer()
    {
        using var t = new TestWorld();
        t.world.screen.Set(1920, 1080);
        var f = GUI_Calculate.Factor();
        var r = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(new Vector2(1000, 500), new Vector2(200, 100));
        // The factors are 0.9375 and about 1.0547. The left edge moves back by half the
        // width-scaled size, 937.5 - 93.75 = 843.75, but the width is height-scaled, about 210.94,
        // so the box's middle lies right of 937.5.
        Assert.Equal(f.X * 1000 - f.X * 100, r.x, 3);
        Assert.Equal(f.Y * 200, r.width, 3);
    }
}
