/*
 * Writes the player's settings into a caller's JSON writer as one object, with a nested object of
 * key arrays per action.
 */
using System.Text.Json;
using Platform;

namespace Game;

/// <summary>The report's "settings" section: the volumes, the switches and every action's keys, as the game holds them.</summary>
public static class SettingsReport
{
    public static void Write(Utf8JsonWriter w, PlayerSettings s)
    {
        // Starts without a name, so inside a parent object the caller must write the property name
        // first.
        w.WriteStartObject();
        w.WriteNumber("musicVolume", s.musicVolume);
        w.WriteNumber("effectsVolume", s.effectsVolume);
        w.WriteBoolean("fullscreen", s.fullscreen);
        w.WriteBoolean("pauseOnFocusLoss", s.pauseOnFocusLoss);
        w.WriteBoolean("showFrameCounter", s.showFrameCounter);
        w.WriteStartObject("keys");
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            // The enum member's name becomes the JSON property, so renaming an action changes the
            // report.
            var action = (InputAction)a;
            w.WriteStartArray(action.ToString());
            for (int slot = 0; slot < KeyBindings.SlotsPerAction; slot++) w.WriteStringValue(s.keys[action, slot].ToString());
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
