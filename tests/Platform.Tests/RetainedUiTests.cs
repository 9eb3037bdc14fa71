/*
 * Tests the retained interface from outside: a test builds canvases and elements in a TestWorld,
 * runs frames, and inspects the drawing commands or the clicks that result. Pointer and key input
 * is scripted by frame number and must be set before the frames that consume it are run. Sizes and
 * offsets are in units of a 2048 × 1536 reference, while drawn rectangles are in pixels of the
 * current screen. The helpers at the top build elements, filter the commands and play a click;
 * KeyScreen sets up the canvases for the keyboard tests.
 */
using System.Numerics;

namespace Platform.Tests;

public class RetainedUiTests
{
    /// <summary>The colour a drawn rectangle shows: its texture's first pixel times its tint.</summary>
    private static Color Shown(GuiCommand c)
    {
        // One pixel is enough for elements of a single colour. The command must have a texture, so
        // this is for images and not for labels.
        var p = c.texture!.pixels[0];
        return new Color(p.r * c.tint.r, p.g * c.tint.g, p.b * c.tint.b, p.a * c.tint.a);
    }

    /// <summary>
    /// Drawn compares this with the owner recorded on each command, so the two texts must match
    /// exactly.
    /// </summary>
    private const string Layer = "retained interface";

    /// <summary>
    /// Makes a bare object with no UiRect, for tests where the place does not matter. A null parent
    /// leaves it at the root.
    /// </summary>
    private static SceneObject Child(World w, string name, SceneObject? parent)
    {
        var o = new SceneObject(w, name);
        if (parent is not null) o.transform.SetParent(parent.transform);
        return o;
    }

    /// <summary>
    /// The sort order is set in the initializer, so it is already in place when the component joins
    /// the object.
    /// </summary>
    private static UiCanvas Canvas(World w, string name = "canvas", int sortOrder = 0)
    {
        var c = new SceneObject(w, name).AddComponent(new UiCanvas { sortOrder = sortOrder });
        return c;
    }

    /// <summary>
    /// Offset and size are in reference units: 200 units become 93.75 pixels on a 1280 × 720
    /// screen.
    /// </summary>
    private static SceneObject Placed(World w, string name, SceneObject parent, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var o = Child(w, name, parent);
        o.AddComponent(new UiRect { anchor = anchor, offset = offset, size = size });
        return o;
    }

    /// <summary>A button with an image, centred, 400 × 400 units; counts its clicks.</summary>
    private static UiButton ClickCounter(World w, string name, SceneObject parent, Action onClick)
    {
        // At 1280 × 720 the 400 units are 187.5 pixels, so the button covers x from 546.25 to
        // 733.75 and y from 266.25 to 453.75. The middle of the screen hits it and the point (10,
        // 10) is well outside.
        var o = Placed(w, name, parent, UiAnchor.Center, Vector2.Zero, new Vector2(400, 400));
        o.AddComponent(new UiImage());
        return o.AddComponent(new UiButton()).AddHandler(onClick);
    }

    /// <summary>
    /// Other layers write to the same command list, so this picks out the interface's own and keeps
    /// their order, which is the drawing order.
    /// </summary>
    private static List<GuiCommand> Drawn(World w)
    {
        var list = new List<GuiCommand>();
        foreach (var c in w.gui.commands) if (c.owner == Layer) list.Add(c);
        return list;
    }

    // Centre of a 1280 × 720 screen, pointer y from the bottom.
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// Presses in frame 2 and releases in frame 4, so the elements have had a frame to be laid out
    /// before the press. Running five frames gets past the release before the caller looks at its
    /// counters. This replaces any input source set earlier.
    /// </summary>
    private static void Click(TestWorld w, Vector2 down, Vector2 up)
    {
        w.world.inputSource = new ScriptedInput().PointerDown(2, down.X, down.Y).PointerUp(4, up.X, up.Y);
        w.Frames(5);
    }

    // ---- layout ----

