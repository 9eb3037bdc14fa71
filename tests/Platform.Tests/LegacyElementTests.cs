/*
 * Checks the legacy screen elements, texts and pictures placed at a fraction of the screen plus a
 * pixel offset: what they draw, which points they cover and which picture gets pointer
 * notifications. Drawing tests run one frame and read the layer's commands through Drawn. Pointer
 * tests script the input by frame number and compare what PointerLog noted, each entry stamped
 * with its frame. Screen points run up from the bottom left, while recorded rectangles run down
 * from the top left.
 */
using System.Numerics;

namespace Platform.Tests;

public class LegacyElementTests
{
    /// <summary>
    /// The owner the layer's commands carry. Drawn filters by it, so renaming it in the layer alone
    /// would leave the lists here empty.
    /// </summary>
    private const string Layer = "legacy screen elements";

    private sealed class PointerLog : Component, IScreenPointerHandler
    {
        /// <summary>
        /// A list rather than flags, so a repeated, missing or misplaced notification changes the
        /// joined string the tests compare.
        /// </summary>
        public readonly List<string> events = new();
        public void OnPointerPressed() => events.Add("pressed@" + World.current.time.frameCount);
        public void OnPointerReleased() => events.Add("released@" + World.current.time.frameCount);
        public void OnPointerExit() => events.Add("exit@" + World.current.time.frameCount);
    }

    private static readonly Texture White = Texture.Solid("white", Color.White);

    /// <summary>A picture at screen point (<paramref name="x"/>, <paramref name="y"/>) in fractions, depth <paramref name="z"/>.</summary>
    private static ScreenTexture Picture(World w, string name, Vector3 at, Rect inset)
    {
        var o = new SceneObject(w, name);
        o.transform.position = at;
        return o.AddComponent(new ScreenTexture { texture = White, pixelInset = inset });
    }

    private static List<GuiCommand> Drawn(World w)
    {
        // Commands of other owners are left out and the recording order is kept, so both counts
        // and drawing order can be read from the result.
        var list = new List<GuiCommand>();
        foreach (var c in w.gui.commands) if (c.owner == Layer) list.Add(c);
        return list;
    }

    // ---- placement and drawing ----

    [Theory]
    [InlineData(1280, 720, 0f, 0f, 10f, 100f, 10f, 620f)]
    [InlineData(1280, 720, 0.5f, 1f, -20f, -30f, 620f, 30f)]
    [InlineData(1024, 768, 0.5f, 0.5f, 0f, 0f, 512f, 384f)]
    public void ATextSitsAtItsScreenPointPlusItsPixelOffset(int width, int height, float fx, float fy, float ox, float oy, float left, float top)
    {
        using var w = new TestWorld();
        w.world.screen.Set(width, height);
        var o = new SceneObject(w.world, "counter");
        o.transform.position = new Vector3(fx, fy, 0);
        o.AddComponent(new ScreenText
        {
            text = "42", fontSize = 30, pixelOffset = new Vector2(ox, oy),
            color = new Color(1, 1, 0), anchor = TextAnchor.MiddleCenter,
        });
        w.Frames(1);

        var cmd = Assert.Single(Drawn(w.world));
        Assert.Equal(GuiCommandKind.Label, cmd.kind);
        // Left is fx × width + ox and top is (1 − fy) × height − oy. The second case gives 640 −
        // 20 = 620 and 0 + 30 = 30. The rectangle has no size: it marks a point, and the anchor
        // travels in the style.
        Assert.Equal(new Rect(left, top, 0, 0), cmd.rect);
        Assert.Equal("42", cmd.text);
        Assert.Equal(30, cmd.style!.fontSize);
        Assert.Equal(new Color(1, 1, 0), cmd.style.normal.textColor);
        Assert.Equal(TextAnchor.MiddleCenter, cmd.style.alignment);
    }

