using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Pictures of the characters for the house adverts: each display model drawn once, in software, turned a little
/// towards the light, when its card is first shown (drawing them all at start-up was a tenth of the start).
/// </summary>
public static class HouseAdPictures
{
    public const int Width = 200, Height = 280;
    private const float TurnDegrees = 25f;

    /// <summary>The picture of <paramref name="character"/>'s display model, drawn on first use.</summary>
    public static Texture Of(CharacterEntry character) =>
        new(character.name + "Picture", Width, Height, () => Draw(character).pixels);

    /// <summary>Draws the picture in a scratch world, which leaves the current world current.</summary>
    private static Texture Draw(CharacterEntry character)
    {
        World? keep = World.hasCurrent ? World.current : null;
        try
        {
            using var scratch = new World(0, null, new GameLog { echoToConsole = false });
            var model = scratch.Copy(character.model, Vector3.Zero);
            return MeshPicture.Render(model, Width, Height, TurnDegrees, character.name + "Picture");
        }
        finally
        {
            keep?.MakeCurrent();
        }
    }
}