    public static TheoryData<int, int, UiAnchor, Vector2, Rect> Placements => new()
    {
        // 2048 × 1536: the reference itself, one pixel per unit.
        { 2048, 1536, UiAnchor.TopLeft, new Vector2(100, 50), new Rect(100, 50, 200, 100) },
        { 2048, 1536, UiAnchor.Center, Vector2.Zero, new Rect(924, 718, 200, 100) },
        { 2048, 1536, UiAnchor.BottomRight, new Vector2(-100, -50), new Rect(1748, 1386, 200, 100) },
        // 1280 × 720 (16:9) fits the 4:3 reference by height: 0.46875 pixels per unit, spare width at the sides.
        { 1280, 720, UiAnchor.TopLeft, new Vector2(100, 50), new Rect(46.875f, 23.4375f, 93.75f, 46.875f) },
        { 1280, 720, UiAnchor.Center, Vector2.Zero, new Rect(593.125f, 336.5625f, 93.75f, 46.875f) },
        { 1280, 720, UiAnchor.BottomRight, new Vector2(-100, -50), new Rect(1139.375f, 649.6875f, 93.75f, 46.875f) },
        { 1280, 720, UiAnchor.Fill, new Vector2(5, 5), new Rect(0, 0, 1280, 720) },
    };

    /// <summary>
    /// Anchors refer to the real edges of the screen and not to a centred 4:3 area. On 1280 × 720
    /// the bottom right case gives x = 1280 - 93.75 - 46.875 = 1139.375, with the spare width left
    /// in the middle. Fill ignores both the offset and the size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void ElementsArePlacedFromTheirAnchorAndScaledToTheScreen(int width, int height, UiAnchor anchor, Vector2 offset, Rect expected)
    {
        using var w = new TestWorld();
        w.world.screen.Set(width, height);
        var canvas = Canvas(w.world);
        var o = Placed(w.world, "box", canvas.sceneObject, anchor, offset, new Vector2(200, 100));
        o.AddComponent(new UiImage { color = Color.Black });
        w.Frames(1);

        // Single also shows that the canvas and the rectangle add no commands of their own.
        var cmd = Assert.Single(Drawn(w.world));
        Assert.Equal(GuiCommandKind.Texture, cmd.kind);
        Assert.Equal(expected, cmd.rect);
        Assert.Equal(expected, o.GetComponent<UiRect>()!.screenRect);
    }

    /// <summary>
    /// On 1280 × 720 the panel is 468.75 wide and starts at (1280 - 468.75) / 2 = 405.625; the
    /// label's offset of 10 units adds 4.6875, giving 410.3125. The font's 40 × 0.46875 = 18.75 is
    /// rounded to 19 whole pixels.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 534f, 538f, 100f, 40)]
    [InlineData(1280, 720, 410.3125f, 252.1875f, 46.875f, 19)]
    public void ChildrenAreLaidOutInsideTheirParentAndTextSizesScale(int width, int height, float x, float y, float side, int fontPixels)
    {
        using var w = new TestWorld();
        w.world.screen.Set(width, height);
        var canvas = Canvas(w.world);
        var panel = Placed(w.world, "panel", canvas.sceneObject, UiAnchor.Center, Vector2.Zero, new Vector2(1000, 500));
        var label = Placed(w.world, "label", panel, UiAnchor.TopLeft, new Vector2(10, 20), new Vector2(100, 100));
        label.AddComponent(new UiText { text = "123", fontSize = 40 });
        w.Frames(1);

        var cmd = Assert.Single(Drawn(w.world));
        Assert.Equal(GuiCommandKind.Label, cmd.kind);
        Assert.Equal(new Rect(x, y, side, side), cmd.rect);
        Assert.Equal("123", cmd.text);
        Assert.Equal(fontPixels, cmd.style!.fontSize);
    }

    /// <summary>
    /// The two ratios are 1280 / 2048 = 0.625 and 720 / 1536 = 0.46875. Fitting inside takes the
    /// smaller and covering the larger. On a screen narrower than 4:3 those two would swap which
    /// side they follow.
    /// </summary>
    [Theory]
    [InlineData(UiScaleRule.FitInside, 0.46875f)]
    [InlineData(UiScaleRule.Cover, 0.625f)]
    [InlineData(UiScaleRule.FollowWidth, 0.625f)]
    [InlineData(UiScaleRule.FollowHeight, 0.46875f)]
    public void ScaleRulesPickTheRatioTheyName(UiScaleRule rule, float expected)
    {
        var canvas = new UiCanvas { scaleRule = rule };
        Assert.Equal(expected, canvas.ScaleFor(1280, 720));
    }

