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

    /// <summary>One title-screen model per character, in the characters' order; null makes plain figures.</summary>
    public Template[]? titleModels { get; init; }

    /// <summary>The shop's characters (names, prices, models), in the characters' order; null makes plain figures.</summary>
    public IReadOnlyList<CharacterEntry>? shopCharacters { get; init; }

    /// <summary>The ids the advert glue is given.</summary>
    public AdUnits adUnits { get; init; } = new();
}

/// <summary>
/// Builds every screen of the Home scene in the current world (splash, title, shop placeholder, game) with their
/// canvases, groups, texts, sliders and buttons bound to the handlers, the legacy in-run display, the fade
/// overlay and the screen switcher, and wires them to the parts the scene already made. Looks are made in code.
/// </summary>
public static partial class Screens
{
    // Canvas draw order, bottom first.
    private const int SplashOrder = 0, TitleOrder = 1, ShopOrder = 2, PlayOrder = 3, OverlayOrder = 4, FadeOrder = 100;
    private const int QuitOrder = 5;

    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Panel = new(0.11f, 0.13f, 0.21f, 0.95f);
    private static readonly Color Go = new(0.22f, 0.66f, 0.32f);
    private static readonly Color Calm = new(0.22f, 0.42f, 0.75f);
    private static readonly Color Stop = new(0.72f, 0.26f, 0.24f);
    private static readonly Color Gold = new(0.95f, 0.75f, 0.2f);
    private static readonly Color Caption = new(0.75f, 0.82f, 0.95f);

    /// <summary>Reference width of the in-play display's canvas.</summary>
    private const float PlayReferenceWidth = 1100f;

    /// <summary>Reference width of the title's canvas: the name's width and a margin.</summary>
    private const float TitleReferenceWidth = 1400f;

    private static readonly Color[] CharacterColours =
    {
        new(0.9f, 0.35f, 0.25f), new(0.25f, 0.55f, 0.9f), new(0.3f, 0.75f, 0.35f), new(0.85f, 0.7f, 0.2f),
        new(0.65f, 0.35f, 0.8f), new(0.2f, 0.75f, 0.75f),
    };

    public static ScreenButtons Build(HomeParts parts)
    {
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

    // ---- splash ----

    private static UiCanvasGroup BuildSplash(World world, out SceneObject root)
    {
        var (canvas, group) = Canvas(world, "SplashCanvas", SplashOrder);
        Image(canvas, "Background", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.09f, 0.15f));
        Text(canvas, "Title", "Street Runner", 160, UiAnchor.Center, new Vector2(0, -220), new Vector2(1800, 220));
        Text(canvas, "Loading", "Loading", 60, UiAnchor.Center, new Vector2(0, 170), new Vector2(800, 90));
        var bar = Slider(canvas, "Progress", UiAnchor.Center, new Vector2(0, 280), new Vector2(1200, 48), Gold);

        root = Inactive(world, "SplashScreen");
        root.AddComponent(new SplashController { process = bar });
        return group;
    }

    // ---- title ----

