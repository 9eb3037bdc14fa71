using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>Which per-frame hooks a component type overrides, found once per type, so the frame skips the rest.</summary>
internal readonly record struct FrameHooks(bool tick, bool lateTick, bool gui)
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_byType = new();

    // Component keeps its methods on every type derived from it, so the methods a hook delegate names survive trimming.
    internal const DynamicallyAccessedMemberTypes Hooks = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// The hooks of <paramref name="c"/>'s type, read from the methods its hook delegates are bound to (the most
    /// derived override of each), which costs far less than searching the type's methods by name.
    /// </summary>
    public static FrameHooks Of(Component c)
    {
        var t = c.GetType();
        if (s_byType.TryGetValue(t, out var hooks)) return hooks;
        hooks = new FrameHooks(Own(c.tickHook), Own(c.lateTickHook), Own(c.guiHook));
        s_byType.TryAdd(t, hooks);
        return hooks;
    }

    private static bool Own(Action hook) => hook.Method.DeclaringType != typeof(Component);
}
