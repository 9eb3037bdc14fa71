using System.Numerics;
using Platform;

namespace Game;

/// <summary>The Scores screen over the title, and the title's button that opens it while a score service is chosen.</summary>
public static partial class Screens
{
    /// <summary>Over the title and under the settings and the quit offer's question.</summary>
    private const int ScoresOrder = 40;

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
        Image(canvas, "Backdrop", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, PanelColours.Dim).catchesPointer = true;
        // Lowered a little, so the heading keeps clear of the advert banner's strip at the top middle.
        var panel = Image(canvas, "Panel", UiAnchor.Center, new Vector2(0, 40), new Vector2(1640, 1400), PanelColours.Panel).sceneObject;
        Text(panel, "Heading", "Scores", 100, UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 130));
        for (int t = 0; t < ScoresScreen.Boards.Length; t++)
        {
            int tab = t;
            s.tabs[t] = Button(panel, "Tab" + ScoresScreen.BoardNames[t].Replace(" ", ""), ScoresScreen.BoardNames[t], 56, UiAnchor.Top,
                new Vector2((t - 1) * 500, 175), new Vector2(460, 100), Shade, () => s.ShowBoard(tab));
        }
        for (int r = 0; r < ScoresScreen.Rows; r++)
        {
            int row = r;
            var b = Button(panel, "Line" + (r + 1), "", 50, UiAnchor.Top, new Vector2(0, 305 + r * 100), new Vector2(1480, 88), RowGround, () => s.Choose(row));
            s.rows[r] = b;
            s.rowBacks[r] = b.GetComponent<UiImage>();
            // The button's own label stays empty: the line is three columns of its own.
            s.ranks[r] = Text(b.sceneObject, "Rank", "", 52, UiAnchor.Left, new Vector2(30, 0), new Vector2(150, 80), TextAnchor.MiddleLeft);
            s.names[r] = Text(b.sceneObject, "Name", "", 52, UiAnchor.Left, new Vector2(200, 0), new Vector2(820, 80), TextAnchor.MiddleLeft);
            s.scores[r] = Text(b.sceneObject, "Score", "", 52, UiAnchor.Right, new Vector2(-30, 0), new Vector2(400, 80), TextAnchor.MiddleRight);
            b.sceneObject.SetActive(false);
        }
        s.status = Text(panel, "Status", "", 48, UiAnchor.Bottom, new Vector2(0, -175), new Vector2(1500, 80));
        s.status.color = Caption;
        s.watchButton = Button(panel, "Watch", "Watch", 62, UiAnchor.Bottom, new Vector2(-500, -45), new Vector2(440, 115), Calm, s.Watch);
        s.raceButton = Button(panel, "Race", "Race", 62, UiAnchor.Bottom, new Vector2(0, -45), new Vector2(440, 115), Gold, s.Race);
        s.backButton = buttons.scoresBack = Button(panel, "Back", "Back", 62, UiAnchor.Bottom, new Vector2(500, -45), new Vector2(440, 115), Calm, s.Close);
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
