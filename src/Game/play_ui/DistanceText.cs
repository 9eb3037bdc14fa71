using Platform;

namespace Game;

/// <summary>The in-play display's distance counter: the whole metres run, with a unit, once the street has loaded.</summary>
public sealed class DistanceText : Component
{
    public UiText? text;

    private readonly NumberText number = new(" m");

    protected override void OnTick()
    {
        if (text is null || PatternSystem.instance is not { loadingComplete: true }) return;
        if (GameAttribute.gameAttribute is { } ga) text.text = number.Format((int)ga.distance);
    }
}
