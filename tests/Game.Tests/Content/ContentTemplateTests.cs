/*
 * Checks the templates the Home content offers: floor, recycle trigger, buildings, items, hit
 * effects and characters. ContentCatalog pairs each template with a label; the general theories
 * receive only the label and look the template up again with Find. The other tests pick templates
 * straight from HomeContent and check sizes, colliders and values against the runner's measures in
 * RunnerRig and Controller. Each test copies into its own TestWorld and steps frames only where
 * behaviour over time matters. Item numbers count from one, so item n is found at Items[n - 1].
 */
using System.Numerics;
using System.Reflection;
using Platform;

namespace Game.Tests;

/// <summary>Every template the Home content offers, by a readable label, for table-driven tests.</summary>
internal static class ContentCatalog
{
    /// <summary>
    /// Labels count from one, so Items[0] is "item 1", matching the numbers used by the item tests.
    /// A label must stay unique, because it is the only key by which a template is found again.
    /// </summary>
    public static IEnumerable<(string label, Template template)> All()
    {
        yield return ("floor", HomeContent.Floor);
        yield return ("recycle trigger", HomeContent.RecycleTrigger);
        for (int i = 0; i < HomeContent.Buildings.Count; i++) yield return ("building " + (i + 1), HomeContent.Buildings[i]);
        for (int i = 0; i < HomeContent.Items.Count; i++) yield return ("item " + (i + 1), HomeContent.Items[i]);
        foreach (var (number, effect) in ItemContent.hitEffects) yield return ("hit effect of item " + number, effect);
        for (int i = 0; i < HomeContent.Characters.Count; i++)
        {
            yield return ("runner " + HomeContent.Characters[i].name, HomeContent.Characters[i].template);
            yield return ("model " + HomeContent.Characters[i].name, HomeContent.Characters[i].model);
        }
    }

    /// <summary>
    /// Only the text is handed to the theories, which keeps test names readable; the test then
    /// calls Find for the template.
    /// </summary>
    public static TheoryData<string> Labels()
    {
        var d = new TheoryData<string>();
        foreach (var (label, _) in All()) d.Add(label);
        return d;
    }

    /// <summary>
    /// Returns the first match and throws when there is none. With two equal labels, the second
    /// template would never be tested.
    /// </summary>
    public static Template Find(string label) => All().First(e => e.label == label).template;
}

