namespace Game;

/// <summary>
/// The game's single-instance statics (`GameAttribute.gameAttribute`, `PatternSystem.instance` ...), the one place
/// they are cleared. Every new world starts from clean statics: a host or test that builds a world calls
/// <see cref="Reset"/> first. The list is written out, so the game needs no reflection; a test checks that it names
/// every static component field. Any other single component is a service of its world (`world.Get&lt;RunRecorder&gt;()`),
/// which a new world starts without.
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
        SoundManager.instance = null;
    }
}
