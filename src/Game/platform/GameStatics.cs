namespace Game;

/// <summary>
/// The game's single-instance statics (`GameAttribute.gameAttribute`, `PatternSystem.instance` ...). Every new
/// world starts from clean statics: a host or test that builds a world calls <see cref="Reset"/> first. The list
/// is written out, so the game needs no reflection; a test checks that it names every static component field.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameAttribute.gameAttribute = null;
        GameController.instace = null;
        PatternSystem.instance = null;
        Building.instance = null;
        Item.instance = null;
        Controller.instace = null;
        CameraFollow.instace = null;
        PlayGuiManager.instace = null;
        GUIManager.instance = null;
        ScenesManager.instance = null;
        SettingsScreen.instance = null;
        SoundManager.instance = null;
        StreetSeed.instance = null;
        RunRecorder.instance = null;
        RunGhost.instance = null;
    }
}
