using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>Draws a GUI pass's recorded commands: boxes, stretched textures, labels and buttons, each cut to its clip.</summary>
internal sealed class RaylibGuiDrawer
{
    private readonly TextureCache _textures;
    private readonly GuiFonts _fonts;

    public RaylibGuiDrawer(TextureCache textures, GuiFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public int drawCalls { get; private set; }

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        drawCalls = 0;
        bool scissoring = false;
        Rect scissor = default;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.clip.width <= 0 || c.clip.height <= 0) continue;
            if (!scissoring || scissor != c.clip)
            {
                if (scissoring) Raylib.EndScissorMode();
                var cl = c.clip;
                Raylib.BeginScissorMode((int)cl.x, (int)cl.y, (int)MathF.Ceiling(cl.width), (int)MathF.Ceiling(cl.height));
                scissor = cl;
                scissoring = true;
            }
            if (c.texture is not null) DrawTexture(c.texture, c.rect, c.tint);
            if (c.text is not null && c.text.Length > 0) DrawText(c);
        }
        if (scissoring) Raylib.EndScissorMode();
    }

    private void DrawTexture(Texture t, Rect r, Color tint)
    {
        var tex = _textures.Get(t);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, TextureCache.ToRl(tint));
        drawCalls++;
    }

    private void DrawText(in GuiCommand c)
    {
        var style = c.style;
        float size = Math.Max(8, style?.fontSize ?? 20);
        var col = style?.normal.textColor ?? Color.White;
        var extent = _fonts.Measure(c.text!, size);
        var r = c.rect;
        float x = r.x, y = r.y;
        switch (style?.alignment ?? TextAnchor.UpperLeft)
        {
            case TextAnchor.UpperCenter: case TextAnchor.MiddleCenter: case TextAnchor.LowerCenter: x = r.x + (r.width - extent.X) / 2; break;
            case TextAnchor.UpperRight: case TextAnchor.MiddleRight: case TextAnchor.LowerRight: x = r.xMax - extent.X; break;
        }
        switch (style?.alignment ?? TextAnchor.UpperLeft)
        {
            case TextAnchor.MiddleLeft: case TextAnchor.MiddleCenter: case TextAnchor.MiddleRight: y = r.y + (r.height - extent.Y) / 2; break;
            case TextAnchor.LowerLeft: case TextAnchor.LowerCenter: case TextAnchor.LowerRight: y = r.yMax - extent.Y; break;
        }
        // Whole pixels keep the glyphs sharp.
        _fonts.Draw(c.text!, new Vector2(MathF.Round(x), MathF.Round(y)), size, TextureCache.ToRl(col));
        drawCalls++;
    }
}