    [Fact]
    public void AScreenSizeChangeTakesEffectInTheNextFrame()
    {
        using var w = new TestWorld();
        var canvas = Canvas(w.world);
        var o = Placed(w.world, "box", canvas.sceneObject, UiAnchor.TopLeft, Vector2.Zero, new Vector2(2048, 1536));
        o.AddComponent(new UiImage());
        w.Frames(1);
        w.world.screen.Set(1024, 768);
        w.Frames(1);
        // The box is as large as the reference, so at half scale it fills the new screen exactly.
        // Reading the first command also shows that the earlier frame's commands are gone, since
        // otherwise the old size would come first.
        Assert.Equal(new Rect(0, 0, 1024, 768), Drawn(w.world)[0].rect);
    }

    // ---- drawing ----

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeIntoDrawnColours()
    {
        using var w = new TestWorld();
        var canvas = Canvas(w.world);
        var outer = Child(w.world, "outer", canvas.sceneObject);
        outer.AddComponent(new UiCanvasGroup { alpha = 0.5f });
        var inner = Child(w.world, "inner", outer);
        inner.AddComponent(new UiCanvasGroup { alpha = 0.5f });
        inner.AddComponent(new UiImage { color = new Color(1, 0, 0, 0.8f) });
        inner.AddComponent(new UiText { text = "x", color = new Color(0, 1, 0, 1) });
        w.Frames(1);

        var drawn = Drawn(w.world);
        Assert.Equal(2, drawn.Count);
        var pixel = Shown(drawn[0]);
        Assert.Equal(1f, pixel.r);
        // 0.8 × 0.5 × 0.5 = 0.2: the image's own alpha and both groups multiply. Red stays at 1
        // because a group changes alpha and leaves the colour alone.
        Assert.Equal(0.2f, pixel.a, 0.002f);
        // The text on the same object follows the image, so it is the second command, and its
        // colour travels in the style instead of a tint: 1 × 0.5 × 0.5.
        Assert.Equal(0.25f, drawn[1].style!.normal.textColor.a, 0.0001f);
    }

    /// <summary>
    /// Covers three separate reasons for not drawing: an ancestor group with alpha 0, an inactive
    /// object, and a disabled component on an active object.
    /// </summary>
    [Fact]
    public void NothingIsDrawnUnderAnInvisibleGroupOrAnInactiveObject()
    {
        using var w = new TestWorld();
        var canvas = Canvas(w.world);
        var hidden = Child(w.world, "hidden", canvas.sceneObject);
        hidden.AddComponent(new UiCanvasGroup { alpha = 0f });
        Child(w.world, "image", hidden).AddComponent(new UiImage());
        var off = Child(w.world, "off", canvas.sceneObject);
        off.AddComponent(new UiText { text = "gone" });
        off.SetActive(false);
        var disabled = Child(w.world, "disabled", canvas.sceneObject).AddComponent(new UiImage());
        disabled.enabled = false;
        w.Frames(1);
        Assert.Empty(Drawn(w.world));
    }

    [Fact]
    public void CanvasesDrawInSortOrderThenCreationOrder()
    {
        using var w = new TestWorld();
        // Created first on purpose, so that creation order alone would draw it at the back. The
        // other two share the default order and fall back to creation order.
        var front = Canvas(w.world, "front", sortOrder: 1);
        front.sceneObject.AddComponent(new UiText { text = "front" });
        var back = Canvas(w.world, "back");
        back.sceneObject.AddComponent(new UiText { text = "back" });
        var alsoBack = Canvas(w.world, "alsoBack");
        alsoBack.sceneObject.AddComponent(new UiText { text = "alsoBack" });
        w.Frames(1);
        Assert.Equal(new[] { "back", "alsoBack", "front" }, Drawn(w.world).Select(c => c.text));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]   // kept within its range
    [InlineData(-1f, 0f)]
    public void ASliderFillsFromTheLeftByItsValue(float value, float fraction)
    {
        using var w = new TestWorld();
        // At the reference size one unit is one pixel, so the expected widths can be read
        // directly: a quarter of 800 is 200.
        w.world.screen.Set(2048, 1536);
        var canvas = Canvas(w.world);
        var o = Placed(w.world, "bar", canvas.sceneObject, UiAnchor.TopLeft, Vector2.Zero, new Vector2(800, 40));
        var slider = o.AddComponent(new UiSlider { fillColor = new Color(0, 1, 0) });
        slider.value = value;
        w.Frames(1);

        var drawn = Drawn(w.world);
        Assert.Equal(new Rect(0, 0, 800, 40), drawn[0].rect);
        // An empty bar issues no command for its fill, not even one of zero width, so there is no
        // second rectangle to look at.
        if (fraction == 0f) { Assert.Single(drawn); return; }
        Assert.Equal(new Rect(0, 0, 800 * fraction, 40), drawn[1].rect);
        Assert.Equal(new Color(0, 1, 0), Shown(drawn[1]));
    }

