using System.Numerics;
using Platform;

namespace Game;

public sealed partial class ScreensAutopilot
{
    /// <summary>
    /// Whether the autopilot visits the shop: after every <see cref="shopEveryRuns"/>-th run it leaves the result for the
    /// title and opens the shop; a session that starts on the shop makes a visit at once. A visit looks at every
    /// character (the right arrow to the end of the row), drags back to the cheapest locked character the coins pay for,
    /// buys it (which selects it), and goes back; with nothing to buy it drags back to the selected one and leaves.
    /// When false, the autopilot leaves the shop to other input.
    /// </summary>
    public bool visitShop = true;

    public int shopEveryRuns = 3;

    /// <summary>Shop visits begun so far.</summary>
    public int shopVisits { get; private set; }

    /// <summary>Pixels the autopilot drags for one character: well past the shop's threshold.</summary>
    private const float ShopDragPixels = 120f;
    private const int ShopDragFrames = 4;

    private enum ShopPhase { Browse, Return, Buy, Select, Leave }

    private ShopCharacter? shop;
    private ShopPhase shopPhase;
    private bool inShop;
    private int shopWaited;
    private int shopVisitedAtRun = -1;

    // A gesture under way: pressed at the start, moved towards the end over the frames, released there.
    private bool gesturing;
    private int gestureFrame, gestureFrames;
    private Vector2 gestureFrom, gestureTo;

    private static int runsSoFar => PlayGuiManager.instace?.runs ?? 0;

    /// <summary>A run whose number is a multiple of <see cref="shopEveryRuns"/> has ended and the shop has not been visited since.</summary>
    private bool ShopDue()
    {
        int runs = runsSoFar;
        return visitShop && runs > 0 && runs % shopEveryRuns == 0 && shopVisitedAtRun != runs;
    }

    /// <summary>Drives the shop while it is shown; true when this frame's pointer is the shop's business.</summary>
    private bool ShopStep(World world, InputState state)
    {
        if (gesturing)
        {
            Gesture(state);
            return true;
        }
        if (ScenesManager.instance is not { shown: SceneEnum.Shop })
        {
            inShop = false;
            return false;
        }
        if (!inShop)
        {
            inShop = true;
            shopVisitedAtRun = runsSoFar;
            shopVisits++;
            shopPhase = ShopPhase.Browse;
            shopWaited = 0;
            shop = world.FindObjectOfType<ShopCharacter>();
        }
        if (!visitShop || shop is null || shop.players.Length == 0) return true;
        // One action at a time, each once the row has come to rest and a person would have looked.
        if (!shop.IsSequenceRunning(nameof(ShopCharacter.WaitInput)) || ++shopWaited < waitFrames) return true;
        shopWaited = 0;

        int last = shop.players.Length - 1;
        var shown = shop.players[shop.indexSelect];
        switch (shopPhase)
        {
            case ShopPhase.Browse when shop.indexSelect < last:
                Press(world, shop.btnArrowRight.rect);
                return true;
            case ShopPhase.Browse:
                shopPhase = ShopPhase.Return;
                goto case ShopPhase.Return;
            case ShopPhase.Return:
                int goal = CheapestAffordable(shop);
                int to = goal >= 0 ? goal : Math.Clamp(shop.selecCorrect, 0, last);
                if (shop.indexSelect > to)
                {
                    // Dragging right brings the character on the left into view.
                    var at = Centre(world, new Rect(1024, 512, 0, 0));
                    Begin(at, at + new Vector2(ShopDragPixels, 0f), ShopDragFrames);
                }
                else if (shop.indexSelect < to)
                {
                    Press(world, shop.btnArrowRight.rect);
                }
                else
                {
                    shopPhase = goal >= 0 ? ShopPhase.Buy : ShopPhase.Leave;
                    return true;
                }
                Gesture(state);
                return true;
            case ShopPhase.Buy:
                shopPhase = ShopPhase.Select;
                if (!shown.isUnLock) Press(world, shop.btnBuy.rect);
                break;
            case ShopPhase.Select:
                shopPhase = ShopPhase.Leave;
                if (shown.isUnLock && shop.indexSelect != shop.selecCorrect) Press(world, shop.btnSelect.rect);
                break;
            default:
                Press(world, shop.btnBack.rect);
                break;
        }
        if (gesturing) Gesture(state);
        return true;
    }

    /// <summary>The cheapest character that is locked and that the shop's coins pay for; -1 for none.</summary>
    private static int CheapestAffordable(ShopCharacter shop)
    {
        int best = -1;
        for (int i = 0; i < shop.players.Length; i++)
        {
            var c = shop.players[i];
            if (c.isUnLock || c.price > shop.coin) continue;
            if (best < 0 || c.price < shop.players[best].price) best = i;
        }
        return best;
    }

    private void Press(World world, Rect control)
    {
        var at = Centre(world, control);
        Begin(at, at, 1);
    }

    private void Begin(Vector2 from, Vector2 to, int frames)
    {
        gesturing = true;
        gestureFrame = 0;
        gestureFrames = frames;
        gestureFrom = from;
        gestureTo = to;
        presses++;
    }

    /// <summary>One frame of the gesture: down on its first frame, held through the middle, up on its last.</summary>
    private void Gesture(InputState state)
    {
        float k = gestureFrames == 0 ? 1f : gestureFrame / (float)gestureFrames;
        state.pointerPosition = PortableVector.Lerp(gestureFrom, gestureTo, k);
        bool done = gestureFrame >= gestureFrames;
        Primary(state, held: !done, edge: gestureFrame == 0 || done);
        gestureFrame++;
        if (done) gesturing = false;
    }

    /// <summary>
    /// Writes the button as this autopilot presses it, whatever the source in front reported: a source that copies a
    /// device's state each frame (the window's bound input) knows nothing of this press and would drop its release.
    /// </summary>
    private static void Primary(InputState state, bool held, bool edge)
    {
        state.primaryHeld = held;
        state.primaryDown = held && edge;
        state.primaryUp = !held && edge;
        if (state.primaryDown) state.anyKeyDown = true;
    }

    /// <summary>The centre of a control in the shop's reference units, as a pointer position (y up from the bottom).</summary>
    private static Vector2 Centre(World world, Rect control)
    {
        var r = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(new Vector2(control.x, control.y), new Vector2(control.width, control.height));
        return new Vector2(r.x + r.width / 2, world.screen.height - (r.y + r.height / 2));
    }
}
