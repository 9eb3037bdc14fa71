/*
 * Checks the playable characters in HomeContent.Characters: the rules of the list itself, then
 * each template after it is copied into a TestWorld. Theories that run per character get an index
 * from CharacterIndices, and the clip theory gets its rows from ClipWraps. The pose tests drive a
 * ClipPlayer by hand through PoseTop, which restarts a clip, moves it to a time and has Top
 * measure the drawn height. Every test that copies a template makes and disposes its own world, so
 * no pose or play state passes from one test to another.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class CharacterContentTests
{
    /// <summary>
    /// Gives 0 to Count - 1, so a character added to the list gets its own case in each theory that
    /// reads this. Four characters give 0, 1, 2 and 3.
    /// </summary>
    public static TheoryData<int> CharacterIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < HomeContent.Characters.Count; i++) d.Add(i);
        return d;
    }

    [Fact]
    public void TheShopOffersAtLeastFourNamedCharactersTheFirstFreeTheRestForCoins()
    {
        var all = HomeContent.Characters;
        Assert.True(all.Count >= 4);
        Assert.Equal(0, all[0].price);
        // The price must be positive even for a character marked isIncluded: the flag makes it
        // free, not a price of zero.
        Assert.All(all.Skip(1), c => Assert.True(c.price > 0, c.name));
        // At least one character beyond the first comes free to every player; the others are dearer down the row.
        Assert.Contains(all.Skip(1), c => c.isIncluded);
        var forSale = all.Skip(1).Where(c => !c.isIncluded).Select(c => c.price).ToArray();
        // Compares the prices with themselves sorted upward, so 500, 500, 900 passes and 900, 500
        // fails. Included characters are left out and may stand anywhere after the first.
        Assert.Equal(forSale.Order(), forSale);
        Assert.Equal(all.Count, all.Select(c => c.name).Distinct().Count());
        Assert.All(all, c => Assert.False(string.IsNullOrWhiteSpace(c.name)));
        // Sequences are compared place by place, so one index must mean the same character in the
        // list, in the templates and in the models.
        Assert.Equal(all.Select(c => c.template), HomeContent.CharacterTemplates());
        Assert.Equal(all.Select(c => c.model), HomeContent.CharacterModels());
    }

    public static TheoryData<string, ClipWrap> ClipWraps => new()
    {
        { "Run", ClipWrap.Loop }, { "TurnLeft", ClipWrap.Once }, { "TurnRight", ClipWrap.Once }, { "JumpUp", ClipWrap.Once },
        { "JumpLoop", ClipWrap.Loop }, { "Roll", ClipWrap.Once }, { "Dead", ClipWrap.Hold },
    };

    [Theory]
    [MemberData(nameof(ClipWraps))]
    public void EveryRunnerCarriesTheClipWithItsWrap(string clip, ClipWrap wrap)
    {
        using var t = new TestWorld();
        foreach (var c in HomeContent.Characters)
        {
            var player = t.world.Copy(c.template, Vector3.Zero).GetComponent<ClipPlayer>()!;
            // The name and clip go into the message because one case walks through all characters
            // and stops at the first failure.
            Assert.True(player.TryGetState(clip, out var state), c.name + " has no " + clip);
            Assert.Equal(wrap, state!.clip.wrap);
        }
    }

    [Theory]
    [MemberData(nameof(CharacterIndices))]
    public void ARunnerIsWiredAsTheControllerAndItsTriggersExpect(int index)
    {
        using var t = new TestWorld();
        var root = t.world.Copy(HomeContent.Characters[index].template, Vector3.Zero);
        Assert.Equal("Player", root.tag);
        var mover = root.GetComponent<CharacterMover>();
        Assert.NotNull(mover);
        var controller = root.GetComponent<Controller>()!;
        Assert.True(controller.keyInput && controller.touchInput);
        Assert.True(controller.gravity > 0 && controller.jumpValue > 0);

        var anim = root.GetComponent<AnimationManager>()!;
        var player = root.GetComponent<ClipPlayer>()!;
        // The order here must follow RunnerRig.ClipNames, since the names are compared place by
        // place. Swapping two entries fails the test even when the rig is wired correctly.
        var sets = new[] { anim.run, anim.turnLeft, anim.turnRight, anim.jumpUp, anim.jumpLoop, anim.roll, anim.dead };
        Assert.Equal(RunnerRig.ClipNames, sets.Select(s => s.animation!.name));
        // A matching name is not enough: the manager and the player must hold the very same clip
        // object.
        Assert.All(sets, s => Assert.Same(s.animation, player[s.animation!.name].clip));

        var lookAhead = root.transform.Find("LookAhead")!.sceneObject;
        var box = lookAhead.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger && box.seeksContacts);
        Assert.NotNull(lookAhead.GetComponent<CoinRotation>());
        Assert.True(lookAhead.transform.localPosition.Z > 5f, "the look-ahead rides well ahead of the runner");
        // Wide enough to wake the items of the next lanes too.
        Assert.True(box.size.X / 2 >= 1.8f);

        var magnet = root.transform.Find("Magnet")!.sceneObject;
        // The controller's reference must lead to the magnet inside this copy. The magnet starts
        // switched off, yet its components can still be read below.
        Assert.Same(magnet, controller.magnet);
        Assert.False(magnet.activeSelf);
        var sphere = magnet.GetComponent<SphereCollider>()!;
        Assert.True(sphere.isTrigger && sphere.seeksContacts && sphere.radius > 1.8f);
        Assert.NotNull(magnet.GetComponent<Magnet>());
    }

    [Theory]
    [MemberData(nameof(CharacterIndices))]
    public void EveryCharacterIsBuiltFromJointedPartsOfOneMeshEach(int index)
    {
        using var t = new TestWorld();
        // The playable template and the display model must both have the same joints, so both go
        // through the same checks.
        foreach (var template in new[] { HomeContent.Characters[index].template, HomeContent.Characters[index].model })
        {
            var root = t.world.Copy(template, Vector3.Zero);
            foreach (var name in new[] { "Model/Body", "Model/Body/Head", "Model/Body/ArmL", "Model/Body/ArmR", "Model/LegL", "Model/LegR" })
            {
                var part = Find(root.transform, name);
                Assert.NotNull(part);
                // Looks at the part's own components only, so the head's mesh is not counted as a
                // second one on the body.
                Assert.Single(part!.sceneObject.components.OfType<MeshRenderer>());
            }
            // Nothing on the parts collides: the mover alone is the runner's body.
            var colliders = new List<ShapeCollider>();
            Find(root.transform, "Model")!.sceneObject.GetComponentsInChildren(colliders);
            Assert.Empty(colliders);
        }
    }

    [Fact]
    public void DisplayModelsStandStillBreathingAndDoNotRun()
    {
        using var t = new TestWorld();
        foreach (var c in HomeContent.Characters)
        {
            var model = t.world.Copy(c.model, Vector3.Zero);
            Assert.Null(model.GetComponent<Controller>());
            Assert.Null(model.GetComponent<CharacterMover>());
            Assert.NotEqual("Player", model.tag);
            // Nothing here calls Play: the model has to start its idle clip by itself within these
            // frames.
            t.Frames(5);
            Assert.True(model.GetComponent<ClipPlayer>()!.IsPlaying(CharacterContent.IdleClip));
            model.SetActive(false);
            // Stopped while hidden, so the last check can pass only if showing the model starts
            // the clip again.
            model.GetComponent<ClipPlayer>()!.Stop();
            model.SetActive(true);
            t.Frame();
            Assert.True(model.GetComponent<ClipPlayer>()!.IsPlaying(CharacterContent.IdleClip), "a model shown again breathes again");
        }
    }

    [Fact]
    public void ARollingRunnerFitsUnderTheLowBarAndAStandingOneDoesNot()
    {
        using var t = new TestWorld();
        var root = t.world.Copy(HomeContent.Characters[0].template, Vector3.Zero);
        var player = root.GetComponent<ClipPlayer>()!;
        // Shows first that the standing pose is clearly above the bar; otherwise the rolling
        // checks could pass on a runner that is always low.
        Assert.True(PoseTop(root, player, "Run", 0f) > ItemContent.LowBarClearance + 0.3f);
        // The loop's u is a share of the clip's length: for a clip of 0.8 seconds, u = 0.5 poses
        // the runner at 0.4 seconds.
        var roll = player["Roll"];
        // From the moment it has curled up until it unfolds.
        for (float u = 0.1f; u <= 0.9f; u += 0.05f)
            Assert.True(PoseTop(root, player, "Roll", u * roll.length) < ItemContent.LowBarClearance, "sticks up at " + u);
    }

    [Fact]
    public void TheDeadRunnerEndsLyingOnTheGroundAndStaysThere()
    {
        using var t = new TestWorld();
        var root = t.world.Copy(HomeContent.Characters[1].template, Vector3.Zero);
        var player = root.GetComponent<ClipPlayer>()!;
        float top = PoseTop(root, player, "Dead", player["Dead"].length);
        Assert.True(top < 0.7f, "not lying down: " + top);
        // Goes two seconds past the clip's end. The pose must hold, with the clip still counted as
        // playing and the top unchanged to three decimals.
        player.Advance(2f);
        Assert.True(player.IsPlaying("Dead"));
        Assert.Equal(top, Top(root), 3);
    }

    [Fact]
    public void AClipPlayedAfterAnotherLeavesNothingOfThePoseBefore()
    {
        using var t = new TestWorld();
        // The reference runner, which plays nothing but Run. It stands apart from the other, which
        // doesn't matter because only local values are compared.
        var fresh = t.world.Copy(HomeContent.Characters[0].template, new Vector3(5, 0, 0));
        var used = t.world.Copy(HomeContent.Characters[0].template, Vector3.Zero);
        var a = fresh.GetComponent<ClipPlayer>()!;
        var b = used.GetComponent<ClipPlayer>()!;
        foreach (var before in RunnerRig.ClipNames)
        {
            b.Play(before);
            // Stops halfway through the clip, where the parts are likely to be away from their
            // rest pose, so leftovers would show.
            b.Advance(b[before].length * 0.5f);
            b.Stop();
            a.Play("Run");
            a.Advance(0.1f);
            b.Play("Run");
            b.Advance(0.1f);
            foreach (var path in CharacterContent.PartPaths)
            {
                var pa = Find(fresh.transform, path)!;
                var pb = Find(used.transform, path)!;
                Assert.True(Vector3.Distance(pa.localPosition, pb.localPosition) < 1e-4f, path + " after " + before);
                // A quaternion and its negative are the same rotation, so a dot product near 1 or
                // near -1 both count as equal.
                Assert.True(Quaternion.Dot(pa.localRotation, pb.localRotation) is > 0.9999f or < -0.9999f, path + " after " + before);
                Assert.True(Vector3.Distance(pa.localScale, pb.localScale) < 1e-4f, path + " after " + before);
            }
            // Lets the reference begin Run anew in the next round, so that both runners are
            // compared 0.1 seconds into it.
            a.Stop();
        }
    }

    /// <summary>The highest point of the drawn parts with <paramref name="clip"/> posed at <paramref name="time"/> seconds.</summary>
    private static float PoseTop(SceneObject root, ClipPlayer player, string clip, float time)
    {
        // Without the stop, the time would be added to wherever an earlier call left the same
        // clip.
        player.Stop();
        player.Play(clip);
        player.Advance(time);
        return Top(root);
    }

    /// <summary>
    /// Takes the largest upper Y of the renderers' world bounds. Max throws on an empty list, so a
    /// runner with nothing drawn fails here.
    /// </summary>
    private static float Top(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        return renderers.Max(r => r.worldBounds.max.Y);
    }

    /// <summary>
    /// Walks down one child name at a time: "Model/Body/Head" takes three steps. A missing step
    /// gives null, which carries through the remaining names instead of throwing.
    /// </summary>
    private static Transform? Find(Transform root, string path)
    {
        Transform? t = root;
        foreach (var name in path.Split('/'))
        {
            t = t?.Find(name);
        }
        return t;
    }
}
