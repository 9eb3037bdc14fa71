using Platform;

namespace Game;

/// <summary>
/// What the run spine is furnished with: the street's templates, the ground the runner starts on, the characters,
/// the sounds and the loading bar's images. The game brings <see cref="GameContent"/>; tests bring small stand-ins.
/// </summary>
public abstract class RunContent
{
    /// <summary>The run's character templates in shop order; the stored selection picks one of them.</summary>
    public abstract Template[] Characters();

    /// <summary>Gives the street generator its floor, recycle trigger, building and item templates.</summary>
    public abstract void Furnish(PatternSystem street);

    /// <summary>Fills the sound manager's effects, one record per name gameplay plays.</summary>
    public abstract void Furnish(SoundManager sounds);

    /// <summary>The background music.</summary>
    public abstract AudioClip Music { get; }

    /// <summary>The music's volume, 0 to 1.</summary>
    public virtual float musicVolume => 1f;

    /// <summary>Makes, in the current world, the solid stretch behind the first floor where every run starts.</summary>
    public abstract SceneObject CreateStartGround();

    /// <summary>The loading bar's frame, drawn over the fill; null draws none.</summary>
    public virtual Texture? BarFrame() => null;

    /// <summary>The loading bar's fill; null draws a plain box.</summary>
    public virtual Texture? BarFill() => null;
}
