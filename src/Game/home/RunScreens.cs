using System.Numerics;
using Platform;

namespace Game;

/// <summary>The game screen: the in-play display, the pause, save-me and result screens over it, the first run's hint, and the legacy in-run display of the power-ups' seconds.</summary>
public static partial class Screens
{
    /// <summary>Reference width of the in-play display's canvas.</summary>
    private const float PlayReferenceWidth = 1100f;

    /// <summary>Narrower windows than this (width over height) have no room for the hint's band across the bottom.</summary>
    private const float HintBandAspect = 1.36f;

    /// <summary>Narrower windows than this get the pause, save-me and result screens laid out for a portrait window.</summary>
    private const float OverlayNarrowAspect = 1.3f;

    private static (UiCanvasGroup play, UiCanvasGroup overlay, SceneObject runRoot) BuildGame(World world, ScreenButtons buttons)
    {
        var runRoot = Inactive(world, "RunScreen");
        var m = new PlayGuiManager();

        // The in-play display sits on a canvas of its own, below the backdrop, so that the keyboard focus only
        // reaches the pause button while no other screen is up.
        var (playCanvas, playCanvasGroup) = Canvas(world, "PlayCanvas", PlayOrder);
        // Narrower than the other screens' reference, so a portrait window scales the counters up to a readable size.
        playCanvas.GetComponent<UiCanvas>()!.referenceWidth = PlayReferenceWidth;
        // Where the first run's hint no longer has its wide band's room, it takes a narrower, taller one.
        NarrowBelow(playCanvas, HintBandAspect, 0f, 0f);
        m.playGroup = HiddenGroup(playCanvas, "PlayGroup");
        var play = m.playGroup.sceneObject;
        // The counters sit on a dark plate so they read over sky and buildings alike, below the advert banner's strip.
        Image(play, "CounterPlate", UiAnchor.TopLeft, new Vector2(24, 140), new Vector2(440, 390), PanelColours.Plate(0.55f));
        Text(play, "ScoreCaption", "SCORE", 44, UiAnchor.TopLeft, new Vector2(48, 148), new Vector2(500, 56), TextAnchor.MiddleLeft).color = Caption;
        m.scoreText = Text(play, "Score", "", 96, UiAnchor.TopLeft, new Vector2(48, 200), new Vector2(520, 110), TextAnchor.MiddleLeft);
        Image(play, "CoinIcon", UiAnchor.TopLeft, new Vector2(50, 322), new Vector2(76, 76), Color.White).texture = HudIcons.CoinIcon;
        m.goldText = Text(play, "Coins", "", 84, UiAnchor.TopLeft, new Vector2(140, 312), new Vector2(320, 96), TextAnchor.MiddleLeft);
        var distance = Text(play, "Distance", "", 78, UiAnchor.TopLeft, new Vector2(48, 412), new Vector2(412, 92), TextAnchor.MiddleLeft);
        play.AddComponent(new DistanceText { text = distance });
        buttons.pause = Button(play, "Pause", "II", 70, UiAnchor.TopRight, new Vector2(-40, 150), new Vector2(150, 150), Calm, m.ClickOnPauseButton);
        AddControlsHint(play, runRoot);
        AddMissionNotice(play);

        var (overlay, overlayGroup) = Canvas(world, "OverlayCanvas", OverlayOrder);
        // A portrait window stacks the pause screen's two panels and scales every panel to its width.
        NarrowBelow(overlay, OverlayNarrowAspect, 1100f, 2000f);
        m.blackScreen = HiddenGroup(overlay, "BlackScreen");
        Image(m.blackScreen.sceneObject, "Black", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Dim);

        m.pauseGroup = HiddenGroup(overlay, "PauseGroup");
        var pausePanel = Image(m.pauseGroup.sceneObject, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(900, 900), PanelColours.Panel).sceneObject;
        Narrow(pausePanel, UiAnchor.Center, new Vector2(0, -420), new Vector2(900, 820));
        Text(pausePanel, "Heading", "Paused", 110, UiAnchor.Top, new Vector2(0, 50), new Vector2(800, 150));
        buttons.resume = Button(pausePanel, "Resume", "Resume", 70, UiAnchor.Center, new Vector2(0, -90), new Vector2(600, 140), Go, m.ClickOnResumeGameButton);
        buttons.pauseRestart = Button(pausePanel, "Restart", "Restart", 70, UiAnchor.Center, new Vector2(0, 90), new Vector2(600, 140), Calm, m.ClickOnRestartButton);
        buttons.pauseExit = Button(pausePanel, "Exit", "Exit", 70, UiAnchor.Center, new Vector2(0, 270), new Vector2(600, 140), Stop, m.ClickOnExitButton);
        AddPauseExtras(m.pauseGroup.sceneObject, buttons);
        // Left of the pause panel; on a narrow window in the controls panel's free right half.
        MissionsPanel(m.pauseGroup.sceneObject, "Missions", UiAnchor.Center, new Vector2(-740, 0), new Vector2(520, 900), PanelColours.Panel, 44,
            new UiPlacement(UiAnchor.Center, new Vector2(235, 470), new Vector2(410, 600)));

        m.savemeGroup = HiddenGroup(overlay, "SaveMeGroup");
        var savePanel = Image(m.savemeGroup.sceneObject, "Panel", UiAnchor.Center, Vector2.Zero, new Vector2(1000, 1000), PanelColours.Panel).sceneObject;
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
        var resultPanel = Image(m.resultGroup.sceneObject, "Panel", UiAnchor.Center, new Vector2(0, 20), new Vector2(1000, 1290), PanelColours.Panel).sceneObject;
        Text(resultPanel, "Heading", "Result", 110, UiAnchor.Top, new Vector2(0, 50), new Vector2(900, 150));
        // Shown only for a run with an assist that changes what it can do (slower game, no fail).
        var assisted = Text(resultPanel, "Assisted", "Assisted run", 44, UiAnchor.Top, new Vector2(0, 172), new Vector2(800, 50));
        assisted.color = Caption;
        m.resultAssisted = assisted.sceneObject;
        m.resultAssisted.SetActive(false);
        Text(resultPanel, "ScoreCaption", "Score", 60, UiAnchor.Top, new Vector2(0, 220), new Vector2(800, 80));
        m.resultScoreLabel = Text(resultPanel, "ScoreValue", "", 130, UiAnchor.Top, new Vector2(0, 300), new Vector2(800, 160));
        m.resultBestLabel = Text(resultPanel, "BestValue", "", 56, UiAnchor.Top, new Vector2(0, 455), new Vector2(800, 70));
        m.resultBestLabel.color = Caption;
        Text(resultPanel, "CoinCaption", "Coins", 60, UiAnchor.Top, new Vector2(0, 530), new Vector2(800, 75));
        m.resultCoinLabel = Text(resultPanel, "CoinValue", "", 100, UiAnchor.Top, new Vector2(0, 595), new Vector2(800, 120));
        var best = Text(resultPanel, "NewBest", "New best!", 76, UiAnchor.Top, new Vector2(0, 715), new Vector2(800, 95));
        best.color = Gold;
        m.resultHighScore = best.sceneObject;
        m.resultHighScore.SetActive(false);
        // Pays the run's coins again for a rewarded video; the advert glue doubles the coin label.
        buttons.doubleCoins = Button(resultPanel, "DoubleCoins", "Double your coins (video)", 52, UiAnchor.Top, new Vector2(0, 815), new Vector2(900, 105), Gold,
            Adverts.OfferCoinVideo);
        // What the score service made of the run, while one is chosen: "sending", "rank 12 today", why it was refused.
        var submission = Text(resultPanel, "ScoreService", "", 46, UiAnchor.Top, new Vector2(0, 928), new Vector2(940, 62));
        submission.color = Caption;
        resultPanel.AddComponent(new SubmissionText { text = submission });
        // Plays the run just ended again, in the window.
        buttons.watchReplay = Button(resultPanel, "WatchReplay", "Watch replay", 52, UiAnchor.Bottom, new Vector2(0, -215), new Vector2(700, 80), Calm,
            () => resultPanel.world.Get<RunRecorder>()?.RequestWatch());
        buttons.resultRestart = Button(resultPanel, "Restart", "Restart", 70, UiAnchor.Bottom, new Vector2(-230, -60), new Vector2(420, 140), Go, m.ClickOnRestartButton);
        buttons.resultExit = Button(resultPanel, "Exit", "Exit", 70, UiAnchor.Bottom, new Vector2(230, -60), new Vector2(420, 140), Stop, m.ClickOnExitButton);

        // Right of the result panel; on a narrow window in the strip under it.
        MissionsPanel(m.resultGroup.sceneObject, "Missions", UiAnchor.Center, new Vector2(770, 20), new Vector2(500, 900), PanelColours.Panel, 44,
            new UiPlacement(UiAnchor.Bottom, new Vector2(0, -4), new Vector2(1000, 320)));

        runRoot.AddComponent(m);
        return (playCanvasGroup, overlayGroup, runRoot);
    }