public class ContentTemplateTests
{
    public static TheoryData<string> Templates => ContentCatalog.Labels();

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTemplateCopiesAndRunsWithoutAFault(string label)
    {
        using var t = new TestWorld();
        var copy = t.world.Copy(ContentCatalog.Find(label), new Vector3(0, 0, 10));
        t.Frames(10);
        // Read after ten frames. A template without an EffectPop, or with one that doesn't rise,
        // must be exactly where it was put, with no tolerance.
        var at = copy.transform.position;
        // A rising effect (the coin's sparkle) goes straight up from where it was put; everything else stays put.
        if (copy.GetComponent<EffectPop>() is { riseUnitsPerSecond: > 0f })
        {
            Assert.Equal((0f, 10f), (at.X, at.Z));
            Assert.True(at.Y > 0f, "the sparkle rises: " + at);
        }
        else Assert.Equal(new Vector3(0, 0, 10), at);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TwoCopiesShareNothingButMeshesMaterialsClipsAndTemplates(string label)
    {
        using var t = new TestWorld();
        var template = ContentCatalog.Find(label);
        var a = t.world.Copy(template, Vector3.Zero);
        var b = t.world.Copy(template, Vector3.Zero);
        var ca = Components(a);
        var cb = Components(b);
        Assert.Equal(ca.Count, cb.Count);
        // Pairs the components by index, which relies on both copies listing them in the same
        // order.
        for (int i = 0; i < ca.Count; i++)
        {
            Assert.NotSame(ca[i], cb[i]);
            // Covers public instance fields, inherited ones included; private fields and
            // properties are not looked at.
            foreach (var f in ca[i].GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? va = f.GetValue(ca[i]), vb = f.GetValue(cb[i]);
                // Value types are held by each component itself and strings can't change, so
                // neither can tie two copies together.
                if (va is null || f.FieldType.IsValueType || va is string) continue;
                string where = ca[i].GetType().Name + "." + f.Name + " of " + label;
                switch (va)
                {
                    // Shared assets: both copies may point to the same one.
                    case Mesh or Material or AnimationClip or Template or AudioClip or Texture:
                        break;
                    case SceneObject o:
                        // A reference into the scene must stay under the copy's own root. One that
                        // still led to the template or to the other copy would let one object
                        // steer another.
                        Assert.True(Within(o.transform, a.transform), where + " points outside its own copy");
                        break;
                    case Transform tr:
                        Assert.True(Within(tr, a.transform), where + " points outside its own copy");
                        break;
                    case Component c:
                        Assert.True(Within(c.transform, a.transform), where + " points outside its own copy");
                        break;
                    case Delegate d:
                        // A handler bound to a component must belong to this copy. A static
                        // handler has no target and passes, as does one whose target is not a
                        // component.
                        Assert.True(d.Target is not Component owner || Within(owner.transform, a.transform), where + " is bound outside its own copy");
                        break;
                    default:
                        // Anything else held by reference, such as a list, must be a separate
                        // instance in each copy, or a change made through one would show in the
                        // other.
                        Assert.False(ReferenceEquals(va, vb), where + " is one object shared by both copies");
                        break;
                }
            }
        }
        // Clip players keep their own play state.
        var pa = a.GetComponentInChildren<ClipPlayer>();
        if (pa is not null)
        {
            var pb = b.GetComponentInChildren<ClipPlayer>()!;
            // Compared one by one, because two separate lists could still hold the same state
            // objects.
            for (int i = 0; i < pa.states.Count; i++) Assert.NotSame(pa.states[i], pb.states[i]);
        }
    }

    [Fact]
    public void TheFloorIsSolidUnderEveryLaneForItsWholeLengthWithItsTopAtGroundLevel()
    {
        using var t = new TestWorld();
        var floor = t.world.Copy(HomeContent.Floor, Vector3.Zero);
        // Exactly one box may be solid; trigger boxes on the floor are allowed and ignored here.
        var solid = Assert.Single(floor.components.OfType<BoxCollider>(), c => !c.isTrigger);
        solid.GetWorldBounds(out var min, out var max);
        Assert.Equal(0f, max.Y, 3);
        // The ground must reach past the centres of the outer lanes by the mover's radius, so a
        // runner there has floor under its full width.
        Assert.True(min.X <= Controller.LaneLeftX - RunnerRig.MoverRadius && max.X >= Controller.LaneRightX + RunnerRig.MoverRadius);
        // Together with the next line this fixes the length and centres the floor on its origin: a
        // length of 32 would run from -16 to 16.
        Assert.Equal(-StreetContent.FloorLength / 2, min.Z, 3);
        Assert.Equal(StreetContent.FloorLength / 2, max.Z, 3);
        Assert.Single(floor.components.OfType<MeshRenderer>());
    }

    [Fact]
    public void TheRecycleTriggerCarriesItsCheckLevelWithItsOrigin()
    {
        using var t = new TestWorld();
        var trigger = t.world.Copy(HomeContent.RecycleTrigger, new Vector3(0, 0, 64));
        var check = trigger.GetComponentInChildren<ColliderSpawnCheck>();
        Assert.NotNull(check);
        // The check may sit on a child, so its world position is compared. An offset along Z would
        // move it away from the spot where the trigger was placed.
        Assert.Equal(64f, check!.transform.position.Z, 3);
    }

    [Fact]
    public void BuildingsComeInAtLeastFiveShapesAndNeverReachOverTheRoadOrIntoTheNextSlot()
    {
        using var t = new TestWorld();
        Assert.True(HomeContent.Buildings.Count >= 5);
        var shapes = new HashSet<(int, int, int)>();
        foreach (var template in HomeContent.Buildings)
        {
            var left = t.world.Copy(template, new Vector3(-3, 0, 0));
            // A half turn about Y mirrors the building for the left side: what reaches toward +X
            // from the origin on the right reaches toward -X here.
            left.transform.eulerAngles = new Vector3(0, 180, 0);
            var right = t.world.Copy(template, new Vector3(3, 0, 0));
            var building = right.GetComponent<Building>();
            Assert.NotNull(building);
            Assert.False(building!.buildingActive);
            var lb = Assert.Single(left.components.OfType<MeshRenderer>()).worldBounds;
            var rb = Assert.Single(right.components.OfType<MeshRenderer>()).worldBounds;

            // Slots stand at x = ±3, where the pavement starts; the road ends at ±2.8.
            Assert.True(rb.min.X >= 3f - 1e-3f, template.name + " reaches over the road on the right: " + rb.min.X);
            Assert.True(lb.max.X <= -3f + 1e-3f, template.name + " reaches over the road on the left: " + lb.max.X);
            // Slots are 4 apart along the street.
            Assert.True(rb.extents.Z < 2f, template.name + " is too wide for its slot");
            // Standing on the pavement (a door frame may sink a little into it), taller than the runner by far.
            Assert.InRange(rb.min.Y, -0.1f, 0.05f);
            Assert.True(rb.max.Y > 3f, template.name);
            // Rounds the size down to half units in width and height and quarter units in depth:
            // 5.3 by 8.2 by 3.6 becomes (10, 16, 14). Buildings that share a key count as one
            // shape.
            shapes.Add(((int)(rb.size.X * 2), (int)(rb.size.Y * 2), (int)(rb.size.Z * 4)));
        }
        // A set drops duplicates, so equal counts mean that no two buildings share a key.
        Assert.Equal(HomeContent.Buildings.Count, shapes.Count);
    }

    public static TheoryData<int, Item.TypeItem> ItemKinds => new()
    {
        { 1, Item.TypeItem.Coin }, { 2, Item.TypeItem.Obstacle }, { 3, Item.TypeItem.Obstacle_Roll }, { 4, Item.TypeItem.ItemJump },
        { 5, Item.TypeItem.ItemSprint }, { 6, Item.TypeItem.ItemMagnet }, { 7, Item.TypeItem.ItemMultiply }, { 8, Item.TypeItem.Moving_Obstacle },
    };

    [Theory]
    [MemberData(nameof(ItemKinds))]
    public void EachItemNumberIsTheTaggedItemOfItsKindDrawnAsOneMesh(int number, Item.TypeItem kind)
    {
        using var t = new TestWorld();
        var copy = t.world.Copy(HomeContent.Items[number - 1], Vector3.Zero);
        Assert.Equal("Item", copy.tag);
        var item = copy.GetComponent<Item>()!;
        Assert.Equal(kind, item.typeItem);
        // A fresh copy must start inactive; the cart test below sets this flag itself before it
        // moves the cart.
        Assert.False(item.itemActive);
        Assert.Contains(copy.components.OfType<ShapeCollider>(), c => c.isTrigger);
        var renderers = new List<MeshRenderer>();
        copy.GetComponentsInChildren(renderers);
        // One mesh as the game is drawn by default; high contrast's mark is a second, switched off until it is placed.
        Assert.Single(renderers, r => r.sceneObject.activeInHierarchy);
        // Coins go without a mark. Every other kind has one that starts hidden and carries no
        // collider, so showing it can't change what the runner touches.
        if (kind == Item.TypeItem.Coin) Assert.Null(item.contrastMark);
        else
        {
            Assert.NotNull(item.contrastMark);
            Assert.False(item.contrastMark!.activeSelf);
            Assert.Empty(item.contrastMark.components.OfType<ShapeCollider>());
        }
    }

    public static TheoryData<int> SpinningItems => new() { 1, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(SpinningItems))]
    public void CoinsAndPowerUpsSpinOnTheirOwnClipAndLeaveASelfRemovingEffect(int number)
    {
        using var t = new TestWorld();
        var copy = t.world.Copy(HomeContent.Items[number - 1], new Vector3(0, 0, 5));
        var item = copy.GetComponent<Item>()!;
        Assert.NotNull(item.itemRotate);
        Assert.Same(copy, item.itemRotate!.sceneObject);
        // Runs a frame before the rotation is read, so anything done on the first frame is not
        // mistaken for the spin.
        t.Frame();

        // Only the first child turns. The root must keep its place, as the position check further
        // down confirms.
        var spinning = copy.transform.GetChild(0);
        var before = spinning.localRotation;
        item.itemRotate.PlayCoin();
        t.Frames(10);
        Assert.True(copy.GetComponent<ClipPlayer>()!.IsPlaying(ItemRotate.CoinClip));
        Assert.NotEqual(before, spinning.localRotation);
        // The item's own placement and trigger stay where track placement put them.
        Assert.Equal(new Vector3(0, 0, 5), copy.transform.position);

        Assert.NotNull(item.effectHit);
        var effect = t.world.Copy(item.effectHit!, Vector3.Zero);
        float seconds = effect.GetComponent<DestroyEffect>()!.time;
        Assert.InRange(seconds, 0.1f, 1.5f);
        // Turns seconds into frames at sixty a second and adds two, to cover the dropped fraction
        // and the removal itself: 0.5 seconds gives 32 frames.
        t.Frames((int)(seconds * 60) + 2);
        Assert.False(SceneObject.IsAlive(effect));
    }

