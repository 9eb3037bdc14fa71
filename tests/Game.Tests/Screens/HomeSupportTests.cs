using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>The support components the Home scene places: the title's turntable and the run record's keeper.</summary>
public class HomeSupportTests
{
    private static Vector3 Up(Transform t) => Vector3.Normalize(Vector3.Transform(MathUtil.Up, t.rotation));

    private static Vector3 Facing(Transform t) => Vector3.Transform(Vector3.UnitZ, t.rotation);

    // The title first shows either straight after loading, with the camera still level, or after a run, with the
    // camera pitched down behind the runner: the character must stand upright and turn either way.
    [Theory]
    [InlineData(SceneEnum.Splash)]
    [InlineData(SceneEnum.Game)]
    public void TheTitlesCharacterTurnsUprightOnItsTurntableWhileTheTitleIsUp(SceneEnum start)
    {
        using var t = new TestWorld();
        var s = new ScreensScene(t, start);
        if (start == SceneEnum.Game)
        {
            s.UntilRunning();
            t.Frames(60);
            PlayGuiManager.LeaveForTitle();
        }
        t.FramesUntil(() => s.screens.shown == SceneEnum.Title);
        t.Frame();
        var model = t.world.FindObjectOfType<TitleCharacter>()!.players[0].transform;
        var turntable = model.parent!.sceneObject.GetComponent<Rotate>();
        Assert.NotNull(turntable);

        var before = Facing(model);
        t.Frames(30);
        var after = Facing(model);
        // Half a second at a hundred degrees a second, about the vertical.
        float turned = MathF.Atan2(Vector3.Cross(before, after).Y, Vector3.Dot(before, after)) * 180f / MathF.PI;
        Assert.Equal(50f, MathF.Abs(turned), 1);
        for (int i = 0; i < 4; i++)
        {
            t.Frames(27);
            Assert.True(Vector3.Dot(Up(model), MathUtil.Up) > 0.9999f, "the character stands upright: up " + Up(model));
        }

        // Hidden, the turntable stands still.
        s.screens.Load(SceneEnum.Shop);
        var hidden = turntable!.angle;
        t.Frames(30);
        Assert.Equal(hidden, turntable.angle);
    }

    [Fact]
    public void TheRunRecordOfTheHomeSceneOutlivesASceneLoadedBeforeItsFirstFrame()
    {
        using var t = new TestWorld();
        HomeScene.Register(t.world, new HomeSceneOptions());
        t.world.RegisterScene("Elsewhere", w => new SceneObject(w, "Elsewhere"));
        t.world.LoadSceneNow(HomeScene.Name);
        var record = t.world.FindObjectOfType<GameAttribute>()!;
        var street = t.world.FindObjectOfType<PatternSystem>()!;

        t.world.LoadSceneNow("Elsewhere");

        Assert.True(SceneObject.IsAlive(record.sceneObject), "the run record is kept");
        Assert.NotNull(record.GetComponent<donotdestroyonload>());
        Assert.False(SceneObject.IsAlive(street.sceneObject), "the rest of the scene is not");
    }
}