    // ---- the pause screen's controls ----

    private static void AddPauseExtras(SceneObject pauseGroup, ScreenButtons buttons)
    {
        var panel = Image(pauseGroup, "ControlsPanel", UiAnchor.Center, new Vector2(740, 0), new Vector2(520, 900), PanelColours.Panel).sceneObject;
        // Under the pause panel on a narrow window, as wide as it.
        Narrow(panel, UiAnchor.Center, new Vector2(0, 475), new Vector2(900, 900));
        Text(panel, "Heading", "Controls", 70, UiAnchor.Top, new Vector2(0, 40), new Vector2(480, 100));
        var list = new ControlsList();
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            list.lines[a] = Text(panel, "Line" + a, "", 46, UiAnchor.TopLeft, new Vector2(40, 160 + a * 80), new Vector2(460, 75), TextAnchor.MiddleLeft);
        Text(panel, "Gamepad", ControlsList.GamepadLine, 40, UiAnchor.TopLeft, new Vector2(40, 570), new Vector2(460, 150), TextAnchor.MiddleLeft).wrap = true;
        buttons.pauseSettings = Button(panel, "Settings", "Settings", 60, UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 120), Calm,
            () => panel.world.Get<SettingsScreen>()?.Open(buttons.pauseSettings));
        panel.AddComponent(list);
    }

    // ---- the first run's hint ----

    private static void AddControlsHint(SceneObject playGroup, SceneObject runRoot)
    {
        // A band across the bottom, or on a narrower window a block of a few lines; the words wrap to either.
        var box = Place(playGroup, "ControlsHint", UiAnchor.Bottom, new Vector2(0, -30), new Vector2(2000, 130));
        Narrow(box, UiAnchor.Bottom, new Vector2(0, -30), new Vector2(1040, 250));
        var group = box.AddComponent(new UiCanvasGroup { alpha = 0f, blocksPointer = false });
        var shade = Image(box, "Shade", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        var text = Narrow(Text(box, "Text", "", 46, UiAnchor.Center, Vector2.Zero, new Vector2(1960, 130)), UiAnchor.Center, Vector2.Zero, new Vector2(1000, 250));
        text.wrap = true;
        runRoot.AddComponent(new ControlsHint { text = text, group = group, shade = shade });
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
            var picture = LegacyObject(world, root, name + "Icon", 0f).AddComponent(new ScreenTexture { texture = HudIcons.Badge(type) });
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
        root.AddComponent(new ScreenFontSize { texts = seconds, referenceSize = 100f, minPixels = 26, boxReferenceHeight = 130f });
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
}
