/*
 * Checks that FrameHooks.Of reports which of the tick, late tick and GUI pass hooks a component's
 * class or one of its base classes overrides. Each case pairs a type, which the theory
 * instantiates by reflection, with the three flags expected in that order.
 */
namespace Platform.Tests;

public class FrameHooksTests
{
    private class Plain : Component { }
    private class Ticks : Component { protected override void OnTick() { } }
    private class TicksByInheritance : Ticks { }
    private class LateAndGui : Ticks
    {
        protected override void OnLateTick() { }
        protected override void OnGuiPass() { }
    }
    private class OtherMethodsOfTheSameName : Component
    {
        // Not the hook: it takes a parameter.
        public void OnTick(int times) { }
    }
    private abstract class AbstractBetween : Component { protected override void OnGuiPass() { } }
    /// <summary>
    /// Overrides nothing itself: its GUI flag comes from an abstract base, so a lookup of only the
    /// type's own methods would miss it.
    /// </summary>
    private sealed class BelowAbstract : AbstractBetween { }

    public static TheoryData<Type, bool, bool, bool> Cases => new()
    {
        { typeof(Plain), false, false, false },
        { typeof(Ticks), true, false, false },
        { typeof(TicksByInheritance), true, false, false },
        { typeof(LateAndGui), true, true, true },
        { typeof(OtherMethodsOfTheSameName), false, false, false },
        { typeof(BelowAbstract), false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AComponentTypeHasTheHooksItOrABaseTypeOverrides(Type type, bool tick, bool lateTick, bool gui) =>
        Assert.Equal(new FrameHooks(tick, lateTick, gui), FrameHooks.Of((Component)Activator.CreateInstance(type, nonPublic: true)!));
}
