using Platform;

namespace Game;

/// <summary>
/// A world that plays a recording back: clean statics, a store of its own (so it touches none of the player's
/// files), the recorded run's world seed and advert service, and the Home scene on the game screen with the replay
/// as its step source. The host makes the replay the world's input (beside the devices, in a window).
/// </summary>
public static class ReplayWorld
{
    /// <summary>Builds it; null with the reason when the scene cannot be built.</summary>
    public static World? Create(ReplayPlayer replay, HomeSceneOptions scene, GameLog log, int width, int height, out string? error)
    {
        GameStatics.Reset();
        var rec = replay.recording;
        var world = new World(rec.worldSeed, new PreferenceStore(null, log.Warn), log);
        log.Write("Replaying a run of seed " + rec.worldSeed + " (street " + rec.streetSeed + ")");
        world.screen.Set(width, height);
        // A replay plays with the advert service its run had, whatever the host was given.
        world.Set<IAdService>(AdServices.Create(world, rec.simulationVersion >= 1 ? rec.adMode : "off"));
        HomeScene.Register(world, scene with { startScreen = SceneEnum.Game, replay = replay });
        if (world.TryLoadSceneNow(HomeScene.Name, out error)) return world;
        world.Dispose();
        return null;
    }
}
