using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Tells whether a component is a <typeparamref name="T"/> without the runtime's cast cache. In code shared by every
/// reference type, `c is T` asks that cache, and a pair of types it has not seen (a first search for a component,
/// mid-run) can make it grow: a new table of tens of kilobytes on the managed heap, at a moment that depends on where
/// the types happen to lie in memory, so one launch allocated it during play and the next did not. A class is matched
/// along the component's base types instead; an interface still asks the runtime (nothing here searches by one in play).
/// </summary>
internal static class TypeMatch<T> where T : class
{
    private static readonly Type s_type = typeof(T);
    private static readonly bool s_interface = typeof(T).IsInterface;

    /// <summary>The component as a <typeparamref name="T"/>, or null when it is not one.</summary>
    public static T? As(Component c)
    {
        if (s_interface) return c as T;
        for (Type? t = c.GetType(); t is not null; t = t.BaseType)
            if (ReferenceEquals(t, s_type)) return Unsafe.As<T>(c);
        return null;
    }
}
