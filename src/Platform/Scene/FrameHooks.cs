using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame hooks a component type overrides, found once per type, so the frame skips the rest.</summary>
internal readonly record struct FrameHooks(bool tick, bool lateTick, bool gui)
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_byType = new();

    // Component keeps its methods on every type derived from it, so the look-up below survives trimming.
    internal const DynamicallyAccessedMemberTypes Hooks = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static FrameHooks Of([DynamicallyAccessedMembers(Hooks)] Type t)
    {
        if (s_byType.TryGetValue(t, out var hooks)) return hooks;
        hooks = new FrameHooks(Overrides(t, "OnTick"), Overrides(t, "OnLateTick"), Overrides(t, "OnGuiPass"));
        s_byType.TryAdd(t, hooks);
        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Hooks)] Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
