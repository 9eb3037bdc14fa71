using Platform;

namespace Game;

/// <summary>The title screen's character display: each time the title is shown, only the selected character's model is active.</summary>
public class TitleCharacter : Component
{
    public SceneObject[] players = Array.Empty<SceneObject>();

    protected override void OnEnable()
    {
        for (int i = 0; i < players.Length; i++) players[i]?.SetActive(false);
        if (players.Length == 0) return;
        int index = Prefs.GetInt(GameData.SelectPlayerKey);
        // A stored selection this list cannot show (a shorter list than an earlier one) shows the first
        // character, as the run does, rather than leaving the title without a model.
        if (index < 0 || index >= players.Length) index = 0;
        players[index]?.SetActive(true);
    }
}
