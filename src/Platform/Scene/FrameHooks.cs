using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame hooks a component type overrides, found once per type, so the frame skips the rest.</summary>
internal readonly record struct FrameHooks(bool tick, bool lateTick, bool gui)
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_byType = new();

    public static FrameHooks Of(Type t) => s_byType.GetOrAdd(t, static type => new FrameHooks(
        Overrides(type, "OnTick"), Overrides(type, "OnLateTick"), Overrides(type, "OnGuiPass")));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
