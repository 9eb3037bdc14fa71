using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>Draws a GUI pass's recorded commands: boxes, stretched textures, labels and buttons, each cut to its clip.</summary>
internal sealed class RaylibGuiDrawer
{
    private readonly TextureCache _textures;

    public RaylibGuiDrawer(TextureCache textures) => _textures = textures;

    public int drawCalls { get; private set; }

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        drawCalls = 0;
        Rect? scissor = null;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (scissor != c.clip)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                var cl = c.clip;
                Raylib.BeginScissorMode((int)cl.x, (int)cl.y, (int)MathF.Ceiling(cl.width), (int)MathF.Ceiling(cl.height));
                scissor = cl;
            }
            if (c.texture is not null) DrawTexture(c.texture, c.rect);
            if (c.text is not null) DrawText(c);
        }
        if (scissor is not null) Raylib.EndScissorMode();
    }

    private void DrawTexture(Texture t, Rect r)
    {
        var tex = _textures.Get(t);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, RlColor.White);
        drawCalls++;
    }

    private void DrawText(in GuiCommand c)
    {
        var style = c.style;
        int size = Math.Max(8, style?.fontSize ?? 20);
        var col = style?.normal.textColor ?? Color.White;
        int w = Raylib.MeasureText(c.text!, size);
        var r = c.rect;
        float x = r.x, y = r.y;
        switch (style?.alignment ?? TextAnchor.UpperLeft)
        {
            case TextAnchor.UpperCenter: case TextAnchor.MiddleCenter: case TextAnchor.LowerCenter: x = r.x + (r.width - w) / 2; break;
            case TextAnchor.UpperRight: case TextAnchor.MiddleRight: case TextAnchor.LowerRight: x = r.xMax - w; break;
        }
        switch (style?.alignment ?? TextAnchor.UpperLeft)
        {
            case TextAnchor.MiddleLeft: case TextAnchor.MiddleCenter: case TextAnchor.MiddleRight: y = r.y + (r.height - size) / 2; break;
            case TextAnchor.LowerLeft: case TextAnchor.LowerCenter: case TextAnchor.LowerRight: y = r.yMax - size; break;
        }
        Raylib.DrawText(c.text!, (int)x, (int)y, size, TextureCache.ToRl(col));
        drawCalls++;
    }
}