    /// <summary>
    /// Both ends of a range count as inside, so a row with equal bounds, such as 2 and 2, demands
    /// exactly that value.
    /// </summary>
    public static TheoryData<int, float, float, float, float> PowerUpValues => new()
    {
        // number, shortest and longest duration in seconds, lowest and highest effect value
        { 4, 5f, 8f, 0f, 0f },
        { 5, 5f, 8f, 12f, 16f },
        { 6, 5f, 8f, 0f, 0f },
        { 7, 5f, 8f, 2f, 2f },
    };

    [Theory]
    [MemberData(nameof(PowerUpValues))]
    public void PowerUpsLastAFewSecondsWithTheirEffectValue(int number, float minSeconds, float maxSeconds, float minValue, float maxValue)
    {
        using var t = new TestWorld();
        var item = t.world.Copy(HomeContent.Items[number - 1], Vector3.Zero).GetComponent<Item>()!;
        Assert.InRange(item.duration, minSeconds, maxSeconds);
        Assert.InRange(item.itemEffectValue, minValue, maxValue);
    }

    [Fact]
    public void ACoinIsWorthOneAndObstaclesCostOneLife()
    {
        using var t = new TestWorld();
        Assert.Equal(1f, t.world.Copy(HomeContent.Items[0], Vector3.Zero).GetComponent<Item>()!.scoreAdd);
        // These are the three obstacle numbers in ItemKinds: the two solid ones and the low bar.
        foreach (int n in new[] { 2, 3, 8 }) Assert.Equal(1, t.world.Copy(HomeContent.Items[n - 1], Vector3.Zero).GetComponent<Item>()!.decreaseLife);
    }

