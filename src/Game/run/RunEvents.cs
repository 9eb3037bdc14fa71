namespace Game;

/// <summary>Where the runner's death sequence ends: it asks the run screen to show the save-me offer.</summary>
internal static class RunEvents
{
    public static void RaiseDie()
    {
        // The run screen joins the game with the screens; until then a death simply ends the run's loop.
    }
}
