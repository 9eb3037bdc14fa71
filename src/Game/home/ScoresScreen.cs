using System.Numerics;
using Platform;

namespace Game;

/// <summary>The Scores screen over the title, and the title's button that opens it while a score service is chosen.</summary>
public static partial class Screens
{
    /// <summary>Over the title and under the settings and the quit offer's question.</summary>
    private const int ScoresOrder = 40;

    /// <summary>Windows narrower than this (width over height) get the Scores screen's portrait panel.</summary>
    private const float ScoresNarrowAspect = 1.0f;

    private static readonly Color RowGround = new(0.14f, 0.17f, 0.27f, 0.9f);
    private static readonly Color ChosenGround = new(0.3f, 0.4f, 0.66f);

    private static ScoresScreen BuildScores(World world, ScreenButtons buttons)
    {
        var s = new ScoresScreen
        {
            rowColour = RowGround,
            chosenColour = ChosenGround,
            ownColour = Gold,
            tabColour = Shade,
            shownTabColour = Calm,
        };
        var (canvas, group) = Canvas(world, "ScoresCanvas", ScoresOrder);
        s.group = group;
        // Only as wide as the panel and a margin, so a narrow window still shows the names large.
        var c = canvas.GetComponent<UiCanvas>()!;
        c.referenceWidth = 1700f;
        c.referenceHeight = 1500f;
        // A portrait window gets a panel of its own, as wide as the window, so the names stay readable.
        NarrowBelow(canvas, ScoresNarrowAspect, 1100f, 2000f);
        Image(canvas, "Backdrop", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Dim).catchesPointer = true;
        // Lowered a little, so the heading keeps clear of the advert banner's strip at the top middle.
        var panel = Narrow(Image(canvas, "Panel", UiAnchor.Center, new Vector2(0, 40), new Vector2(1640, 1400), PanelColours.Panel), UiAnchor.Center,
            new Vector2(0, 40), new Vector2(1060, 1400)).sceneObject;
        Text(panel, "Heading", "Scores", 100, UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 130));
        // Under a larger text size the tabs, the lines and the buttons each keep one size.
        var tabs = new UiTextSizeGroup();
        var lines = new UiTextSizeGroup();
        var actions = new UiTextSizeGroup();
        for (int t = 0; t < ScoresScreen.Boards.Length; t++)
        {
            int tab = t;
            s.tabs[t] = Narrow(Button(panel, "Tab" + ScoresScreen.BoardNames[t].Replace(" ", ""), ScoresScreen.BoardNames[t], 56, UiAnchor.Top,
                new Vector2((t - 1) * 500, 175), new Vector2(460, 100), Shade, () => s.ShowBoard(tab)), UiAnchor.Top, new Vector2((t - 1) * 340, 175), new Vector2(325, 100));
            tabs.Add(s.tabs[t]!.sceneObject.GetComponentInChildren<UiText>()!);
        }
        for (int r = 0; r < ScoresScreen.Rows; r++)
        {
            int row = r;
            var b = Narrow(Button(panel, "Line" + (r + 1), "", 50, UiAnchor.Top, new Vector2(0, 305 + r * 100), new Vector2(1480, 88), RowGround, () => s.Choose(row)),
                UiAnchor.Top, new Vector2(0, 305 + r * 100), new Vector2(1000, 88));
            s.rows[r] = b;
            s.rowBacks[r] = b.GetComponent<UiImage>();
            // The button's own label stays empty: the line is three columns of its own.
            s.ranks[r] = Narrow(Text(b.sceneObject, "Rank", "", 52, UiAnchor.Left, new Vector2(30, 0), new Vector2(150, 80), TextAnchor.MiddleLeft),
                UiAnchor.Left, new Vector2(20, 0), new Vector2(100, 80));
            s.names[r] = Narrow(Text(b.sceneObject, "Name", "", 52, UiAnchor.Left, new Vector2(200, 0), new Vector2(820, 80), TextAnchor.MiddleLeft),
                UiAnchor.Left, new Vector2(120, 0), new Vector2(600, 80));
            s.scores[r] = Narrow(Text(b.sceneObject, "Score", "", 52, UiAnchor.Right, new Vector2(-30, 0), new Vector2(400, 80), TextAnchor.MiddleRight),
                UiAnchor.Right, new Vector2(-20, 0), new Vector2(260, 80));
            lines.Add(s.ranks[r]!);
            lines.Add(s.names[r]!);
            lines.Add(s.scores[r]!);
            b.sceneObject.SetActive(false);
        }
        s.status = Narrow(Text(panel, "Status", "", 48, UiAnchor.Bottom, new Vector2(0, -175), new Vector2(1500, 80)), UiAnchor.Bottom, new Vector2(0, -170), new Vector2(1000, 130));
        s.status.wrap = true;
        s.status.color = Caption;
        s.watchButton = Narrow(Button(panel, "Watch", "Watch", 62, UiAnchor.Bottom, new Vector2(-500, -45), new Vector2(440, 115), Calm, s.Watch),
            UiAnchor.Bottom, new Vector2(-340, -40), new Vector2(320, 115));
        s.raceButton = Narrow(Button(panel, "Race", "Race", 62, UiAnchor.Bottom, new Vector2(0, -45), new Vector2(440, 115), Gold, s.Race),
            UiAnchor.Bottom, new Vector2(0, -40), new Vector2(320, 115));
        s.backButton = buttons.scoresBack = Narrow(Button(panel, "Back", "Back", 62, UiAnchor.Bottom, new Vector2(500, -45), new Vector2(440, 115), Calm, s.Close),
            UiAnchor.Bottom, new Vector2(340, -40), new Vector2(320, 115));
        foreach (var b in new[] { s.watchButton, s.raceButton, s.backButton }) actions.Add(b!.sceneObject.GetComponentInChildren<UiText>()!);
        canvas.AddComponent(s);
        return s;
    }

    /// <summary>The title's "Scores", under "Settings" and "Records", shown only while the world has a score service's boards.</summary>
    private static void AddScoresButton(SceneObject canvas, SceneObject root, ScreenButtons buttons)
    {
        var b = buttons.scores = Button(canvas, "Scores", "Scores", 60, UiAnchor.TopRight, new Vector2(-50, 620), new Vector2(420, 110), Calm,
            () => canvas.world.Get<ScoresScreen>()?.Open(buttons.scores));
        root.AddComponent(new ScoresButton { button = b });
    }
}
