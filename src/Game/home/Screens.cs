using System.Numerics;
using Platform;

namespace Game;

/// <summary>What the Home scene has made before its screens are built: the street, the run controller, the camera and the run's character templates.</summary>
public sealed record HomeParts(PatternSystem patterns, GameController gameController, CameraFollow camera, Template[] characters)
{
    /// <summary>
    /// The screen the scene starts on: <see cref="SceneEnum.Splash"/> unless told otherwise;
    /// <see cref="SceneEnum.Title"/> (or <see cref="SceneEnum.Shop"/>) shows that screen as soon as the street has loaded, without the splash;
    /// <see cref="SceneEnum.Game"/> shows the game screen at once, and a run starts when loading completes.
    /// </summary>
    public SceneEnum startScreen { get; init; } = SceneEnum.Splash;

    /// <summary>One title-screen model per character, in the characters' order.</summary>
    public Template[] titleModels { get; init; } = [];

    /// <summary>The shop's characters (names, prices, models), one per character, in the characters' order.</summary>
    public IReadOnlyList<CharacterEntry> shopCharacters { get; init; } = [];

    /// <summary>The ids the advert glue is given.</summary>
    public AdUnits adUnits { get; init; } = new();
}

/// <summary>
/// Builds every screen of the Home scene in the current world (splash, title, shop, game, settings) with their
/// canvases, groups, texts, sliders and buttons bound to the handlers, the legacy in-run display, the fade
/// overlay and the screen switcher, and wires them to the parts the scene already made. Looks are made in code.
/// Each screen is assembled in the file named for it (SplashScreen, TitleScreen, ShopScreen, RunScreens,
/// SettingsScreen); this one puts them together and holds the building blocks they share.
/// </summary>
public static partial class Screens
{
    // Canvas draw order, bottom first.
    private const int SplashOrder = 0, TitleOrder = 1, ShopOrder = 2, PlayOrder = 3, OverlayOrder = 4, FadeOrder = 100;
    private const int QuitOrder = 5, NoticeOrder = 50;

    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Go = new(0.22f, 0.66f, 0.32f);
    private static readonly Color Calm = new(0.22f, 0.42f, 0.75f);
    private static readonly Color Stop = new(0.72f, 0.26f, 0.24f);
    private static readonly Color Gold = new(0.95f, 0.75f, 0.2f);
    private static readonly Color Caption = new(0.75f, 0.82f, 0.95f);

    public static ScreenButtons Build(HomeParts parts)
    {
        // The title and the shop show the character the player picked by its index among the run's characters.
        if (parts.titleModels.Length != parts.characters.Length || parts.shopCharacters.Count != parts.characters.Length)
            throw new ArgumentException($"The screens need one title model and one shop entry per character: {parts.characters.Length} characters, {parts.titleModels.Length} models, {parts.shopCharacters.Count} entries.", nameof(parts));
        var world = World.current;
        // The run controller belongs to the game screen: it must not start a run behind the splash.
        var gcObject = parts.gameController.sceneObject;
        gcObject.SetActive(false);

        var buttons = new ScreenButtons();

        var splash = BuildSplash(world, out var splashRoot);
        var quitOffer = BuildQuitOffer(world, buttons);
        var title = BuildTitle(world, parts, buttons, quitOffer, out var titleRoot);
        var shop = BuildShop(world, parts, out var shopRoot);
        var (playCanvasGroup, overlayGroup, runRoot) = BuildGame(world, buttons);
        Adverts.Build(world, parts.adUnits, runRoot.GetComponent<PlayGuiManager>()?.resultCoinLabel, buttons.saveMeVideo, buttons.doubleCoins);
        var hudRoot = BuildLegacyHud(world);
        var loading = BuildFade(world);
        BuildSettings(world, buttons).frameCounter = BuildFrameCounter(world);
        BuildScores(world, buttons);
        BuildRecords(world, buttons);
        BuildSaveNotice(world);

        var manager = new ScenesManager { loading = loading };
        manager.scenes.Add(Record(SceneEnum.Splash, splash, splashRoot));
        manager.scenes.Add(Record(SceneEnum.Title, title, titleRoot));
        manager.scenes.Add(Record(SceneEnum.Shop, shop, shopRoot));
        var game = Record(SceneEnum.Game, playCanvasGroup, runRoot, hudRoot, gcObject);
        game.canvas.Add(overlayGroup);
        manager.scenes.Add(game);

        var start = parts.startScreen;
        if (start is SceneEnum.Title or SceneEnum.Shop)
        {
            manager.start = SceneEnum.None;
            manager.startOnceLoaded = start;
        }
        else
        {
            manager.start = start;
        }

        // Added last: the switcher shows its start screen as soon as it is created.
        var managerObject = new SceneObject(world, "ScenesManager");
        managerObject.AddComponent(buttons);
        managerObject.AddComponent(new ScreenKeys { quitOffer = quitOffer });
        managerObject.AddComponent(manager);
        return buttons;
    }

