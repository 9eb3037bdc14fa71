using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Compares <typeparamref name="T"/>s by reference, for tables keyed by objects (meshes, sounds, advert cards)
/// whose own equality is by value or costly. The library's reference comparer is one of objects, which a table of
/// another key type reaches through its interface's variance, and resolving that asks the runtime's cast cache,
/// which can grow mid-game (see TypeMatch); this one is exactly the table's comparer type.
/// </summary>
public sealed class ByReference<T> : IEqualityComparer<T> where T : class
{
    public static readonly ByReference<T> Instance = new();

    private ByReference() { }

    public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

    public int GetHashCode(T obj) => RuntimeHelpers.GetHashCode(obj);
}
