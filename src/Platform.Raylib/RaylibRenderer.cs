using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>Draws a world into the window: the sky colour, then the GUI pass. The 3D street joins later.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly RaylibGuiDrawer _gui;

    public RaylibRenderer() => _gui = new RaylibGuiDrawer(_textures);

    public RlColor sky = new(120, 170, 220, 255);

    /// <summary>Draw calls of the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>When set, the finished frame is saved to this PNG before it is shown.</summary>
    public string? screenshotPath { get; set; }

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky);
        _gui.Draw(world.gui.commands);
        drawCalls = 1 + _gui.drawCalls;
        if (screenshotPath is not null)
        {
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, screenshotPath);
            Raylib.UnloadImage(img);
            screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    public void Dispose() => _textures.Dispose();
}