    private static UiCanvasGroup BuildTitle(World world, HomeParts parts, ScreenButtons buttons, QuitOffer quitOffer, out SceneObject root)
    {
        root = Inactive(world, "TitleScreen");
        // The title's model stands on the street at the start, and the camera is brought round to face it.
        root.AddComponent(new TitleStage { cameraTransform = parts.camera.transform, street = parts.patterns });
        root.AddComponent(new BlobShadow { radius = 0.6f, opacity = 0.8f });
        var home = root.AddComponent(new HomeController());
        // The shown character turns on the spot, so the player sees it from every side.
        var turntable = new SceneObject(world, "Turntable");
        turntable.transform.SetParent(root.transform, keepWorldPlacement: false);
        turntable.AddComponent(new Rotate());
        root.AddComponent(new TitleCharacter { players = TitleModels(world, parts, turntable) });

        var (canvas, group) = Canvas(world, "TitleCanvas", TitleOrder);
        // Narrow enough that the name and the buttons stay large in a portrait window.
        canvas.GetComponent<UiCanvas>()!.referenceWidth = TitleReferenceWidth;
        Image(canvas, "Band", UiAnchor.Top, Vector2.Zero, new Vector2(4096, 330), new Color(0.05f, 0.07f, 0.13f, 0.7f));
        Text(canvas, "Title", "Street Runner", 150, UiAnchor.Top, new Vector2(0, 70), new Vector2(1800, 200));
        buttons.play = Button(canvas, "Play", "Play", 90, UiAnchor.Bottom, new Vector2(0, -320), new Vector2(560, 150), Go, home.PlayButtonClick);
        buttons.shop = Button(canvas, "Shop", "Shop", 70, UiAnchor.Bottom, new Vector2(0, -130), new Vector2(560, 120), Calm, home.ShopButtonClick);
        AddTitleExtras(canvas, root, buttons);
        buttons.quit = Button(canvas, "Quit", "Quit", 56, UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(260, 100), Stop, quitOffer.Quit);
        // Today's street, the same for everybody, at the bottom left, with its own best score of the day above it.
        buttons.daily = Button(canvas, "Daily", "Daily street", 50, UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(360, 120), Gold, home.DailyButtonClick);
        root.AddComponent(new DailyStats { best = Text(canvas, "DailyBest", "", 40, UiAnchor.BottomLeft, new Vector2(40, -170), new Vector2(360, 60)) });
        return group;
    }

    /// <summary>"Quit the game?" over the title, on a canvas of its own so the keyboard focus stays on its two buttons.</summary>
    private static QuitOffer BuildQuitOffer(World world, ScreenButtons buttons)
    {
        var (canvas, group) = Canvas(world, "QuitCanvas", QuitOrder);
        var offer = canvas.AddComponent(new QuitOffer { group = group });
        Image(canvas, "Dim", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        var panel = Image(canvas, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(900, 520), Panel).sceneObject;
        Text(panel, "Question", "Quit the game?", 90, UiAnchor.Top, new Vector2(0, 60), new Vector2(820, 140));
        buttons.quitConfirm = Button(panel, "Quit", "Quit", 70, UiAnchor.Bottom, new Vector2(-210, -70), new Vector2(360, 140), Stop, offer.Quit);
        buttons.quitStay = Button(panel, "Stay", "Stay", 70, UiAnchor.Bottom, new Vector2(210, -70), new Vector2(360, 140), Go, offer.Hide);
        return offer;
    }

    private static SceneObject[] TitleModels(World world, HomeParts parts, SceneObject stand)
    {
        int n = Math.Max(1, parts.characters.Length);
        var models = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var model = parts.titleModels is { } given && i < given.Length
                ? world.Copy(given[i], Vector3.Zero)
                : Figure(world, "TitleModel" + i, CharacterColours[i % CharacterColours.Length]);
            model.transform.SetParent(stand.transform, keepWorldPlacement: false);
            model.transform.localPosition = Vector3.Zero;
            model.SetActive(false);
            models[i] = model;
        }
        return models;
    }

    /// <summary>A plain standing figure in one colour: legs, body, arms and head.</summary>
    private static SceneObject Figure(World world, string name, Color colour)
    {
        var skin = new Color(0.95f, 0.8f, 0.65f);
        var dark = new Color(colour.r * 0.45f, colour.g * 0.45f, colour.b * 0.45f);
        var mesh = MeshFactory.Merge(name,
            new MeshPart(MeshFactory.Box(new Vector3(0.2f, 0.8f, 0.22f)), new Vector3(-0.14f, 0.4f, 0f), dark),
            new MeshPart(MeshFactory.Box(new Vector3(0.2f, 0.8f, 0.22f)), new Vector3(0.14f, 0.4f, 0f), dark),
            new MeshPart(MeshFactory.Box(new Vector3(0.56f, 0.7f, 0.3f)), new Vector3(0f, 1.15f, 0f), colour),
            new MeshPart(MeshFactory.Box(new Vector3(0.16f, 0.66f, 0.18f)), new Vector3(-0.38f, 1.15f, 0f), colour),
            new MeshPart(MeshFactory.Box(new Vector3(0.16f, 0.66f, 0.18f)), new Vector3(0.38f, 1.15f, 0f), colour),
            new MeshPart(MeshFactory.Sphere(0.2f), new Vector3(0f, 1.72f, 0f), skin));
        var o = new SceneObject(world, name);
        MeshRenderer.AddTo(o, mesh, new Material(name, Color.White));
        return o;
    }

