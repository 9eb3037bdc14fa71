using System.Numerics;
using Platform;

namespace Game;

/// <summary>The title: the shown character on its turntable, play, shop, daily street and quit, the record card, the settings button and the quit offer.</summary>
public static partial class Screens
{
    /// <summary>Reference width of the title's canvas: the name's width and a margin.</summary>
    private const float TitleReferenceWidth = 1400f;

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
        // The name stands low in its band, under the strip an advert banner takes at the top of any window.
        Image(canvas, "Band", UiAnchor.Top, Vector2.Zero, new Vector2(4096, 345), PanelColours.Plate(0.7f));
        Text(canvas, "Title", "Street Runner", 150, UiAnchor.Top, new Vector2(0, 185), new Vector2(1300, 150));
        buttons.play = Button(canvas, "Play", "Play", 90, UiAnchor.Bottom, new Vector2(0, -320), new Vector2(560, 150), Go, home.PlayButtonClick);
        buttons.shop = Button(canvas, "Shop", "Shop", 70, UiAnchor.Bottom, new Vector2(0, -130), new Vector2(560, 120), Calm, home.ShopButtonClick);
        AddTitleExtras(canvas, root, buttons);
        AddScoresButton(canvas, root, buttons);
        buttons.quit = Button(canvas, "Quit", "Quit", 56, UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(260, 100), Stop, quitOffer.Quit);
        // Today's street, the same for everybody, at the bottom left, with its own best score of the day above it.
        buttons.daily = Button(canvas, "Daily", "Daily street", 50, UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(360, 120), Gold, home.DailyButtonClick);
        // A score too long for one line over the button takes two, rather than reaching under the Shop button.
        var dailyBest = Text(canvas, "DailyBest", "", 46, UiAnchor.BottomLeft, new Vector2(20, -168), new Vector2(400, 112), TextAnchor.LowerCenter);
        dailyBest.wrap = true;
        root.AddComponent(new DailyStats { best = dailyBest });
        return group;
    }

    /// <summary>"Quit the game?" over the title, on a canvas of its own so the keyboard focus stays on its two buttons.</summary>
    private static QuitOffer BuildQuitOffer(World world, ScreenButtons buttons)
    {
        var (canvas, group) = Canvas(world, "QuitCanvas", QuitOrder);
        // Only as wide as its panel, so a portrait window shows the question as large as it can.
        canvas.GetComponent<UiCanvas>()!.referenceWidth = 1000f;
        var offer = canvas.AddComponent(new QuitOffer { group = group });
        Image(canvas, "Dim", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Dim);
        var panel = Image(canvas, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(900, 520), PanelColours.Panel).sceneObject;
        Text(panel, "Question", "Quit the game?", 90, UiAnchor.Top, new Vector2(0, 60), new Vector2(820, 140));
        buttons.quitConfirm = Button(panel, "Quit", "Quit", 70, UiAnchor.Bottom, new Vector2(-210, -70), new Vector2(360, 140), Stop, offer.Quit);
        buttons.quitStay = Button(panel, "Stay", "Stay", 70, UiAnchor.Bottom, new Vector2(210, -70), new Vector2(360, 140), Go, offer.Hide);
        offer.stay = buttons.quitStay;
        return offer;
    }

    private static SceneObject[] TitleModels(World world, HomeParts parts, SceneObject stand)
    {
        var models = new SceneObject[parts.titleModels.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var model = world.Copy(parts.titleModels[i], Vector3.Zero);
            model.transform.SetParent(stand.transform, keepWorldPlacement: false);
            model.transform.localPosition = Vector3.Zero;
            model.SetActive(false);
            models[i] = model;
        }
        return models;
    }

    // ---- the record and the settings button ----

    private static void AddTitleExtras(SceneObject canvas, SceneObject root, ScreenButtons buttons)
    {
        var stats = new TitleStats();
        // A dark card, so the figures read over any street behind.
        Image(canvas, "RecordCard", UiAnchor.TopLeft, new Vector2(30, 345), new Vector2(620, 215), PanelColours.Plate(0.75f));
        // Ends where the score begins, so a larger text size cannot run the caption into the figure.
        Text(canvas, "BestCaption", "Best", 55, UiAnchor.TopLeft, new Vector2(60, 355), new Vector2(140, 90), TextAnchor.MiddleLeft);
        stats.bestScore = Text(canvas, "BestScore", "", 80, UiAnchor.TopLeft, new Vector2(200, 350), new Vector2(440, 100), TextAnchor.MiddleLeft);
        Image(canvas, "CoinIcon", UiAnchor.TopLeft, new Vector2(75, 465), new Vector2(70, 70), Color.White).texture = HudIcons.CoinIcon;
        stats.coins = Text(canvas, "Coins", "", 70, UiAnchor.TopLeft, new Vector2(200, 455), new Vector2(440, 90), TextAnchor.MiddleLeft);
        root.AddComponent(stats);
        // The three missions under the record: what the next runs can raise the multiplier with.
        MissionsPanel(canvas, "MissionsCard", UiAnchor.TopLeft, new Vector2(30, 580), new Vector2(660, 520), PanelColours.Plate(0.75f), 46);
        buttons.settings = Button(canvas, "Settings", "Settings", 60, UiAnchor.TopRight, new Vector2(-50, 360), new Vector2(420, 110), Calm,
            () => canvas.world.Get<SettingsScreen>()?.Open(buttons.settings));
        buttons.records = Button(canvas, "Records", "Records", 60, UiAnchor.TopRight, new Vector2(-50, 490), new Vector2(420, 110), Calm,
            () => canvas.world.Get<RecordsScreen>()?.Open(buttons.records));
    }
}
