/*
 * Checks that the order of a frame's work does not depend on which part of the world is touched
 * first. SecondFrame touches the chosen system or layer, builds the rest of one fixed scene, runs
 * two frames and returns two lists: the calls logged by a contact, a tween and an added system,
 * and the owners of the GUI commands in drawing order. The theory expects the same two lists for
 * each starting choice.
 */
using System.Numerics;

namespace Platform.Tests;

public class FrameSystemOrderTests
{
    private sealed class AddedSystem(List<string> order) : IFrameSystem
    {
        public void AfterLateTick(World world) => order.Add("added system");
    }

    private sealed class AddedLayer : IGuiLayer
    {
        public string layerName => "added layer";

        public void DrawLayer(World world, ImmediateGui gui) => gui.Label(new Rect(0, 0, 10, 10), "added");
    }

    /// <summary>
    /// A trigger that a seeker enters in the second frame, a tween running through it, a legacy text, an interface
    /// text and a layer and a system of the caller's; <paramref name="firstAsked"/> is touched before all of them.
    /// </summary>
    private static (List<string> systems, List<string> layers) SecondFrame(string firstAsked)
    {
        using var w = new TestWorld();
        var world = w.world;
        var order = new List<string>();
        // The value "nothing" matches no case, which gives the run where only the setup below
        // touches the systems.
        switch (firstAsked)
        {
            case "tweens": _ = world.Get<TweenSystem>(); break;
            case "physics": _ = world.Get<PhysicsSystem>(); break;
            case "retained interface": _ = world.Get<UiSystem>(); break;
            case "a layer of the caller's": world.AddGuiLayer(new AddedLayer()); break;
            case "a system of the caller's": world.AddSystem(new AddedSystem(order)); break;
        }

        Tweens.Value(null, 0f, 1f, 10f, _ => order.Add("tween"));
        var canvas = new SceneObject(world, "canvas");
        canvas.AddComponent(new UiCanvas());
        var label = new SceneObject(world, "label");
        label.transform.SetParent(canvas.transform);
        label.AddComponent(new UiText { text = "interface" });
        new SceneObject(world, "legacy text").AddComponent(new ScreenText { text = "legacy" });

        var trigger = new SceneObject(world, "trigger");
        trigger.AddComponent(new BoxCollider { size = Vector3.One, isTrigger = true });
        trigger.AddComponent<ContactLog>().onContact = _ => order.Add("contact");
        var seeker = new SceneObject(world, "seeker");
        // Five units along z keeps the two unit boxes apart, so the first frame makes no contact;
        // the move to the origin brings one in the second.
        seeker.transform.position = new Vector3(0, 0, 5);
        seeker.AddComponent(new BoxCollider { size = Vector3.One, seeksContacts = true });

        // Skipped when the switch has already added it, since a second copy would log a second
        // entry and break the expected list.
        if (firstAsked != "a system of the caller's") world.AddSystem(new AddedSystem(order));
        if (firstAsked != "a layer of the caller's") world.AddGuiLayer(new AddedLayer());

        w.Frames(1);
        seeker.transform.position = Vector3.Zero;
        // Drops whatever the setup and the first frame logged, so the list holds the second frame
        // alone.
        order.Clear();
        w.Frames(1);

        var layers = new List<string>();
        // Folds a run of commands from one owner into one entry. An owner that drew again after
        // another would appear twice and fail the comparison.
        foreach (var c in world.gui.commands)
            if (layers.Count == 0 || layers[^1] != c.owner) layers.Add(c.owner);
        return (order, layers);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("tweens")]
    [InlineData("physics")]
    [InlineData("retained interface")]
    [InlineData("a layer of the caller's")]
    [InlineData("a system of the caller's")]
    public void ContactsComeBeforeTweensAndTheWorldsOwnLayersDrawFirstWhicheverIsAskedForFirst(string firstAsked)
    {
        var (systems, layers) = SecondFrame(firstAsked);

        Assert.Equal(new[] { "contact", "tween", "added system" }, systems);
        Assert.Equal(new[] { "legacy screen elements", "retained interface", "added layer" }, layers);
    }
}
