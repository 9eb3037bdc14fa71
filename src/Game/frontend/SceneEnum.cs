namespace Game;

/// <summary>The screens of the game, stored as a 32-bit signed integer.</summary>
public enum SceneEnum
{
    None = 0,
    Splash = 1,
    Title = 2,
    Shop = 3,
    Game = 4,
}
