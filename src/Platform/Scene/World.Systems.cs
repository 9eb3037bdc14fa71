namespace Platform;

public sealed partial class World
{
    /// <summary>Frame systems in the order they run after the late ticks: the world's own first, then those added.</summary>
    internal IReadOnlyList<IFrameSystem> frameSystems => _systems;

    /// <summary>Interface layers in the order they draw after the GUI passes: the world's own first, then those added.</summary>
    internal IReadOnlyList<IGuiLayer> guiLayers => _guiLayers;

    // Made with the world, in one fixed order, so that within a frame phase the order of trigger contacts, tweens
    // and interface layers never depends on which was asked for first. Empty, each costs next to nothing a frame.
    // Each is found like any other service, `world.Get<PhysicsSystem>()`.
    private void CreateFrameSystems()
    {
        var physics = new PhysicsSystem(this);
        Set(physics);
        AddSystem(physics);
        var tweens = new TweenSystem(this);
        Set(tweens);
        AddSystem(tweens);
        var legacyScreen = new LegacyScreenLayer(this);
        Set(legacyScreen);
        AddGuiLayer(legacyScreen);
        var ui = new UiSystem(this);
        Set(ui);
        AddGuiLayer(ui);
    }
}
