namespace Platform;

public sealed partial class World
{
    internal PhysicsSystem physics { get; private set; } = null!;
    internal TweenSystem tweens { get; private set; } = null!;
    internal LegacyScreenLayer legacyScreen { get; private set; } = null!;
    internal UiSystem ui { get; private set; } = null!;

    /// <summary>Frame systems in the order they run after the late ticks: the world's own first, then those added.</summary>
    internal IReadOnlyList<IFrameSystem> frameSystems => _systems;

    /// <summary>Interface layers in the order they draw after the GUI passes: the world's own first, then those added.</summary>
    internal IReadOnlyList<IGuiLayer> guiLayers => _guiLayers;

    // Made with the world, in one fixed order, so that within a frame phase the order of trigger contacts, tweens
    // and interface layers never depends on which was asked for first. Empty, each costs next to nothing a frame.
    private void CreateFrameSystems()
    {
        physics = new PhysicsSystem(this);
        AddSystem(physics);
        tweens = new TweenSystem(this);
        AddSystem(tweens);
        legacyScreen = new LegacyScreenLayer(this);
        AddGuiLayer(legacyScreen);
        ui = new UiSystem(this);
        AddGuiLayer(ui);
    }
}