    // ---- pointer ----

    /// <summary>What sits over the lower button, at the same place, in a later sibling.</summary>
    public enum Cover { Button, GroupNotBlocking, GroupNotInteractable, GroupTransparent, Inactive, ButtonNotInteractable, ButtonDisabledImageLeft, ImageNotCatching, HiddenScreen }

    /// <summary>
    /// Two rules combine here. Whether an element catches the pointer decides who gets the click,
    /// and whether it is interactable decides if anything comes of it. A catcher that cannot act
    /// therefore swallows the click and the result is empty, while one that does not catch lets it
    /// through to the bottom button.
    /// </summary>
    [Theory]
    [InlineData(Cover.Button, "top")]
    [InlineData(Cover.GroupNotBlocking, "bottom")]      // passes through
    [InlineData(Cover.GroupNotInteractable, "")]        // catches the pointer but does nothing
    [InlineData(Cover.GroupTransparent, "top")]         // alpha plays no part
    [InlineData(Cover.Inactive, "bottom")]
    [InlineData(Cover.ButtonNotInteractable, "")]
    [InlineData(Cover.ButtonDisabledImageLeft, "")]     // the image still stops the pointer
    [InlineData(Cover.ImageNotCatching, "bottom")]
    [InlineData(Cover.HiddenScreen, "bottom")]          // alpha 0, not interactable, not blocking
    public void AClickGoesToTheTopmostCatcherUnderThePointer(Cover cover, string expected)
    {
        using var w = new TestWorld();
        // The names are appended, so a click delivered to both buttons or delivered twice gives a
        // longer text and fails the comparison.
        var clicked = "";
        var canvas = Canvas(w.world);
        ClickCounter(w.world, "bottom", canvas.sceneObject, () => clicked += "bottom");
        var group = Child(w.world, "group", canvas.sceneObject);
        var g = group.AddComponent(new UiCanvasGroup());
        var top = ClickCounter(w.world, "top", group, () => clicked += "top");
        switch (cover)
        {
            case Cover.GroupNotBlocking: g.blocksPointer = false; break;
            case Cover.GroupNotInteractable: g.interactable = false; break;
            case Cover.GroupTransparent: g.alpha = 0f; break;
            case Cover.Inactive: top.sceneObject.SetActive(false); break;
            case Cover.ButtonNotInteractable: top.interactable = false; break;
            // Switches off the button and leaves its image on the object, which still catches the
            // pointer. The next case also turns off the image's catching, and the click then falls
            // through.
            case Cover.ButtonDisabledImageLeft: top.enabled = false; break;
            case Cover.ImageNotCatching: top.enabled = false; top.GetComponent<UiImage>()!.catchesPointer = false; break;
            case Cover.HiddenScreen: g.alpha = 0f; g.interactable = false; g.blocksPointer = false; break;
        }
        Click(w, Middle, Middle);
        Assert.Equal(expected, clicked);
    }

    /// <summary>
    /// The higher canvas is created first, so choosing the most recently created one would give the
    /// click to the wrong button.
    /// </summary>
    [Fact]
    public void AHigherCanvasTakesTheClickWhateverItsCreationOrder()
    {
        using var w = new TestWorld();
        var clicked = "";
        var high = Canvas(w.world, "high", sortOrder: 2);
        ClickCounter(w.world, "high button", high.sceneObject, () => clicked += "high");
        var low = Canvas(w.world, "low");
        ClickCounter(w.world, "low button", low.sceneObject, () => clicked += "low");
        Click(w, Middle, Middle);
        Assert.Equal("high", clicked);
    }

