using System.Numerics;
using Platform;

namespace Game;

/// <summary>The splash: the name and the loading bar while the street is made.</summary>
public static partial class Screens
{
    /// <summary>The splash's ground; the window shows it from the moment it opens, so a launch never starts on black.</summary>
    public static readonly Color SplashGround = new(0.07f, 0.09f, 0.15f);

    private static UiCanvasGroup BuildSplash(World world, out SceneObject root)
    {
        var (canvas, group) = Canvas(world, "SplashCanvas", SplashOrder);
        // As narrow as the title's canvas, so a portrait window shows the name and the bar as large as the title does.
        canvas.GetComponent<UiCanvas>()!.referenceWidth = TitleReferenceWidth;
        Image(canvas, "Background", UiAnchor.Fill, Vector2.Zero, Vector2.Zero, SplashGround);
        Text(canvas, "Title", "Street Runner", 160, UiAnchor.Center, new Vector2(0, -220), new Vector2(1350, 220));
        Text(canvas, "Loading", "Loading", 60, UiAnchor.Center, new Vector2(0, 170), new Vector2(800, 90));
        var bar = Slider(canvas, "Progress", UiAnchor.Center, new Vector2(0, 280), new Vector2(1200, 48), Gold);

        root = Inactive(world, "SplashScreen");
        root.AddComponent(new SplashController { process = bar });
        return group;
    }
}
