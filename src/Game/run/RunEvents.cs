namespace Game;

/// <summary>Where the runner's death sequence ends: it asks the run screen to show the save-me offer.</summary>
internal static class RunEvents
{
    public static void RaiseDie()
    {
        PlayGuiManager.instace?.DieEvent();
    }
}