    // ---- game ----

    private static (UiCanvasGroup play, UiCanvasGroup overlay, SceneObject runRoot) BuildGame(World world, ScreenButtons buttons)
    {
        var runRoot = Inactive(world, "RunScreen");
        var m = new PlayGuiManager();

        // The in-play display sits on a canvas of its own, below the backdrop, so that the keyboard focus only
        // reaches the pause button while no other screen is up.
        var (playCanvas, playCanvasGroup) = Canvas(world, "PlayCanvas", PlayOrder);
        // Narrower than the other screens' reference, so a portrait window scales the counters up to a readable size.
        playCanvas.GetComponent<UiCanvas>()!.referenceWidth = PlayReferenceWidth;
        m.playGroup = HiddenGroup(playCanvas, "PlayGroup");
        var play = m.playGroup.sceneObject;
        // The counters sit on a dark plate so they read over sky and buildings alike, below the advert banner's strip.
        Image(play, "CounterPlate", UiAnchor.TopLeft, new Vector2(24, 140), new Vector2(440, 390), new Color(0.05f, 0.07f, 0.13f, 0.55f));
        Text(play, "ScoreCaption", "SCORE", 44, UiAnchor.TopLeft, new Vector2(48, 148), new Vector2(500, 56), TextAnchor.MiddleLeft).color = Caption;
        m.scoreText = Text(play, "Score", "", 96, UiAnchor.TopLeft, new Vector2(48, 200), new Vector2(520, 110), TextAnchor.MiddleLeft);
        Image(play, "CoinIcon", UiAnchor.TopLeft, new Vector2(50, 322), new Vector2(76, 76), Color.White).texture = HudIcons.Coin();
        m.goldText = Text(play, "Coins", "", 84, UiAnchor.TopLeft, new Vector2(140, 312), new Vector2(320, 96), TextAnchor.MiddleLeft);
        var distance = Text(play, "Distance", "", 78, UiAnchor.TopLeft, new Vector2(48, 412), new Vector2(412, 92), TextAnchor.MiddleLeft);
        play.AddComponent(new DistanceText { text = distance });
        buttons.pause = Button(play, "Pause", "II", 70, UiAnchor.TopRight, new Vector2(-40, 150), new Vector2(150, 150), Calm, m.ClickOnPauseButton);
        AddControlsHint(play, runRoot);

        var (overlay, overlayGroup) = Canvas(world, "OverlayCanvas", OverlayOrder);
        m.blackScreen = HiddenGroup(overlay, "BlackScreen");
        Image(m.blackScreen.sceneObject, "Black", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));

        m.pauseGroup = HiddenGroup(overlay, "PauseGroup");
        var pausePanel = Image(m.pauseGroup.sceneObject, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(900, 900), Panel).sceneObject;
        Text(pausePanel, "Heading", "Paused", 110, UiAnchor.Top, new Vector2(0, 50), new Vector2(800, 150));
        buttons.resume = Button(pausePanel, "Resume", "Resume", 70, UiAnchor.Center, new Vector2(0, -90), new Vector2(600, 140), Go, m.ClickOnResumeGameButton);
        buttons.pauseRestart = Button(pausePanel, "Restart", "Restart", 70, UiAnchor.Center, new Vector2(0, 90), new Vector2(600, 140), Calm, m.ClickOnRestartButton);
        buttons.pauseExit = Button(pausePanel, "Exit", "Exit", 70, UiAnchor.Center, new Vector2(0, 270), new Vector2(600, 140), Stop, m.ClickOnExitButton);
        AddPauseExtras(m.pauseGroup.sceneObject, buttons);