    [Theory]
    [InlineData(640f, 360f, 640f, 360f, 1)]
    [InlineData(640f, 360f, 10f, 10f, 0)]   // released outside
    [InlineData(10f, 10f, 640f, 360f, 0)]   // pressed outside
    public void AButtonClicksOnlyWhenPressedAndReleasedOverIt(float downX, float downY, float upX, float upY, int clicks)
    {
        using var w = new TestWorld();
        int count = 0;
        ClickCounter(w.world, "button", Canvas(w.world).sceneObject, () => count++);
        Click(w, new Vector2(downX, downY), new Vector2(upX, upY));
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void AHeldButtonShowsItsPressedColourOnlyWhileThePointerIsOverIt()
    {
        using var w = new TestWorld();
        var button = ClickCounter(w.world, "button", Canvas(w.world).sceneObject, () => { });
        button.pressedColor = new Color(1, 0, 0);
        // The pointer moves away in frame 3 without being released, so the button's state must
        // follow the pointer's position as well as the press.
        w.world.inputSource = new ScriptedInput().PointerDown(2, 640, 360).PointerMove(3, 10, 10);
        w.Frames(2);
        Assert.True(button.isPressed);
        // The image is plain white, so the colour shown is exactly the tint the button gives it.
        Assert.Equal(new Color(1, 0, 0), Shown(Drawn(w.world)[0]));
        w.Frames(1);
        Assert.False(button.isPressed);
        Assert.Equal(Color.White, Shown(Drawn(w.world)[0]));
    }

    [Fact]
    public void HandlersRunInTheOrderTheyWereBound()
    {
        using var w = new TestWorld();
        var order = new List<int>();
        var button = ClickCounter(w.world, "button", Canvas(w.world).sceneObject, () => order.Add(1));
        // Adds to the handler that ClickCounter has already bound and does not replace it.
        button.AddHandler(() => order.Add(2));
        Click(w, Middle, Middle);
        Assert.Equal(new[] { 1, 2 }, order);
    }

    // ---- keys ----

    private sealed class KeyScreen
    {
        public readonly List<string> clicks = new();
        public readonly UiButton[] low, high;

        /// <summary>
        /// Turns on key navigation and builds two canvases with the front one on top. Its middle
        /// button cannot be used, so moving through x, y, z has to skip from x to z. The handlers
        /// add the button's name to clicks, which records both who was clicked and in what order.
        /// </summary>
        public KeyScreen(World w)
        {
            w.Get<UiSystem>()!.keyNavigation = true;
            var back = Canvas(w, "back");
            low = new[] { Row(w, back, "a", 0), Row(w, back, "b", 1) };
            var front = Canvas(w, "front", sortOrder: 1);
            high = new[] { Row(w, front, "x", 0), Row(w, front, "y", 1), Row(w, front, "z", 2) };
            high[1].interactable = false;
        }

        private UiButton Row(World w, UiCanvas canvas, string name, int row)
        {
            // Rows are 150 units high and start 200 units apart, so they do not overlap and their
            // order from top to bottom matches the array index.
            var o = Placed(w, name, canvas.sceneObject, UiAnchor.TopLeft, new Vector2(0, 200 * row), new Vector2(300, 150));
            return o.AddComponent(new UiButton()).AddHandler(() => clicks.Add(name));
        }
    }

    [Theory]
    [InlineData(true, true, 5)]     // the button, and the four sides of its ring
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]    // a button that cannot be used shows no focus
    public void AFocusedButtonIsRingedAroundItsEdge(bool focused, bool interactable, int drawn)
    {
        using var w = new TestWorld();
        var canvas = Canvas(w.world);
        var b = ClickCounter(w.world, "b", canvas.sceneObject, () => { });
        b.interactable = interactable;
        // Lays the button out once before it is given focus. The ring is then checked in the
        // commands of the frame after.
        w.Frames(1);
        if (focused) w.world.Get<UiSystem>()!.Focus(b);
        w.Frames(1);

        var cmds = Drawn(w.world);
        Assert.Equal(drawn, cmds.Count);
        var r = b.GetComponent<UiRect>()!.screenRect;
        // Skips the button's own image. In the rows without a ring nothing remains and the loop
        // does not run.
        foreach (var ring in cmds.Skip(1))
        {
            // Each side lies outside the button and touches its edge.
            Assert.True(ring.rect.x + ring.rect.width <= r.x + 0.01f || ring.rect.x >= r.x + r.width - 0.01f
                        || ring.rect.y + ring.rect.height <= r.y + 0.01f || ring.rect.y >= r.y + r.height - 0.01f, ring.rect.ToString());
            Assert.True(Math.Min(ring.rect.width, ring.rect.height) >= 3f);
        }
    }