    public static TheoryData<int> SolidObstacles => new() { 2, 8 };

    [Theory]
    [MemberData(nameof(SolidObstacles))]
    public void SolidObstaclesAreLowEnoughToJumpAndCostLifeOnlyFromTheFront(int number)
    {
        using var t = new TestWorld();
        var copy = t.world.Copy(HomeContent.Items[number - 1], Vector3.Zero);
        // The solid box blocks the runner and the trigger box reports the hit, so there must be
        // exactly one of each to compare.
        var solid = Assert.Single(copy.components.OfType<BoxCollider>(), c => !c.isTrigger);
        var front = Assert.Single(copy.components.OfType<BoxCollider>(), c => c.isTrigger);
        solid.GetWorldBounds(out var smin, out var smax);
        front.GetWorldBounds(out var fmin, out var fmax);
        // The runner comes from the side of smaller Z, so the trigger has to begin before the
        // solid does. It must also end before the solid's far face, or touching the back would
        // count as a hit.
        Assert.True(fmin.Z < smin.Z, "the trigger must reach out in front of the solid");
        Assert.True(fmax.Z < smax.Z, "the trigger must not wrap the solid's back");
        Assert.True(fmin.X <= smin.X && fmax.X >= smax.X, "the trigger must cover the whole front");
        // A jump peaks at v² / 2g above the ground; leave a good margin so a late jump still clears it.
        float peak = RunnerRig.JumpValue * RunnerRig.JumpValue / (2 * RunnerRig.Gravity);
        // Both limits must hold. With a jump peak of 2 units, 60 percent is 1.2 and the fixed 1.0
        // decides; with a peak of 1.5 the limit drops to 0.9.
        Assert.True(smax.Y <= 1.0f && smax.Y < peak * 0.6f, "too high to jump: " + smax.Y);
        // It must block a lane without touching a runner in the next one.
        Assert.True(smax.X - smin.X < 2 * (1.8f - RunnerRig.MoverRadius));
    }

