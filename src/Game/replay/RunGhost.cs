using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The best run's runner on the same street (see <see cref="RunRecorder.runGhost"/>), drawn beside the player as a
/// translucent figure: each frame of a run it stands where that run's runner was at the same distance (across the street, height, rolling), read from the positions the
/// best run's recording stores, never simulated again. Hidden when there is no best run, outside a run, and when
/// the player has turned it off (<see cref="PlayerSettings.GhostOn"/>).
/// </summary>
public sealed class RunGhost : Component
{
    /// <summary>How much of the figure's height is left while it rolls.</summary>
    public const float RollingHeight = 0.5f;

    /// <summary>A pale spirit green, seen through: no street, item or character is drawn in it.</summary>
    public static readonly Color GhostColour = new(0.35f, 1f, 0.7f, 0.5f);

    /// <summary>The figure drawn; its object is moved, and switched off and on, by this component.</summary>
    public SceneObject? figure;

    /// <summary>Shown in the last frame (for tests and the report).</summary>
    public bool shown { get; private set; }

    protected override void OnCreate() => sceneObject.world.Set(this);

    protected override void OnLateTick()
    {
        bool show = Place();
        if (show == shown) return;
        shown = show;
        figure?.SetActive(show);
    }

    private bool Place()
    {
        if (figure is null || !PlayerSettings.GhostOn(sceneObject.world.prefs)) return false;
        var ga = GameAttribute.gameAttribute;
        var runner = Controller.instace;
        var samples = sceneObject.world.Get<RunRecorder>()?.runGhost;
        if (ga is null || samples is null || runner is null || !runner.isAlive || !ga.isPlaying) return false;
        if (!samples.At(ga.distance, out float x, out float y, out bool rolling)) return false;
        var t = figure.transform;
        var at = runner.transform.position;
        t.position = new Vector3(GhostPlacement.DrawnX(x, at.X), y, at.Z);
        t.localScale = new Vector3(1f, rolling ? RollingHeight : 1f, 1f);
        return true;
    }

    /// <summary>The ghost in the current world: a translucent pale figure, hidden until a run shows it.</summary>
    public static RunGhost Build()
    {
        var obj = new SceneObject("Ghost");
        var ghost = obj.AddComponent(new RunGhost());
        var figure = new SceneObject("GhostFigure");
        var body = MeshFactory.Merge("GhostFigure",
            new MeshPart(MeshFactory.Cylinder(0.3f, 1.1f, 12), new Vector3(0f, 0.55f, 0f), Color.White),
            new MeshPart(MeshFactory.Sphere(0.26f, 12, 8), new Vector3(0f, 1.38f, 0f), Color.White));
        figure.AddComponent(new MeshRenderer(body, new Material("Ghost", GhostColour) { unlit = true }));
        figure.SetActive(false);
        ghost.figure = figure;
        return ghost;
    }
}