        m.savemeGroup = HiddenGroup(overlay, "SaveMeGroup");
        var savePanel = Image(m.savemeGroup.sceneObject, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(1000, 1000), Panel).sceneObject;
        Text(savePanel, "Heading", "Save me?", 110, UiAnchor.Top, new Vector2(0, 50), new Vector2(900, 150));
        m.savemeSlider = Slider(savePanel, "Countdown", UiAnchor.Top, new Vector2(0, 230), new Vector2(800, 40), Gold);
        var coinRow = Place(savePanel, "CoinOffer", UiAnchor.Top, new Vector2(0, 330), new Vector2(700, 150));
        m.saveMeUsingGold = Button(coinRow, "SaveMeUsingCoin", "", 70, UiAnchor.Fill, Vector2.Zero, Vector2.Zero, Gold, m.ClickOnSaveMeButtonUsingCoin);
        m.goldTextOfSaveMe = m.saveMeUsingGold.sceneObject.GetComponentInChildren<UiText>();
        m.savemeCoinsOwned = Text(savePanel, "CoinsOwned", "", 52, UiAnchor.Top, new Vector2(0, 488), new Vector2(800, 70));
        m.savemeCoinsOwned.color = Gold;
        m.saveMeUsingWatchVideo = Button(savePanel, "SaveMeUsingVideo", "Watch video", 60, UiAnchor.Top, new Vector2(0, 575), new Vector2(700, 130), Calm,
            m.ClickOnSaveMeButtonUsingWatchVideo);
        buttons.saveMeCoin = m.saveMeUsingGold;
        buttons.saveMeVideo = m.saveMeUsingWatchVideo;
        buttons.giveUp = Button(savePanel, "GiveUp", "No thanks", 60, UiAnchor.Top, new Vector2(0, 750), new Vector2(700, 130), Stop, m.ClickOnResideGameButton);

        m.resultGroup = HiddenGroup(overlay, "ResultGroup");
        // Lowered as much as it grows, so its top keeps clear of the advert banner's strip and the gold line gets room.
        var resultPanel = Image(m.resultGroup.sceneObject, "Panel", UiAnchor.Center, new Vector2(0, 20), new Vector2(1000, 1290), Panel).sceneObject;
        Text(resultPanel, "Heading", "Result", 110, UiAnchor.Top, new Vector2(0, 50), new Vector2(900, 150));
        Text(resultPanel, "ScoreCaption", "Score", 60, UiAnchor.Top, new Vector2(0, 220), new Vector2(800, 80));
        m.resultScoreLabel = Text(resultPanel, "ScoreValue", "", 130, UiAnchor.Top, new Vector2(0, 300), new Vector2(800, 160));
        m.resultBestLabel = Text(resultPanel, "BestValue", "", 56, UiAnchor.Top, new Vector2(0, 455), new Vector2(800, 70));
        m.resultBestLabel.color = Caption;
        Text(resultPanel, "CoinCaption", "Coins", 60, UiAnchor.Top, new Vector2(0, 540), new Vector2(800, 80));
        m.resultCoinLabel = Text(resultPanel, "CoinValue", "", 100, UiAnchor.Top, new Vector2(0, 610), new Vector2(800, 130));
        var best = Text(resultPanel, "NewBest", "New best!", 76, UiAnchor.Top, new Vector2(0, 750), new Vector2(800, 100));
        best.color = Gold;
        m.resultHighScore = best.sceneObject;
        m.resultHighScore.SetActive(false);
        // Pays the run's coins again for a rewarded video; the advert glue doubles the coin label.
        buttons.doubleCoins = Button(resultPanel, "DoubleCoins", "Double your coins (video)", 52, UiAnchor.Top, new Vector2(0, 870), new Vector2(700, 110), Gold,
            Adverts.OfferCoinVideo);
        // Plays the run just ended again, in the window.
        buttons.watchReplay = Button(resultPanel, "WatchReplay", "Watch replay", 52, UiAnchor.Bottom, new Vector2(0, -215), new Vector2(700, 80), Calm,
            () => RunRecorder.instance?.RequestWatch());
        buttons.resultRestart = Button(resultPanel, "Restart", "Restart", 70, UiAnchor.Bottom, new Vector2(-230, -60), new Vector2(420, 140), Go, m.ClickOnRestartButton);
        buttons.resultExit = Button(resultPanel, "Exit", "Exit", 70, UiAnchor.Bottom, new Vector2(230, -60), new Vector2(420, 140), Stop, m.ClickOnExitButton);