    private static ScenesManager.Scene Record(SceneEnum which, UiCanvasGroup group, params SceneObject[] objs)
    {
        var r = new ScenesManager.Scene { scene = which };
        r.objs.AddRange(objs);
        r.canvas.Add(group);
        return r;
    }

    // ---- the notice that progress is not being saved ----

    private static void BuildSaveNotice(World world)
    {
        var canvas = new SceneObject(world, "SaveNoticeCanvas");
        canvas.AddComponent(new UiCanvas { sortOrder = NoticeOrder });
        // Kept across every screen, at the very bottom, under the buttons and clear of the street's centre.
        var group = canvas.AddComponent(new UiCanvasGroup { alpha = 0f, interactable = false, blocksPointer = false });
        var band = Place(canvas, "SaveNotice", UiAnchor.Bottom, new Vector2(0, -6), new Vector2(1960, 64));
        band.AddComponent(new UiImage { color = new Color(0.45f, 0.12f, 0.1f, 0.85f), catchesPointer = false });
        var text = Text(band, "Text", "", 38, UiAnchor.Fill, Vector2.Zero, Vector2.Zero);
        canvas.AddComponent(new SaveNotice { group = group, text = text });
    }

    // ---- fade overlay ----

    private static UiImage BuildFade(World world)
    {
        var canvas = new SceneObject(world, "FadeCanvas");
        canvas.AddComponent(new UiCanvas { sortOrder = FadeOrder });
        var overlay = Image(canvas, "Loading", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0f));
        // An overlay must never swallow presses, even while it is black.
        overlay.catchesPointer = false;
        return overlay;
    }

    // ---- building blocks ----

    private static SceneObject Inactive(World world, string name)
    {
        var o = new SceneObject(world, name);
        o.SetActive(false);
        return o;
    }

    /// <summary>A canvas whose root group is hidden until the switcher shows its screen.</summary>
    private static (SceneObject canvas, UiCanvasGroup group) Canvas(World world, string name, int sortOrder)
    {
        var o = new SceneObject(world, name);
        o.AddComponent(new UiCanvas { sortOrder = sortOrder });
        var g = o.AddComponent(new UiCanvasGroup { alpha = 0f, interactable = false, blocksPointer = false });
        return (o, g);
    }

    private static SceneObject Place(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform, keepWorldPlacement: false);
        o.AddComponent(new UiRect { anchor = anchor, offset = offset, size = size });
        return o;
    }

    /// <summary>Where <paramref name="o"/> stands instead while its canvas is laid out narrow (a portrait window).</summary>
    private static T Narrow<T>(T o, UiAnchor anchor, Vector2 offset, Vector2 size) where T : Component
    {
        o.GetComponent<UiRect>()!.narrow = new UiPlacement(anchor, offset, size);
        return o;
    }

    private static SceneObject Narrow(SceneObject o, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        o.GetComponent<UiRect>()!.narrow = new UiPlacement(anchor, offset, size);
        return o;
    }

    /// <summary>Lays <paramref name="canvas"/> out narrow below <paramref name="aspect"/> (width over height), from the reference given.</summary>
    private static void NarrowBelow(SceneObject canvas, float aspect, float referenceWidth, float referenceHeight)
    {
        var c = canvas.GetComponent<UiCanvas>()!;
        c.narrowBelowAspect = aspect;
        c.narrowReferenceWidth = referenceWidth;
        c.narrowReferenceHeight = referenceHeight;
    }

    private static UiCanvasGroup HiddenGroup(SceneObject parent, string name) =>
        Place(parent, name, UiAnchor.Fill, Vector2.Zero, Vector2.Zero).AddComponent(new UiCanvasGroup { alpha = 0f, blocksPointer = false });

    private static UiImage Image(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size, Color colour) =>
        Place(parent, name, anchor, offset, size).AddComponent(new UiImage { color = colour });

    private static UiText Text(SceneObject parent, string name, string text, int fontSize, UiAnchor anchor, Vector2 offset, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Place(parent, name, anchor, offset, size).AddComponent(new UiText { text = text, fontSize = fontSize, color = Ink, alignment = alignment });

    private static UiSlider Slider(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size, Color fill) =>
        Place(parent, name, anchor, offset, size).AddComponent(new UiSlider { fillColor = fill, backgroundColor = new Color(0f, 0f, 0f, 0.55f) });

    private static UiButton Button(SceneObject parent, string name, string label, int fontSize, UiAnchor anchor, Vector2 offset, Vector2 size,
        Color colour, Action handler)
    {
        var o = Place(parent, name, anchor, offset, size);
        o.AddComponent(new UiImage { color = colour });
        var b = o.AddComponent(new UiButton());
        b.AddHandler(handler);
        Text(o, "Label", label, fontSize, UiAnchor.Fill, Vector2.Zero, Vector2.Zero);
        return b;
    }
}
