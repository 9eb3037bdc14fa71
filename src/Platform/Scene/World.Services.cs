using System.Runtime.CompilerServices;
using System.Threading;

namespace Platform;

public sealed partial class World
{
    // One slot per service type, numbered the first time the type is named with any world, so a lookup is one
    // array read: a per-frame path can find what it needs without allocating or hashing.
    private object?[] _services = new object?[ServiceSlots.count];

    /// <summary>
    /// This world's service of type <typeparamref name="T"/>, or null when none is registered. The platform's own
    /// are there from the start (see <see cref="RegisterPlatformServices"/>), so asking for one of them never
    /// gives null.
    /// </summary>
    public T? Get<T>() where T : class
    {
        int slot = ServiceSlot<T>.index;
        var services = _services;
        // Only Set<T> fills a slot, with a T: no cast to check, and none through the runtime's cast cache, which a
        // first lookup of a service mid-run could make grow (see TypeMatch).
        return slot < services.Length ? Unsafe.As<T>(services[slot]) : null;
    }

    /// <summary>
    /// Makes <paramref name="service"/> this world's <typeparamref name="T"/> from now on, in place of any before it;
    /// null takes it away. Name the type its readers ask for (<c>world.Set&lt;IAudioDevice&gt;(device)</c>), since
    /// a service is found by exactly the type it was set as. The world never disposes what it is given.
    /// </summary>
    public void Set<T>(T? service) where T : class
    {
        int slot = ServiceSlot<T>.index;
        if (slot >= _services.Length)
        {
            if (service is null) return;
            var grown = new object?[Math.Max(slot + 1, ServiceSlots.count)];
            Array.Copy(_services, grown, _services.Length);
            _services = grown;
        }
        _services[slot] = service;
    }

    /// <summary>
    /// This world's <typeparamref name="T"/>, made by <paramref name="create"/> and registered the first time it is
    /// asked for. Pass a static lambda, so that asking again allocates nothing.
    /// </summary>
    public T GetOrAdd<T>(Func<World, T> create) where T : class
    {
        if (Get<T>() is { } found) return found;
        var made = create(this);
        Set(made);
        return made;
    }

    // Every world has these from the start, whether or not a host sets its own: the frame systems and interface
    // layers it runs, what it draws, and a silent sound device, the player's volumes and an advertising service
    // that never loads, which a host may replace before the scene loads.
    private void RegisterPlatformServices()
    {
        CreateFrameSystems();
        Set(new RenderScene());
        Set<IAudioDevice>(new SilentAudioDevice(this));
        Set(new AudioLevels());
        Set<IAdService>(new NoAds());
    }
}

/// <summary>How many service types have been given a slot so far.</summary>
internal static class ServiceSlots
{
    public static int count;
}

/// <summary>The slot of service type <typeparamref name="T"/> in every world's table, fixed for the process.</summary>
internal static class ServiceSlot<T> where T : class
{
    public static readonly int index = Interlocked.Increment(ref ServiceSlots.count) - 1;
}
