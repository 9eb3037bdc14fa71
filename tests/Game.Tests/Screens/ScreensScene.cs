using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>
/// The screens in a test world, built as the Home scene builds them: the run spine on the stand-in content, then
/// every screen.
/// </summary>
public sealed class ScreensScene
{
    public const string SceneName = "ScreensTest";

    public ScreensScene(TestWorld t, SceneEnum start = SceneEnum.Splash, PatternConfig? patterns = null)
    {
        world = t;
        t.world.RegisterScene(SceneName, w =>
        {
            var spine = RunSpine.Build(StandInContent.instance, new RunSpineOptions { patterns = patterns, posStart = Vector3.Zero });
            (run, camera, track, controller) = (spine.run, spine.camera, spine.track, spine.controller);
            var characters = spine.parts.characters;
            buttons = Screens.Build(spine.parts with
            {
                startScreen = start,
                titleModels = FigureStandIns.TitleModels(characters),
                shopCharacters = FigureStandIns.ShopCharacters(characters),
            });
        });
        t.world.LoadSceneNow(SceneName);
    }

    public TestWorld world { get; }
    public GameAttribute run { get; private set; } = null!;
    public CameraFollow camera { get; private set; } = null!;
    public PatternSystem track { get; private set; } = null!;
    public GameController controller { get; private set; } = null!;
    public ScreenButtons buttons { get; private set; } = null!;

    public ScenesManager screens => ScenesManager.instance!;
    public PlayGuiManager play => PlayGuiManager.instace!;
    public GUIManager hud => GUIManager.instance!;

    /// <summary>From wherever the scene starts to a run in play: loading done, game screen shown, the run reset.</summary>
    public void UntilRunning()
    {
        world.FramesUntil(() => track.loadingComplete);
        if (screens.shown != SceneEnum.Game) screens.Load(SceneEnum.Game);
        world.FramesUntil(() => PlayGuiManager.instace is { runs: > 0 } && Controller.instace is { isAlive: true });
        world.Frames(3);
    }

    /// <summary>Presses <paramref name="button"/> with the pointer: down over its centre, up one frame later.</summary>
    public void Click(UiButton button) => ClickAt(Centre(button), Centre(button));

    /// <summary>A press at one point and a release at another, pixels from the bottom left.</summary>
    public void ClickAt(Vector2 down, Vector2 up)
    {
        var script = new ScriptedInput();
        long f = world.world.time.frameCount + 1;
        script.PointerDown(f, down.X, down.Y).PointerUp(f + 1, up.X, up.Y);
        world.world.inputSource = script;
        world.Frames(2);
        world.world.inputSource = null;
    }

    /// <summary>The centre of a button's last layout, pixels from the bottom left.</summary>
    public Vector2 Centre(UiButton button)
    {
        var r = button.GetComponent<UiRect>()!.screenRect;
        return new Vector2(r.x + r.width / 2, world.world.screen.height - (r.y + r.height / 2));
    }
}