        runRoot.AddComponent(m);
        return (playCanvasGroup, overlayGroup, runRoot);
    }

    // ---- legacy in-run display: the four power-up countdowns (the counters are on the in-play display) ----

    private static readonly (Item.TypeItem type, string name)[] PowerUps =
    {
        (Item.TypeItem.ItemJump, "Jump"),
        (Item.TypeItem.ItemMagnet, "Magnet"),
        (Item.TypeItem.ItemMultiply, "Multiply"),
        (Item.TypeItem.ItemSprint, "Sprint"),
    };

    private static SceneObject BuildLegacyHud(World world)
    {
        var root = Inactive(world, "LegacyHud");
        root.AddComponent(new CalOnGUI());
        var hud = new GUIManager();
        var seconds = new ScreenText[PowerUps.Length];

        // Legacy insets and offsets count y upwards, so these reference positions are measured from the bottom.
        // Each badge carries the power-up's sign on its left half; its seconds start at the badge's centre.
        for (int i = 0; i < PowerUps.Length; i++)
        {
            var (type, name) = PowerUps[i];
            var picture = LegacyObject(world, root, name + "Icon", 0f).AddComponent(new ScreenTexture { texture = HudIcons.PowerUpBadge(type) });
            picture.enabled = false;
            var text = LegacyText(world, root, name + "Seconds", TextAnchor.MiddleLeft);
            text.enabled = false;
            seconds[i] = text;
            hud.itemStateSet.Add(new GUIManager.GroupGUITexture
            {
                name = name,
                itemType = type,
                guiTexture = picture,
                guiText = text,
                colorText = Ink,
                x = 190,
                y = 900 - 200 * i,
                sizeX = 280,
                sizeY = 140,
            });
        }

        root.AddComponent(hud);
        root.AddComponent(new ScreenFontSize { texts = seconds, referenceSize = 100f, minPixels = 26 });
        return root;
    }

    private static SceneObject LegacyObject(World world, SceneObject root, string name, float depth)
    {
        var o = new SceneObject(world, name);
        o.transform.SetParent(root.transform, keepWorldPlacement: false);
        o.transform.localPosition = new Vector3(0f, 0f, depth);
        return o;
    }

    private static ScreenText LegacyText(World world, SceneObject root, string name, TextAnchor anchor) =>
        LegacyObject(world, root, name, 1f).AddComponent(new ScreenText { anchor = anchor, color = Ink });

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

    /// <summary>A filled disc with a darker rim, for icons.</summary>
    private static Texture Disc(string name, Color colour)
    {
        const int n = 32;
        var t = new Texture(name, n, n);
        var rim = new Color(colour.r * 0.55f, colour.g * 0.55f, colour.b * 0.55f, 1f);
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                t.pixels[y * n + x] = d > c ? Color.Clear : d > c - 2.5f ? rim : colour;
            }
        return t;
    }
}