    [Fact]
    public void ATextWithoutAFontSizeUsesTheLayerDefault()
    {
        using var w = new TestWorld();
        // The text below sets no font size, so this value has to reach the recorded style.
        w.world.Get<LegacyScreenLayer>()!.defaultFontSize = 22;
        new SceneObject(w.world, "t").AddComponent(new ScreenText { text = "a" });
        w.Frames(1);
        Assert.Equal(22, Drawn(w.world)[0].style!.fontSize);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f, 100f, 590f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 740f, 230f)]
    [InlineData(800, 600, 1f, 1f, 900f, -130f)]
    public void APictureCoversItsInsetMeasuredUpFromItsScreenPoint(int width, int height, float fx, float fy, float left, float top)
    {
        using var w = new TestWorld();
        w.world.screen.Set(width, height);
        Picture(w.world, "p", new Vector3(fx, fy, 0), new Rect(100, 50, 200, 80));
        w.Frames(1);

        var cmd = Assert.Single(Drawn(w.world));
        Assert.Equal(GuiCommandKind.Texture, cmd.kind);
        // The inset is measured upward, so top is (1 − fy) × height − (50 + 80): 720 − 130 = 590
        // in the first case. The third gives 0 − 130 = −130, so a picture wholly off the screen is
        // still recorded.
        Assert.Equal(new Rect(left, top, 200, 80), cmd.rect);
        Assert.Same(White, cmd.texture);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.3f, false)]   // a blinking element spends half its time here
    public void APictureIsDrawnOnlyWhileItsAlphaIsAboveZero(float alpha, bool drawn)
    {
        using var w = new TestWorld();
        var p = Picture(w.world, "p", Vector3.Zero, new Rect(0, 0, 10, 10));
        p.color = new Color(0.5f, 0.5f, 0.5f, alpha);
        w.Frames(1);
        // Zero or negative alpha must leave no command at all, not an invisible one.
        Assert.Equal(drawn ? 1 : 0, Drawn(w.world).Count);
    }

    [Fact]
    public void ElementsDrawBackToFrontByDepthThenCreation()
    {
        using var w = new TestWorld();
        var front = new SceneObject(w.world, "front");
        // Created first yet drawn last: the greater depth wins over creation order, which only
        // settles the tie between the two texts at depth 0.
        front.transform.position = new Vector3(0, 0, 5);
        front.AddComponent(new ScreenText { text = "front" });
        new SceneObject(w.world, "back").AddComponent(new ScreenText { text = "back" });
        new SceneObject(w.world, "back2").AddComponent(new ScreenText { text = "back2" });
        var hidden = new SceneObject(w.world, "hidden").AddComponent(new ScreenText { text = "hidden" });
        hidden.enabled = false;
        w.Frames(1);
        Assert.Equal(new[] { "back", "back2", "front" }, Drawn(w.world).Select(c => c.text));
    }

    // ---- hit test ----

    [Theory]
    [InlineData(740f, 410f, true)]    // bottom-left corner is inside
    [InlineData(939.9f, 489.9f, true)]
    [InlineData(940f, 450f, false)]   // right edge is outside
    [InlineData(800f, 490f, false)]   // top edge is outside
    [InlineData(739f, 450f, false)]
    [InlineData(800f, 409f, false)]
    public void HitTestUsesScreenPointsFromTheBottomLeft(float x, float y, bool inside)
    {
        using var w = new TestWorld();
        // Half of 1280 by 720 is (640, 360), so the picture covers x 740 to 940 and y 410 to 490.
        // No frame is run first: the answer must not depend on anything having been drawn.
        var p = Picture(w.world, "p", new Vector3(0.5f, 0.5f, 0), new Rect(100, 50, 200, 80));
        p.enabled = false; // geometry only: a hidden picture still answers
        Assert.Equal(inside, p.HitTest(new Vector2(x, y)));
    }

    // ---- pointer notifications ----

    private static (PointerLog front, PointerLog back, ScreenTexture frontPicture) TwoPictures(World w)
    {
        // The back picture covers most of the left half; the front one a square in the middle, over it.
        var back = Picture(w, "back", Vector3.Zero, new Rect(10, 0, 630, 720)); // clear of the pointer's first place, (0, 0)
        // Spans x 540 to 740 and y 260 to 460 around the centre, in front because of its depth of
        // 1. Both pictures cover x 540 to 640 there, and in that strip only this one may be told.
        var front = Picture(w, "front", new Vector3(0.5f, 0.5f, 1), new Rect(-100, -100, 200, 200));
        return (front.sceneObject.AddComponent<PointerLog>(), back.sceneObject.AddComponent<PointerLog>(), front);
    }

    public enum Gesture { TapInside, ReleaseOutside, PressOutsideReleaseInside, MoveAcross }

    [Theory]
    [InlineData(Gesture.TapInside, "pressed@2 released@4", "")]
    [InlineData(Gesture.ReleaseOutside, "pressed@2 exit@4", "")]
    [InlineData(Gesture.PressOutsideReleaseInside, "exit@5", "")]   // no press, so no release; leaving still counts
    [InlineData(Gesture.MoveAcross, "exit@3", "pressed@3 exit@4")]
    public void OnlyTheTopmostPictureUnderThePointerIsTold(Gesture gesture, string frontEvents, string backEvents)
    {
        using var w = new TestWorld();
        var (front, back, _) = TwoPictures(w.world);
        var script = new ScriptedInput();
        switch (gesture)
        {
            // The release is ten pixels off the press in each direction but still over the front
            // picture, so it counts as a release.
            case Gesture.TapInside: script.PointerDown(2, 640, 360).PointerUp(4, 650, 370); break;
            // (1200, 700) is over neither picture, so the front one hears an exit in place of a
            // release.
            case Gesture.ReleaseOutside: script.PointerDown(2, 640, 360).PointerUp(4, 1200, 700); break;
            // The pointer reaches the front picture in the frame it is released, at a point right
            // of the back picture's edge at 640. The extra move in frame 5 is what brings the
            // exit.
            case Gesture.PressOutsideReleaseInside: script.PointerDown(2, 1200, 700).PointerUp(4, 700, 360); script.PointerMove(5, 1200, 700); break;
            // (100, 100) is over the back picture alone, so frame 3 brings an exit to one picture
            // and a press to the other. In frame 4 the back one, pressed but left, gets an exit
            // and no release.
            case Gesture.MoveAcross:
                // Over the front picture, then onto the back one and pressed there, then off both and released.
                script.PointerMove(2, 640, 360).PointerDown(3, 100, 100).PointerUp(4, 1200, 100);
                break;
        }
        w.world.inputSource = script;
        // One frame more than the last scripted event, so a stray late notification would be
        // logged too.
        w.Frames(6);
        Assert.Equal(frontEvents, string.Join(' ', front.events));
        Assert.Equal(backEvents, string.Join(' ', back.events));
    }

    [Fact]
    public void AHiddenPictureLetsThePointerThroughAndSaysThePointerLeft()
    {
        using var w = new TestWorld();
        var (front, back, frontPicture) = TwoPictures(w.world);
        // (600, 360) lies where both pictures overlap, so who answers depends only on whether the
        // front one is shown.
        w.world.inputSource = new ScriptedInput().PointerMove(2, 600, 360).PointerDown(4, 600, 360).PointerUp(5, 600, 360);
        w.Frames(2);
        // Hidden between frames 2 and 3 while the pointer rests, so the exit in frame 3 comes
        // without any movement. Frame 4's press then goes to the picture behind.
        frontPicture.enabled = false;
        w.Frames(4);
        Assert.Equal("exit@3", string.Join(' ', front.events));
        Assert.Equal("pressed@4 released@5", string.Join(' ', back.events));
    }

    [Fact]
    public void TopmostAtFindsTheFrontShownPicture()
    {
        using var w = new TestWorld();
        var (_, _, frontPicture) = TwoPictures(w.world);
        var layer = w.world.Get<LegacyScreenLayer>()!;
        // Asked before any frame has run, so the lookup cannot lean on an earlier drawing pass or
        // pointer update.
        Assert.Same(frontPicture, layer.TopmostAt(new Vector2(600, 360)));
        Assert.Equal("back", layer.TopmostAt(new Vector2(100, 100))!.name);
        Assert.Null(layer.TopmostAt(new Vector2(1000, 100)));
    }
}
