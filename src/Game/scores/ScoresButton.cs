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

    protected override void OnEnable()
    {
        // The first frame of the title already shows the button as it should be.
        shown = null;
        OnTick();
    }
}
