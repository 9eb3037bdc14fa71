using System.Numerics;
using Platform;

namespace Game;

/// <summary>The game's own content, made in code (<see cref="HomeContent"/>), as the run spine takes it.</summary>
public sealed class GameContent : RunContent
{
    public static readonly GameContent instance = new();

    private GameContent() { }

    public override Template[] Characters() => HomeContent.CharacterTemplates();

    public override void Furnish(PatternSystem street) => HomeContent.Furnish(street);

    public override void Furnish(SoundManager sounds) => HomeContent.Furnish(sounds);

    public override AudioClip Music => HomeContent.Music;

    // The tune sits under the effects.
    public override float musicVolume => 0.5f;

    /// <summary>A floor of the street itself, laid behind the first floor of the run.</summary>
    public override SceneObject CreateStartGround()
    {
        var ground = Scene.Copy(HomeContent.Floor, Vector3.Zero);
        ground.name = "StartGround";
        return ground;
    }

    public override Texture? BarFrame() => UiTextures.BarFrame();

    public override Texture? BarFill() => UiTextures.BarFill();
}
