using Platform;

namespace Game;

/// <summary>
/// On a player's first run (no best score stored yet), a short line on how to play, for the device they used
/// last (keys as bound, the gamepad, or swipes, with the keys beside them, since a mouse click on Play says little
/// about how the run will be played), shown once the run is under way and fading out on the first action of the
/// run or after <see cref="ShownSeconds"/> of running. Later runs show nothing.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>Seconds the hint takes to fade out.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>Seconds of the run the hint stays up at most, if the player does nothing before.</summary>
    public const float ShownSeconds = 6f;

    public const string PadHint = "D-pad or stick: left / right to change lane, up to jump, down to roll  -  Start pauses";
    public const string SwipeHint = "Swipe left or right to change lane, up to jump, down to roll";

    public UiText? text;
    public UiCanvasGroup? group;

    /// <summary>The dark band behind the text; it goes at once when the fade starts (every shade of a plain colour would be a texture of its own).</summary>
    public UiImage? shade;

    private enum Phase { Off, Waiting, Shown, Fading }

    private Phase phase;
    private float alpha;
    private float shownFor;

    /// <summary>Showing or fading (for tests and the tour).</summary>
    public bool isShowing => phase is Phase.Shown or Phase.Fading;

    protected override void OnEnable()
    {
        phase = Prefs.HasKey(GameData.ScoreKey) ? Phase.Off : Phase.Waiting;
        if (shade is not null) shade.enabled = true;
        SetAlpha(0f);
    }

    protected override void OnTick()
    {
        switch (phase)
        {
            case Phase.Waiting:
                if (!RunUnderWay()) return;
                if (text is not null) text.text = HintFor(World.current.input);
                phase = Phase.Shown;
                shownFor = 0f;
                SetAlpha(1f);
                break;
            case Phase.Shown:
                if (!RunUnderWay()) return;
                var input = World.current.input;
                // The run's own time, so a pause does not use the hint up.
                shownFor += World.current.time.deltaTime;
                if (input.anyKeyDown || input.primaryDown || shownFor >= ShownSeconds)
                {
                    phase = Phase.Fading;
                    if (shade is not null) shade.enabled = false;
                }
                break;
            case Phase.Fading:
                // Unscaled: the fade must finish whatever the time scale.
                SetAlpha(alpha - World.current.time.unscaledDeltaTime / FadeSeconds);
                if (alpha <= 0f) phase = Phase.Off;
                break;
        }
    }

    /// <summary>The hint's words for the device touched last.</summary>
    public static string HintFor(InputState input) => input.lastDevice switch
    {
        InputDevice.Gamepad => PadHint,
        InputDevice.Pointer => SwipeAndKeysHint(input.bindings),
        _ => KeysHint(input.bindings),
    };

    /// <summary>The swipes, and the keys as bound for a player who clicked their way in but plays at the keyboard.</summary>
    public static string SwipeAndKeysHint(KeyBindings keys) =>
        SwipeHint + "  -  or keys: " + ControlsList.Keys(keys, InputAction.Left) + " and " + ControlsList.Keys(keys, InputAction.Right) + " lanes, "
        + ControlsList.Keys(keys, InputAction.Jump) + " jump, " + ControlsList.Keys(keys, InputAction.Roll) + " roll";

    public static string KeysHint(KeyBindings keys) =>
        ControlsList.Keys(keys, InputAction.Left) + " and " + ControlsList.Keys(keys, InputAction.Right) + " change lane  -  "
        + ControlsList.Keys(keys, InputAction.Jump) + " jumps  -  " + ControlsList.Keys(keys, InputAction.Roll) + " rolls  -  "
        + ControlsList.Keys(keys, InputAction.Pause) + " pauses";

    private static bool RunUnderWay()
    {
        var ga = GameAttribute.gameAttribute;
        var ps = PatternSystem.instance;
        return ga is not null && ga.isPlaying && !ga.pause && ps is not null && ps.loadingComplete && Controller.instace is { isAlive: true };
    }

    private void SetAlpha(float a)
    {
        alpha = Math.Clamp(a, 0f, 1f);
        if (group is not null) group.alpha = alpha;
    }
}