    [Fact]
    public void TheLowBarStopsNobodyAndCatchesAStandingRunner()
    {
        using var t = new TestWorld();
        var copy = t.world.Copy(HomeContent.Items[ItemContent.LowBarNumber - 1], Vector3.Zero);
        // With no solid collider at all, the bar can be run through; the trigger alone notices the
        // runner.
        Assert.DoesNotContain(copy.components.OfType<ShapeCollider>(), c => !c.isTrigger);
        var trigger = Assert.Single(copy.components.OfType<BoxCollider>());
        trigger.GetWorldBounds(out var min, out var max);
        // The trigger must span from near the ground to near the mover's full height, with 0.1 to
        // spare at each end.
        Assert.True(min.Y <= 0.1f && max.Y >= RunnerRig.MoverHeight - 0.1f, "a standing runner must touch it");
        // With lanes 1.8 apart, half the bar's width plus the mover's radius must stay below 1.8.
        // A radius of 0.3 would allow a width just under 3.
        Assert.True(max.X - min.X < 2 * (1.8f - RunnerRig.MoverRadius), "it must not reach a runner in the next lane");
    }

    [Fact]
    public void TheRunawayCartRollsTowardTheRunnerAtItsOwnSpeed()
    {
        using var t = new TestWorld();
        new SceneObject("GameAttribute").AddComponent<GameAttribute>();
        var copy = t.world.Copy(HomeContent.Items[ItemContent.RunawayCartNumber - 1], new Vector3(0, 0, 20));
        var item = copy.GetComponent<Item>()!;
        Assert.InRange(item.speedMove, 3f, 5f);
        // The cart is made active and given a frame before UseMovingItem sets it going; the
        // distance is measured from that call on.
        item.itemActive = true;
        t.Frame();
        item.UseMovingItem();
        t.Frames(60);
        // Sixty frames count as one second, so the cart should have moved toward smaller Z by
        // about speedMove. At a speed of 4 it must stand between 15.8 and 16.2; the five percent
        // takes up a frame more or less.
        Assert.InRange(copy.transform.position.Z, 20f - item.speedMove * 1.05f, 20f - item.speedMove * 0.95f);
    }

    /// <summary>
    /// Lists the components of the whole copy, children included, so the sharing test also reaches
    /// parts below the root.
    /// </summary>
    private static List<Component> Components(SceneObject root)
    {
        var list = new List<Component>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Climbs the parents until it meets root itself, compared by reference. The root counts as
    /// within itself, and running out of parents gives false.
    /// </summary>
    private static bool Within(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
