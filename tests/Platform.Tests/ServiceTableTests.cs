/*
 * Checks the table in which a world keeps one service per type: what a new world holds, and how
 * Get, Set and GetOrAdd find, replace, remove and create entries. Several tests use two worlds
 * side by side to show that an entry in one does not appear in the other. The last test measures
 * that lookups allocate no memory once warmed up.
 */
namespace Platform.Tests;

public class ServiceTableTests
{
    private interface IGreeter
    {
        string name { get; }
    }

    private sealed class Greeter(string name) : IGreeter
    {
        public string name { get; } = name;
    }

    private sealed class Counted
    {
        /// <summary>
        /// Static, so it counts across worlds and must be reset before use. The factories passed to
        /// GetOrAdd raise it, not the constructor.
        /// </summary>
        public static int made;
    }

    private sealed class Closable : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    /// <summary>
    /// Used only as a type argument, to look up something no test here has set.
    /// </summary>
    private sealed class NeverSet;

    /// <summary>
    /// Each label must have an arm in Find, which throws on an unknown one. The type is the
    /// concrete class expected, even where Find asks by interface, as for the sound device and the
    /// adverts.
    /// </summary>
    public static TheoryData<string, Type> PlatformServices => new()
    {
        { "physics", typeof(PhysicsSystem) },
        { "tweens", typeof(TweenSystem) },
        { "legacy screen elements", typeof(LegacyScreenLayer) },
        { "retained interface", typeof(UiSystem) },
        { "what is drawn", typeof(RenderScene) },
        { "sound device", typeof(SilentAudioDevice) },
        { "volumes", typeof(AudioLevels) },
        { "adverts", typeof(NoAds) },
    };

    /// <summary>
    /// Get takes its type at compile time, so a label from the test data has to be mapped to a call
    /// by hand.
    /// </summary>
    private static object? Find(World w, string service) => service switch
    {
        "physics" => w.Get<PhysicsSystem>(),
        "tweens" => w.Get<TweenSystem>(),
        "legacy screen elements" => w.Get<LegacyScreenLayer>(),
        "retained interface" => w.Get<UiSystem>(),
        "what is drawn" => w.Get<RenderScene>(),
        "sound device" => w.Get<IAudioDevice>(),
        "volumes" => w.Get<AudioLevels>(),
        "adverts" => w.Get<IAdService>(),
        _ => throw new ArgumentOutOfRangeException(nameof(service)),
    };

    [Theory]
    [MemberData(nameof(PlatformServices))]
    public void EveryWorldStartsWithThePlatformsOwnServicesNoneSharedWithAnotherWorld(string service, Type kind)
    {
        using var a = new TestWorld();
        using var b = new TestWorld();

        var found = Find(a.world, service);

        // IsType wants exactly this class, so null or a derived type fails.
        Assert.IsType(kind, found);
        Assert.Same(found, Find(a.world, service));
        Assert.NotSame(found, Find(b.world, service));
    }

    [Fact]
    public void AServiceNeverSetIsNotThere()
    {
        using var w = new TestWorld();
        Assert.Null(w.world.Get<NeverSet>());
    }

    // The greeter's types are first named here, after the worlds were made, so their slots lie past the end of
    // the worlds' tables as made: setting one has to make room.
    [Fact]
    public void AServiceIsFoundByTheTypeItWasSetAsInItsWorldOnlyAndIsReplacedOrTakenAway()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        var first = new Greeter("first");

        // The type argument matters: left to inference, the key would be Greeter and the lookup by
        // IGreeter would find nothing.
        a.world.Set<IGreeter>(first);
        Assert.Same(first, a.world.Get<IGreeter>());
        Assert.Null(a.world.Get<Greeter>());
        Assert.Null(b.world.Get<IGreeter>());

        var second = new Greeter("second");
        a.world.Set<IGreeter>(second);
        Assert.Same(second, a.world.Get<IGreeter>());

        // Setting null takes the entry away, after which Get answers as for a type never set.
        a.world.Set<IGreeter>(null);
        Assert.Null(a.world.Get<IGreeter>());
    }

    [Fact]
    public void GetOrAddMakesTheServiceOnceInEachWorld()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        Counted.made = 0;

        var made = a.world.GetOrAdd(static _ => { Counted.made++; return new Counted(); });
        // A second factory that must not run: the count stays at 1 because the entry already
        // exists.
        Assert.Same(made, a.world.GetOrAdd(static _ => { Counted.made++; return new Counted(); }));
        Assert.Same(made, a.world.Get<Counted>());
        Assert.Equal(1, Counted.made);

        Assert.NotSame(made, b.world.GetOrAdd(static _ => { Counted.made++; return new Counted(); }));
        Assert.Equal(2, Counted.made);
    }

    [Fact]
    public void DisposingAWorldLeavesItsServicesToWhoeverGaveThem()
    {
        var closable = new Closable();
        // The world is disposed when this block ends, before the assertion looks at the service.
        using (var w = new TestWorld())
            w.world.Set(closable);
        Assert.False(closable.disposed);
    }

    [Fact]
    public void FindingAServiceAllocatesNothing()
    {
        using var w = new TestWorld();
        var world = w.world;
        object? seen = null;
        // The first round makes the one Closable and whatever the runtime needs the first time round.
        var meter = Metered.Calls(1, warmupCalls: 1, _ =>
        {
            for (int n = 0; n < 1000; n++)
            {
                seen = world.Get<PhysicsSystem>();
                seen = world.Get<IAudioDevice>();
                seen = world.Get<NeverSet>();
                seen = world.GetOrAdd(static _ => new Closable());
            }
        });
        Assert.Equal(0, meter.allocatedBytes);
        // The last lookup in each pass is GetOrAdd, so the null from NeverSet has been overwritten
        // by now.
        Assert.NotNull(seen);
    }
}
