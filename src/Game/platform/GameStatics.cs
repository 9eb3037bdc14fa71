using System.Reflection;
using Platform;

namespace Game;

/// <summary>
/// The game's single-instance statics (`GameAttribute.gameAttribute`, `PatternSystem.instance` ...). Every new
/// world starts from clean statics: a host or test that builds a world calls <see cref="Reset"/> first, which
/// clears every writable static field of the game whose type is a component, so none can be forgotten.
/// </summary>
public static class GameStatics
{
    private static FieldInfo[]? s_fields;

    public static void Reset()
    {
        s_fields ??= typeof(GameStatics).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && typeof(Component).IsAssignableFrom(f.FieldType))
            .ToArray();
        foreach (var f in s_fields) f.SetValue(null, null);
    }
}