    [Fact]
    public void TabMovesFocusThroughTheTopCanvasUsableButtonsAndEnterClicks()
    {
        using var w = new TestWorld();
        var s = new KeyScreen(w.world);
        w.world.inputSource = new ScriptedInput()
            .Tap(2, Key.Tab)                                           // x
            .Tap(4, Key.Tab)                                           // z (y is not interactable)
            .Tap(6, Key.Enter)
            .Tap(8, Key.Tab)                                           // wraps to x
            .KeyDown(10, Key.LeftShift).Tap(11, Key.Tab).KeyUp(12, Key.LeftShift) // back to z
            .Tap(14, Key.Up)                                           // x
            .Tap(16, Key.Enter);
        // The last key is pressed in frame 16, so 17 frames are needed to have its click recorded
        // before the checks.
        w.Frames(17);
        Assert.Equal(new[] { "z", "x" }, s.clicks);
        Assert.Same(s.high[0], w.world.Get<UiSystem>()!.focused);
        Assert.True(s.high[0].isFocused);
    }

    [Fact]
    public void FocusLeavesAHiddenCanvasForTheNextOneDown()
    {
        using var w = new TestWorld();
        var s = new KeyScreen(w.world);
        w.world.inputSource = new ScriptedInput().Tap(2, Key.Tab).Tap(6, Key.Tab).Tap(8, Key.Enter);
        w.Frames(3);
        Assert.Same(s.high[0], w.world.Get<UiSystem>()!.focused);
        // The button's parent is the front canvas's object, so this hides the canvas and its
        // buttons together.
        s.high[0].transform.parent!.sceneObject.SetActive(false);
        w.Frames(1);
        Assert.Null(w.world.Get<UiSystem>()!.focused);
        Assert.False(s.high[0].isFocused);
        // Frames 5 to 9. The Tab in frame 6 has the back canvas as the topmost one left and
        // focuses its first button, and Enter in frame 8 clicks it.
        w.Frames(5);
        Assert.Equal(new[] { "a" }, s.clicks);
    }

    [Fact]
    public void KeysDoNothingUnlessNavigationIsOn()
    {
        using var w = new TestWorld();
        var s = new KeyScreen(w.world);
        // Undoes what the KeyScreen constructor switched on. The same keys would otherwise focus x
        // and click it.
        w.world.Get<UiSystem>()!.keyNavigation = false;
        w.world.inputSource = new ScriptedInput().Tap(2, Key.Tab).Tap(4, Key.Enter);
        w.Frames(5);
        Assert.Null(w.world.Get<UiSystem>()!.focused);
        Assert.Empty(s.clicks);
    }

    // ---- layers and cost ----

    [Fact]
    public void TheInterfaceDrawsAfterTheLegacyElements()
    {
        using var w = new TestWorld();
        _ = w.world.Get<UiSystem>();
        var legacy = new SceneObject(w.world, "legacy");
        legacy.AddComponent(new ScreenText { text = "legacy" });
        Canvas(w.world).sceneObject.AddComponent(new UiText { text = "retained" });
        w.Frames(1);
        // Reads the complete command list instead of using Drawn, since the legacy element's
        // command belongs to another owner and the order between the two is the point.
        Assert.Equal(new[] { "legacy", "retained" }, w.world.gui.commands.Select(c => c.text));
    }

    [Fact]
    public void SteadyInterfaceFramesAllocateNothing()
    {
        using var w = new TestWorld();
        var canvas = Canvas(w.world);
        var group = Child(w.world, "group", canvas.sceneObject);
        // A half transparent group brings the alpha multiplication into the measured frames, so
        // that it too is held to allocating nothing.
        group.AddComponent(new UiCanvasGroup { alpha = 0.5f });
        ClickCounter(w.world, "button", group, () => { });
        var bar = Placed(w.world, "bar", group, UiAnchor.Top, Vector2.Zero, new Vector2(600, 40));
        var slider = bar.AddComponent(new UiSlider());
        bar.AddComponent(new UiText { text = "score" });
        var legacy = new SceneObject(w.world, "legacy");
        legacy.AddComponent(new ScreenText { text = "100" });
        legacy.AddComponent(new ScreenTexture { texture = Texture.Solid("t", Color.White), pixelInset = new Rect(0, 0, 50, 50) });
        // A long tween keeps the tween system busy through the measured frames; its value is static after a step.
        Tweens.Value(bar, 0.5f, 0.5f, 1000f, v => slider.value = v);
        // No key is pressed here, but navigation is on so that its work in each frame is measured
        // too.
        w.world.Get<UiSystem>()!.keyNavigation = true;
        // The meter's own warm-up, as the hosts use it.
        var meter = Metered.Frames(w.world, 300);
        Assert.Equal(0, meter.allocatedBytes);
    }
}
