using System.Numerics;
using Platform;

namespace Game;

public static partial class Screens
{
    /// <summary>The words in the corner of every frame of a replay.</summary>
    public const string ReplayLabelText = "REPLAY  -  Esc leaves";

    /// <summary>
    /// A replay's label: a small dark band at the bottom left, over every screen of the replayed run, so what is shown
    /// is never taken for play; it catches no pointer, so the recorded clicks land where they did.
    /// </summary>
    public static UiText BuildReplayLabel(World world)
    {
        var canvas = new SceneObject(world, "ReplayLabelCanvas");
        // Narrower than the screens' reference, so a portrait window still gets a label to read (at least 14 px).
        canvas.AddComponent(new UiCanvas { sortOrder = NoticeOrder, referenceWidth = 900f });
        canvas.AddComponent(new UiCanvasGroup { alpha = 1f, interactable = false, blocksPointer = false });
        var band = Place(canvas, "ReplayLabel", UiAnchor.BottomLeft, new Vector2(12, -12), new Vector2(420, 56));
        band.AddComponent(new UiImage { color = new Color(0.05f, 0.06f, 0.1f, 0.8f), catchesPointer = false });
        return Text(band, "Text", ReplayLabelText, 34, UiAnchor.Fill, Vector2.Zero, Vector2.Zero);
    }
}
