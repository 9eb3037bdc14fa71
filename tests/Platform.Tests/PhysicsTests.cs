/*
 * Checks the character mover against solid boxes, and the contacts that triggers and items report
 * as things move, teleport, sleep or are removed. The helpers build boxes, coins and a runner,
 * usually with a ContactLog that records who was touched and in which frame. A test places its
 * objects, runs frames or calls Move directly, then compares logs, positions and hit flags. Exact
 * frame numbers count every frame run in that world, so adding a Frames call shifts the later
 * expectations. The last tests cover allocation in steady play and the system's handling of
 * colliders at rest.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>Writes each trigger contact its object hears as "other@frame".</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Entries stay in the order they were heard, and the frame is the world's count at delivery.
    /// </summary>
    public readonly List<string> contacts = new();
    /// <summary>
    /// Runs after the entry is written, so a handler that moves the other object cannot change what
    /// was logged.
    /// </summary>
    public Action<Collider>? onContact;

    protected override void OnTriggerContact(Collider other)
    {
        contacts.Add(other.sceneObject.name + "@" + sceneObject.world.time.frameCount);
        onContact?.Invoke(other);
    }
}

/// <summary>Moves its object's mover by a fixed velocity every tick.</summary>
public sealed class Driver : Component
{
    public Vector3 velocity;

    /// <summary>
    /// Needs a CharacterMover on the same object. Scaling by the frame's time makes velocity units
    /// per second, so the distance covered does not depend on the frame rate.
    /// </summary>
    protected override void OnTick() => GetComponent<CharacterMover>()!.Move(velocity * sceneObject.world.time.deltaTime);
}

public class PhysicsTests
{
    /// <summary>
    /// The parent is set before the position, so center is a place in the world even for a child. A
    /// test that wants an offset from the parent sets localPosition afterwards.
    /// </summary>
    private static BoxCollider Box(World w, string name, Vector3 center, Vector3 size, bool trigger = false, Transform? parent = null, bool logged = true)
    {
        var o = new SceneObject(w, name);
        if (parent is not null) o.transform.SetParent(parent, keepWorldPlacement: false);
        o.transform.position = center;
        var b = new BoxCollider { size = size, isTrigger = trigger };
        o.AddComponent(b);
        // Logging builds strings and grows a list, so the allocation test turns it off.
        if (logged) o.AddComponent<ContactLog>();
        return b;
    }

    /// <summary>
    /// Places a sphere as Box places a box, and tags it "Item", the tag Collector looks for.
    /// isTrigger is not set here, yet coins are expected to report trigger contacts.
    /// </summary>
    private static SphereCollider Coin(World w, string name, Vector3 at, float radius = 0.3f, Transform? parent = null, bool logged = true)
    {
        var o = new SceneObject(w, name) { tag = "Item" };
        if (parent is not null) o.transform.SetParent(parent, keepWorldPlacement: false);
        o.transform.position = at;
        var s = o.AddComponent(new SphereCollider { radius = radius });
        if (logged) o.AddComponent<ContactLog>();
        return s;
    }

    /// <summary>
    /// The position given is that of the runner's feet. With no velocity there is no Driver, and
    /// the runner moves only when a test calls Move or sets its position.
    /// </summary>
    private static CharacterMover Runner(World w, Vector3 at, float radius = 0.4f, Vector3 velocity = default, bool logged = true)
    {
        var o = new SceneObject(w, "runner") { tag = "Player" };
        o.transform.position = at;
        var m = o.AddComponent(new CharacterMover { radius = radius });
        if (logged) o.AddComponent<ContactLog>();
        if (velocity != default) o.AddComponent(new Driver { velocity = velocity });
        return m;
    }

    /// <summary>
    /// Works only for objects built with logging on; without a ContactLog this throws.
    /// </summary>
    private static List<string> Log(Component c) => c.GetComponent<ContactLog>()!.contacts;

    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    // ---- the mover against solids ----

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void AFastFallingMoverLandsOnAThinFloorAndIsGrounded(int fps)
    {
        using var w = new TestWorld();
        // The floor is 0.2 thick with its top at y 0. At 10 frames a second the mover drops 2
        // units a frame, from y 3 to 1 and then towards -1, so checking only end positions would
        // miss the floor.
        Box(w.world, "floor", new Vector3(0, -0.1f, 50), new Vector3(10, 0.2f, 200));
        var m = Runner(w.world, new Vector3(0, 3, 0), velocity: new Vector3(0, -20, 20));
        w.Frames(fps, 1f / fps);
        Near(0f, m.transform.position.Y);
        // The frames add up to one second, so landing must not cost any of the 20 units of forward
        // travel.
        Near(20f, m.transform.position.Z, 0.01f);
        Assert.True(m.isGrounded);
        Assert.Equal(MoveHit.Below, m.hits);
    }

    [Fact]
    public void AMoverRunningIntoAWallSlidesAlongIt()
    {
        using var w = new TestWorld();
        Box(w.world, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 100));
        // The wall's near face is at x 1, so a mover of radius 0.4 must stop at x 0.6.
        Box(w.world, "wall", new Vector3(1.5f, 2, 0), new Vector3(1, 4, 100));
        var m = Runner(w.world, Vector3.Zero);
        Assert.Equal(MoveHit.Sides | MoveHit.Below, m.Move(new Vector3(1, -0.01f, 1)));
        // The second move starts already pressed against the wall; it must report the same sides
        // and still gain its full unit of z.
        Assert.Equal(MoveHit.Sides | MoveHit.Below, m.Move(new Vector3(1, -0.01f, 1)));
        Near(0.6f, m.transform.position.X);
        Near(2f, m.transform.position.Z);
        Near(0f, m.transform.position.Y);
    }

    // Mover: radius 0.4, height 2, feet at the origin. Floor top at y 0, wall from x 0.9, ceiling from y 3,
    // a knee-high block from z 1.
    [Theory]
    [InlineData(0f, -0.1f, 0f, MoveHit.Below)]
    [InlineData(0.6f, 0f, 0f, MoveHit.Sides)]
    [InlineData(0.3f, 0f, 0f, MoveHit.None)]
    [InlineData(0f, 1.5f, 0f, MoveHit.Above)]
    [InlineData(0f, 0.5f, 0f, MoveHit.None)]
    [InlineData(0f, 0f, 0.8f, MoveHit.Sides)]
    [InlineData(-0.6f, -0.1f, 0f, MoveHit.Below)]
    [InlineData(0.6f, -0.1f, 0f, MoveHit.Sides | MoveHit.Below)]
    [InlineData(0f, -0.1f, 0.8f, MoveHit.Sides | MoveHit.Below)]
    [InlineData(0f, 0f, 0f, MoveHit.None)]
    public void AMoveReportsTheSidesThatTouchedASolid(float x, float y, float z, MoveHit expected)
    {
        using var w = new TestWorld();
        Box(w.world, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Box(w.world, "wall", new Vector3(1.45f, 2.5f, 0), new Vector3(1.1f, 5, 10));
        // The ceiling ends at x 0.9, where the wall begins, so moving up from the origin meets
        // only the ceiling.
        Box(w.world, "ceiling", new Vector3(-2.1f, 3.5f, 0), new Vector3(6, 1, 10));
        Box(w.world, "block", new Vector3(0, 0.5f, 1.5f), new Vector3(1, 1, 1));
        // The mover's side starts at 0.4: moving 0.6 would take it to 1.0, past the wall at 0.9,
        // while 0.3 stops at 0.7 and touches nothing. Upwards, 1.5 would lift the head from 2 to
        // 3.5 against a ceiling at 3, and 0.5 leaves it clear. A zero move reports None even
        // though the feet rest on the floor.
        var m = Runner(w.world, Vector3.Zero);
        Assert.Equal(expected, m.Move(new Vector3(x, y, z)));
        Assert.Equal(expected, m.hits);
        // Grounded must agree with the Below flag in every case.
        Assert.Equal((expected & MoveHit.Below) != 0, m.isGrounded);
    }

    [Fact]
    public void GroundedDescribesOnlyTheLastMove()
    {
        using var w = new TestWorld();
        Box(w.world, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var m = Runner(w.world, new Vector3(0, 1, 0));
        // From y 1 this would end at -1; the floor stops it at 0.
        m.Move(new Vector3(0, -2, 0));
        Assert.True(m.isGrounded);
        m.Move(new Vector3(0, 0.5f, 0));
        Assert.False(m.isGrounded);
        // A move of zero touches nothing, so it cannot make the mover grounded.
        m.Move(Vector3.Zero);
        Assert.False(m.isGrounded);
        m.Move(new Vector3(0, -1, 0));
        Assert.True(m.isGrounded);
        Near(0f, m.transform.position.Y);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void OnlyLiveSolidsBlockTheMover(string how)
    {
        using var w = new TestWorld();
        // The block fills z 1.5 to 2.5 across the mover's path, so a live one would stop the move
        // of 4.
        var block = Box(w.world, "block", new Vector3(0, 1, 2), new Vector3(2, 2, 1));
        switch (how)
        {
            case "trigger": block.isTrigger = true; break;
            case "disabled": block.enabled = false; break;
            case "deactivated": block.sceneObject.SetActive(false); break;
            case "destroyed": w.world.DestroyNow(block.sceneObject); break;
        }
        var m = Runner(w.world, Vector3.Zero);
        // There is no floor here, so None also shows that Move adds no fall of its own.
        Assert.Equal(MoveHit.None, m.Move(new Vector3(0, 0, 4)));
        Near(4f, m.transform.position.Z);
    }

    // ---- trigger contacts ----

    [Theory]
    [InlineData("coin", 10)]
    [InlineData("block", 10)]
    [InlineData("coin", 60)]
    [InlineData("block", 60)]
    public void AFastRunnerTouchesASmallItemOnceWhateverTheFrameRate(string item, int fps)
    {
        using var w = new TestWorld();
        // At 10 fps and 20 units/s the runner stands at z 4 and 6 at the ends of two frames; neither overlaps.
        Component target = item == "coin"
            ? Coin(w.world, "item", new Vector3(0, 1, 5))
            : Box(w.world, "item", new Vector3(0, 1, 5), new Vector3(1, 1, 1), trigger: true);
        var m = Runner(w.world, Vector3.Zero, velocity: new Vector3(0, 0, 20));
        w.Frames(fps, 1f / fps);
        // Exactly one entry is allowed, so both a missed item and a repeated contact fail.
        Assert.Single(Log(target), s => s.StartsWith("runner@"));
        Assert.Single(Log(m), s => s.StartsWith("item@"));
        // Only at 10 frames a second is the frame pinned: the third one carries the runner from z
        // 4 to 6, past the item at 5.
        if (fps == 10)
        {
            Assert.Equal(new[] { "runner@3" }, Log(target));
            Assert.Equal(new[] { "item@3" }, Log(m));
        }
    }

    [Fact]
    public void AContactIsDeliveredOncePerOverlapAndAgainAfterSeparating()
    {
        using var w = new TestWorld();
        var zone = Box(w.world, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var m = Runner(w.world, Vector3.Zero);
        // The two overlap from the start, so frame 1 reports the contact and frames 2 to 5 stay
        // silent.
        w.Frames(5);
        Assert.Equal(new[] { "runner@1" }, Log(zone));
        m.transform.position = new Vector3(0, 0, 4);
        // Frames 6 to 8 pass with the runner clear of the zone, which ends the overlap; the return
        // is then reported in frame 9.
        w.Frames(3);
        m.transform.position = Vector3.Zero;
        w.Frames(3);
        Assert.Equal(new[] { "runner@1", "runner@9" }, Log(zone));
        Assert.Equal(new[] { "zone@1", "zone@9" }, Log(m));
    }

    [Fact]
    public void ChildTriggersMoveWithTheirParentAreSweptAndNeverTouchTheirOwnRunner()
    {
        using var w = new TestWorld();
        var coin = Coin(w.world, "coin", new Vector3(0, 1, 16));
        var m = Runner(w.world, Vector3.Zero, velocity: new Vector3(0, 0, 20));
        var ahead = Box(w.world, "ahead", Vector3.Zero, new Vector3(1, 1, 1), trigger: true, parent: m.transform);
        // Box has put it at the world origin, so the offset from the runner is set here, before
        // the first step.
        ahead.transform.localPosition = new Vector3(0, 1, 5);
        w.Frames(10, 0.1f);
        // The look-ahead box (z 5.5 ahead of the runner, 2 units a frame) crosses the coin in frame 6, the runner in frame 8.
        Assert.Equal(new[] { "coin@6" }, Log(ahead));
        // The exact lists also rule out a contact between the runner and its own child box. That
        // box touches the coin without being told to seek, unlike the unparented boxes in a later
        // test.
        Assert.Equal(new[] { "coin@8" }, Log(m));
        Assert.Equal(new[] { "ahead@6", "runner@8" }, Log(coin));
    }

    [Theory]
    [InlineData("runner", 10f, true, false)]
    [InlineData("runner", 128f, false, false)]
    [InlineData("runner", 10f, false, true)]
    [InlineData("floor", 10f, true, false)]
    [InlineData("floor", 128f, false, false)]
    [InlineData("floor", 10f, false, true)]
    public void NothingIsTouchedAlongATeleport(string moved, float distance, bool marked, bool touched)
    {
        using var w = new TestWorld();
        var m = Runner(w.world, Vector3.Zero);
        var floor = new SceneObject(w.world, "floor");
        // Either way the jump starts and ends clear of contact, with the meeting point halfway:
        // the runner goes from 0 to the full distance past a coin at half of it, or the coin is
        // carried from minus half to plus half past a standing runner.
        floor.transform.position = new Vector3(0, 0, moved == "floor" ? -distance / 2 : distance / 2);
        var coin = Coin(w.world, "coin", floor.transform.position + new Vector3(0, 1, 0), parent: floor.transform);
        // These steps give the colliders a known place, from which the jump could be swept.
        w.Frames(2);

        var jumper = moved == "floor" ? floor : m.sceneObject;
        jumper.transform.position += new Vector3(0, 0, distance);
        // Marking the floor must cover the coin parented to it. Unmarked, a jump of 10 is swept
        // and touches once, while one of 128 is treated as a teleport by its length alone.
        if (marked) PhysicsSystem.MarkTeleported(jumper);
        w.Frames(2);

        Assert.Equal(touched ? 1 : 0, Log(coin).Count);
        Assert.Equal(touched ? 1 : 0, Log(m).Count);
    }

    [Fact]
    public void AColliderPlacedBeforeItsFirstStepIsNotSweptFromWhereItWasMade()
    {
        using var w = new TestWorld();
        var m = Runner(w.world, Vector3.Zero);
        w.Frames(1);
        var coin = Coin(w.world, "coin", new Vector3(0, 1, -3));
        // The straight line from -3 to 3 passes through the runner at 0, so a sweep from the first
        // place would report a contact.
        coin.transform.position = new Vector3(0, 1, 3);
        w.Frames(2);
        Assert.Empty(Log(coin));
        Assert.Empty(Log(m));
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void CollidersThatAreNotLiveTakeNoPartInContacts(string how)
    {
        using var w = new TestWorld();
        var coin = Coin(w.world, "coin", new Vector3(0, 1, 3));
        // The list is fetched while the coin is alive, so it can still be read after the coin is
        // destroyed.
        var log = Log(coin);
        switch (how)
        {
            case "deactivated": coin.sceneObject.SetActive(false); break;
            case "disabled": coin.enabled = false; break;
            case "destroyed": w.world.DestroyNow(coin.sceneObject); break;
        }
        var m = Runner(w.world, Vector3.Zero, velocity: new Vector3(0, 0, 20));
        w.Frames(30);
        Assert.Empty(Log(m));
        Assert.Empty(log);
        // The one collider counted is the runner; disabling or deactivating a coin takes it out of
        // the count just as destroying it does.
        Assert.Equal(1, w.world.Get<PhysicsSystem>()!.colliderCount);
    }

    [Fact]
    public void ATriggerActivatedOverAnItemTouchesItAtTheNextStep()
    {
        using var w = new TestWorld();
        var coin = Coin(w.world, "coin", new Vector3(0, 1, 2));
        var m = Runner(w.world, Vector3.Zero);
        var magnet = new SceneObject(w.world, "magnet");
        magnet.transform.SetParent(m.transform, keepWorldPlacement: false);
        // At radius 3 the magnet reaches the coin, about 2.2 away, while the runner itself does
        // not.
        magnet.AddComponent(new SphereCollider { radius = 3f });
        magnet.AddComponent<ContactLog>();
        magnet.SetActive(false);
        w.Frames(3);
        Assert.Empty(Log(coin));
        magnet.SetActive(true);
        w.Frames(3);
        Assert.Equal(new[] { "magnet@4" }, Log(coin));
        // One step spent inactive ends the overlap. Frame 7 runs without the magnet, so frame 8
        // reports the coin anew.
        magnet.SetActive(false);
        w.Frames(1);
        magnet.SetActive(true);
        w.Frames(1);
        Assert.Equal(new[] { "magnet@4", "magnet@8" }, Log(coin));
    }

    [Fact]
    public void CollidersThatSeekNothingNeverTouchUnlessOneIsToldToSeek()
    {
        using var w = new TestWorld();
        // The boxes overlap by half a unit from the start, so only the lack of a seeker keeps them
        // silent.
        var a = Box(w.world, "a", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        var b = Box(w.world, "b", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        w.Frames(3);
        Assert.Empty(Log(a));
        // One seeker is enough for both sides to hear the contact, in the next step, although the
        // overlap is older.
        a.seeksContacts = true;
        w.Frames(3);
        Assert.Equal(new[] { "b@4" }, Log(a));
        Assert.Equal(new[] { "a@4" }, Log(b));
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "coin@2" })]
    public void AContactIsHeldBackWhenAnEarlierHandlerMovedTheItem(bool park, string[] magnetHears)
    {
        using var w = new TestWorld();
        // The coin overlaps both the runner and the magnet in frame 1, and the runner's contact is
        // delivered first.
        var coin = Coin(w.world, "coin", new Vector3(0, 1, 0.5f));
        var m = Runner(w.world, Vector3.Zero);
        var magnet = new SceneObject(w.world, "magnet");
        magnet.transform.SetParent(m.transform, keepWorldPlacement: false);
        magnet.AddComponent(new SphereCollider { radius = 3f });
        var magnetLog = magnet.AddComponent<ContactLog>();
        // The handler moves the coin between the two deliveries of that step. The magnet's contact
        // is then held back: a parked coin is gone for good, while a nudged one still overlaps and
        // is reported in frame 2.
        m.GetComponent<ContactLog>()!.onContact = other =>
        {
            if (park)
            {
                other.transform.position = new Vector3(-100, -100, -100);
                // Without the mark, the long jump could be swept and touch things on its way.
                PhysicsSystem.MarkTeleported(other.sceneObject);
            }
            else
            {
                other.transform.position += new Vector3(0, 0, 0.1f);
            }
        };
        w.Frames(3);
        Assert.Equal(new[] { "coin@1" }, Log(m));
        Assert.Equal(magnetHears, magnetLog.contacts);
    }

    // ---- steady state ----

    /// <summary>Plays the magnet's part: a coin it touches is counted, makes a sound and is parked.</summary>
    private sealed class Collector : Component
    {
        public AudioClip? sound;
        public int taken;

        protected override void OnTriggerContact(Collider other)
        {
            // Only items count; the magnet itself is built by Coin and carries the same tag.
            if (other.tag != "Item") return;
            taken++;
            Audio.PlayClipAtPoint(sound, transform.position);
            other.transform.position = new Vector3(-100, -100, -100);
            // Marks the jump so that the coin is not swept along the way to its parking place.
            PhysicsSystem.MarkTeleported(other.sceneObject);
        }
    }

    /// <summary>Switches the runner between two clips now and then, as the animation handlers do.</summary>
    private sealed class Animator : Component
    {
        protected override void OnTick()
        {
            var p = GetComponent<ClipPlayer>()!;
            long f = sceneObject.world.time.frameCount;
            // One of the two is called every tick, so repeated requests for a clip already playing
            // are measured too, along with a change every 30 frames.
            if (f % 60 < 30) p.Play("Run"); else p.CrossFade("Jump");
        }
    }

    [Fact]
    public void SteadyFramesOfMovingTouchingAnimatingAndSoundingAllocateNothing()
    {
        using var w = new TestWorld();
        var world = w.world;
        for (int f = 0; f < 4; f++)
            Box(world, "floor" + f, new Vector3(0, -0.5f, 20 + 40 * f), new Vector3(10, 1, 40), logged: false);
        // Four parents carry 25 coins each, spread over three lanes at x -1.8, 0 and 1.8.
        var floors = new SceneObject[4];
        for (int f = 0; f < 4; f++)
        {
            floors[f] = new SceneObject(world, "items" + f);
            floors[f].transform.position = new Vector3(0, 0, 32 * f);
            for (int i = 0; i < 25; i++) Coin(world, "coin", new Vector3((i % 3 - 1) * 1.8f, 1, 32 * f + i + 4), parent: floors[f].transform, logged: false);
        }
        // These add to the collider count at the spot where Collector parks coins, far from the
        // runner.
        for (int i = 0; i < 300; i++) Coin(world, "parked", new Vector3(-100, -100, -100), logged: false);

        // The steady downward speed presses the runner onto the floor, which the grounded check at
        // the end relies on.
        var m = Runner(world, Vector3.Zero, velocity: new Vector3(0, -5, 20), logged: false);
        var sound = AudioClip.Synthesize("GetCoin", new Tone(Waveform.Square, 880, 1320, 0.1f));
        var ahead = Box(world, "ahead", Vector3.Zero, new Vector3(4, 2, 2), trigger: true, parent: m.transform, logged: false);
        ahead.transform.localPosition = new Vector3(0, 1, 5);
        // A radius of 2.5 reaches the outer lanes, 1.8 to each side of the runner.
        var magnet = Coin(world, "magnet", Vector3.Zero, radius: 2.5f, parent: m.transform, logged: false);
        magnet.transform.localPosition = new Vector3(0, 1, 0);
        // Sits on the magnet's own object, so it hears the magnet's contacts.
        var collector = magnet.sceneObject.AddComponent(new Collector { sound = sound });
        // The curves below find this child by its name, so the two must match.
        var body = new SceneObject(world, "Body");
        body.transform.SetParent(m.transform, keepWorldPlacement: false);
        var player = m.sceneObject.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("Run", 0.5f, ClipWrap.Loop)
            .AddCurve("Body", ClipProperty.LocalPosition, new ClipKey(0, Vector3.Zero), new ClipKey(0.25f, new Vector3(0, 0.2f, 0)), new ClipKey(0.5f, Vector3.Zero))
            .AddCurve("Body", ClipProperty.LocalEuler, new ClipKey(0, Vector3.Zero), new ClipKey(0.5f, new Vector3(10, 0, 0))));
        player.AddClip(new AnimationClip("Jump", 0.4f)
            .AddCurve("Body", ClipProperty.LocalScale, new ClipKey(0, Vector3.One), new ClipKey(0.4f, new Vector3(1, 1.2f, 1))));
        m.sceneObject.AddComponent<Animator>();
        var music = m.sceneObject.AddComponent(new AudioSource { clip = sound, loop = true });
        music.Play();

        // The 120 warm-up frames come before the 300 measured, which leaves one-time allocations
        // out of the total.
        var meter = Metered.Frames(w.world, 300, warmupFrames: 120);

        // Guards against an empty pass: a run that touched nothing could also allocate nothing.
        // Over half of the 100 coins on the way must be taken.
        Assert.True(collector.taken > 50, $"only {collector.taken} coins were touched");
        Assert.True(m.isGrounded);
        Assert.Equal(0, meter.allocatedBytes);
    }

    [Fact]
    public void CollidersAtRestSleepAndWakeWhenTheirParentMovesWithTheirContactsSwept()
    {
        using var w = new TestWorld();
        var floor = new SceneObject(w.world, "floor").transform;
        var coins = new List<SphereCollider>();
        // The coins stand at z 10 to 29, clear of the runner at 0.
        for (int i = 0; i < 20; i++) coins.Add(Coin(w.world, "coin" + i, new Vector3(0, 1, 10 + i), parent: floor));
        var runner = Runner(w.world, Vector3.Zero);
        var physics = w.world.Get<PhysicsSystem>()!;
        w.Frames(3);
        // Only the runner, which seeks contacts, is still visited.
        Assert.Equal(21, physics.colliderCount);
        Assert.Equal(1, physics.awakeCount);

        // The floor carries its coins back past the standing runner in one step: each is met along the way.
        floor.position = new Vector3(0, 0, -15);
        w.Frames(1);
        // The coins end 15 further back, so coin5 stops at 0 on the runner and coin6 at 1, beyond
        // the 0.7 at which the two radii meet.
        Assert.Equal(new[] { "coin0@4", "coin1@4", "coin2@4", "coin3@4", "coin4@4", "coin5@4" }, Log(runner).ToArray());
        w.Frames(2);
        Assert.Equal(1, physics.awakeCount);

        // A sleeping coin that is made bigger, or made a seeker, is looked at again.
        Log(runner).Clear();
        // This coin now rests at z 14, so a radius of 14 reaches the runner. No position changes,
        // so the new radius alone has to wake it.
        coins[19].radius = 14f;
        w.Frames(1);
        Assert.Equal(new[] { "coin19@7" }, Log(runner).ToArray());
    }

    [Fact]
    public void SleepersReorderedByMovingWakingAndRemovalAreAllStillFoundOnce()
    {
        using var w = new TestWorld();
        // A fixed seed repeats the same moves and removals on each run.
        var rng = new Random(7);
        var rows = new List<Transform>();
        var coins = new List<SphereCollider>();
        for (int r = 0; r < 8; r++)
        {
            var row = new SceneObject(w.world, "row" + r).transform;
            rows.Add(row);
            for (int i = 0; i < 10; i++)
                coins.Add(Coin(w.world, $"coin{r}.{i}", new Vector3(0, 1, rng.Next(0, 2000) / 10f), parent: row));
        }
        // Longer than the short sleepers' list takes: they are looked up apart.
        for (int i = 0; i < 3; i++) Box(w.world, "long" + i, new Vector3(0, 1, 30 + 60 * i), new Vector3(1, 1, 12), trigger: true, parent: rows[i]);
        // Standing 50 to the side keeps the runner's log empty while the rows are shuffled.
        var runner = Runner(w.world, new Vector3(50, 0, 0));
        var physics = w.world.Get<PhysicsSystem>()!;

        // Rows move now and then (their colliders wake, then sleep again where they stopped); some coins go.
        for (int f = 0; f < 60; f++)
        {
            var row = rows[rng.Next(rows.Count)];
            // Shifts one row by -3 to 3 units in steps of 0.1, carrying all its colliders.
            row.position += new Vector3(0, 0, rng.Next(-30, 31) / 10f);
            if (f % 7 == 3)
            {
                var gone = coins[rng.Next(coins.Count)];
                // The list must hold only the survivors, because the expected names are built from
                // it. Nine of the 80 coins go, at f 3, 10 and so on up to 59.
                coins.Remove(gone);
                w.world.DestroyNow(gone.sceneObject);
            }
            // One or two frames between moves vary how long the colliders rest before the next
            // disturbance.
            w.Frames(rng.Next(1, 3));
        }
        w.Frames(3);
        // Everything but the runner must have gone back to sleep before the sweep, so that
        // sleepers are what it looks up.
        Assert.Equal(1, physics.awakeCount);

        // A sweep down the whole street meets every collider left, once each.
        runner.transform.position = new Vector3(0, 0, -60);
        // Keeps the jump from the side out of the sweep, so no contact comes from the way over.
        runner.Teleported();
        w.Frames(1);
        // The Driver is added only after a step at the new place, so the run begins there.
        runner.sceneObject.AddComponent(new Driver { velocity = new Vector3(0, 0, 240) });
        w.Frames(80);
        // Drops the frame from each entry but keeps duplicates, so a collider met twice fails the
        // comparison.
        var met = Log(runner).Select(e => e[..e.IndexOf('@')]).ToList();
        var expected = coins.Select(c => c.sceneObject.name).Concat(new[] { "long0", "long1", "long2" });
        // Both sides are sorted, because the colliders are met by place and not in the order they
        // were made.
        Assert.Equal(expected.OrderBy(n => n), met.OrderBy(n => n));
    }
}
