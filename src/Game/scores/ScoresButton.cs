using Platform;

namespace Game;

/// <summary>Shows the title's "Scores" button only while a score service's boards are there to show.</summary>
public sealed class ScoresButton : Component
{
    public UiButton? button;

    private bool? shown;

    protected override void OnTick()
    {
        bool has = sceneObject.world.Get<IScoreBoards>() is not null;
        if (has == shown || button is null) return;
        shown = has;
        button.sceneObject.SetActive(has);
    }

    // Looked up once with the title, so the ahead-of-time build's first lookup of the boards is not its first showing.
    protected override void OnCreate() => _ = sceneObject.world.Get<IScoreBoards>();

    protected override void OnEnable()
    {
        // The first frame of the title already shows the button as it should be.
        shown = null;
        OnTick();
    }
}
