using Platform;

namespace Game;

/// <summary>
/// The colours of the interface's panels, cards and plates, defined once so that every screen and the in-run
/// pictures keep to the same night blue.
/// </summary>
public static class PanelColours
{
    /// <summary>A screen's panel over the game: pause, save-me, result, the quit offer, settings, the pause screen's controls.</summary>
    public static readonly Color Panel = new(0.11f, 0.13f, 0.21f, 0.95f);

    /// <summary>
    /// A plate behind text that must read over the street (the title's band and record card, the run's counters, a
    /// power-up's seconds), in the panels' darker night blue; each plate lets as much street through as suits it.
    /// </summary>
    public static Color Plate(float alpha) => new(0.05f, 0.07f, 0.13f, alpha);

    /// <summary>The darkening over the screen beneath a panel that takes the whole screen's attention.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
}
