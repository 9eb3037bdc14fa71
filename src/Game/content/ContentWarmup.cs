namespace Game;

/// <summary>
/// Makes the shared content the Home scene's build takes (the in-run display's badges, the item templates and
/// their meshes, the street's floor meshes, the characters' parts) on the thread pool, so that a launch whose
/// window thread is busy elsewhere first (asking the display, opening the window) finds them made. Everything
/// made here is a pure function of the code, made once per process behind its own lazy value: which thread makes
/// it changes nothing in it, and nothing here touches a world, its objects or its random sources, so the build
/// creates the same objects in the same order, whether or not this has run.
/// </summary>
public static class ContentWarmup
{
    private static readonly object s_gate = new();
    private static Task? s_started;

    /// <summary>Starts making the content, once per process; the build waits for any piece still being made when it reaches it.</summary>
    public static Task Start()
    {
        lock (s_gate) return s_started ??= Task.Run(Make);
    }

    // The build takes these in about the opposite order (characters first, for the adverts; the badges last, for
    // the in-run display), so a build that starts early meets this half-way rather than waiting on each in turn.
    private static void Make()
    {
        try
        {
            HudIcons.PaintShared();
            _ = ItemContent.hitEffects;
            _ = ItemContent.All;
            _ = StreetContent.floorMesh;
            _ = StreetContent.floorMidMesh;
            _ = StreetContent.floorFarMesh;
            _ = StreetContent.floorPaintedMaterial;
            _ = CharacterContent.All;
        }
        catch (Exception)
        {
            // A piece that cannot be made throws again, in the build, where it is reported as it always was.
        }
    }
}
