using Platform;

namespace Game;

/// <summary>The current controls, one line per action with its two keys, and a line for the gamepad; it follows every change of the keys.</summary>
public sealed class ControlsList : Component
{
    public const string GamepadLine = "Gamepad: D-pad or stick, A jump, B roll, Start pause";

    /// <summary>One text per action, in the actions' order.</summary>
    public readonly UiText?[] lines = new UiText?[KeyBindings.ActionCount];

    private int shownVersion = -1;

    protected override void OnEnable() => Show();

    protected override void OnTick()
    {
        if (World.current.input.bindings.version != shownVersion) Show();
    }

    private void Show()
    {
        var keys = sceneObject.world.input.bindings;
        shownVersion = keys.version;
        for (int a = 0; a < lines.Length; a++)
            if (lines[a] is { } line) line.text = Line(keys, (InputAction)a);
    }

    /// <summary>"Jump: W / ↑": the action and its keys, an empty slot left out.</summary>
    public static string Line(KeyBindings keys, InputAction action) => SettingsScreen.ActionName(action) + ": " + Keys(keys, action);

    /// <summary>The action's keys, "W / ↑", or "-" when it has none.</summary>
    public static string Keys(KeyBindings keys, InputAction action)
    {
        var first = keys[action, 0];
        var second = keys[action, 1];
        if (first == Key.None) return KeyNames.Of(second);
        if (second == Key.None) return KeyNames.Of(first);
        return KeyNames.Of(first) + " / " + KeyNames.Of(second);
    }
}
