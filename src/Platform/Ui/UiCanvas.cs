namespace Platform;

/// <summary>How a canvas turns its reference resolution into one pixel scale for the current screen.</summary>
public enum UiScaleRule
{
    /// <summary>The smaller of the width and height ratios: the whole reference area stays on screen and the spare room is on one axis.</summary>
    FitInside,

    /// <summary>The larger of the two ratios: the reference area covers the screen and part of it falls off one axis.</summary>
    Cover,

    /// <summary>Screen width over reference width: the layout always spans the width.</summary>
    FollowWidth,

    /// <summary>Screen height over reference height: the layout always spans the height.</summary>
    FollowHeight,
}

/// <summary>
/// Root of one retained-interface tree: every object below it (through the transform hierarchy) is laid out in
/// reference units and drawn by <see cref="UiSystem"/>. The canvas covers the whole screen; one uniform scale
/// (from <see cref="scaleRule"/>) turns reference units into pixels, re-read from the screen size every frame.
/// Canvases draw in ascending <see cref="sortOrder"/>, then in creation order; later ones are on top.
/// A canvas can also be laid out for narrow screens: below <see cref="narrowBelowAspect"/> (width over height) it
/// scales from <see cref="narrowReferenceWidth"/> × <see cref="narrowReferenceHeight"/> instead, and its objects
/// take their <see cref="UiRect.narrow"/> placements, so a portrait window gets a layout of its own rather than
/// a landscape one shrunk to its width.
/// </summary>
public sealed class UiCanvas : Component
{
    public float referenceWidth = 2048f;
    public float referenceHeight = 1536f;
    public UiScaleRule scaleRule = UiScaleRule.FitInside;
    public int sortOrder;

    /// <summary>Screens narrower than this, width over height, are laid out narrow; 0: never.</summary>
    public float narrowBelowAspect;

    /// <summary>The reference resolution of the narrow layout (a side left at 0 keeps the wide layout's).</summary>
    public float narrowReferenceWidth, narrowReferenceHeight;

    internal long creationOrder;

    /// <summary>Whether a screen of <paramref name="width"/> × <paramref name="height"/> pixels gets the narrow layout.</summary>
    public bool IsNarrow(float width, float height) => narrowBelowAspect > 0f && height > 0f && width / height < narrowBelowAspect;

    /// <summary>Pixels per reference unit on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(float width, float height)
    {
        bool narrow = IsNarrow(width, height);
        float rw = narrow && narrowReferenceWidth > 0 ? narrowReferenceWidth : referenceWidth;
        float rh = narrow && narrowReferenceHeight > 0 ? narrowReferenceHeight : referenceHeight;
        float sx = rw > 0 ? width / rw : 1f;
        float sy = rh > 0 ? height / rh : 1f;
        return scaleRule switch
        {
            UiScaleRule.Cover => MathF.Max(sx, sy),
            UiScaleRule.FollowWidth => sx,
            UiScaleRule.FollowHeight => sy,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>The scale on the current screen.</summary>
    public float scale => ScaleFor(sceneObject.world.screen.width, sceneObject.world.screen.height);

    protected override void OnCreate() => creationOrder = sceneObject.world.Get<UiSystem>()!.NextCreationOrder();

    protected override void OnEnable() => sceneObject.world.Get<UiSystem>()!.Add(this);

    protected override void OnDisable() => sceneObject.world.Get<UiSystem>()!.Remove(this);
}
