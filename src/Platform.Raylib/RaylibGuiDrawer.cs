using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>
/// Draws a GUI pass's recorded commands: boxes, stretched textures, labels and buttons, each cut to its clip. A
/// see-through shade over the whole screen is not drawn under the plain panels over it: they take its colour into
/// their own (<see cref="ShadeFolding"/>), so software GL blends those pixels once. Plain colours are GL's own white
/// pixel tinted, sampled without filtering: from the font atlas's white corner they would batch with the texts, but
/// the filtered read of every pixel costs software GL more than the draws it saves. Instead the texts wait until
/// something would be drawn over them, so the plain colours between them run on in one draw.
/// </summary>
internal sealed class RaylibGuiDrawer
{
    private readonly TextureCache _textures;
    private readonly GuiFonts _fonts;
    private readonly ShadeFolding _folding = new();
    private readonly List<Rect> _pieces = new(16);

    public RaylibGuiDrawer(TextureCache textures, GuiFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>
    /// The GL draws the last pass sent: raylib keeps adding quads to one draw until the texture or the scissor
    /// changes, so each change of either begins a new one.
    /// </summary>
    public int drawCalls { get; private set; }

    // The texture the draw under way samples; 0 when none is under way (the start, a new scissor).
    private uint _drawing;

    private void Sample(uint texture)
    {
        if (texture == _drawing) return;
        _drawing = texture;
        drawCalls++;
    }

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        drawCalls = 0;
        _drawing = 0;
        _folding.Plan(commands);
        bool scissoring = false;
        Rect scissor = default;
        _waiting.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.clip.width <= 0 || c.clip.height <= 0) continue;
            if (!scissoring || scissor != c.clip)
            {
                DrawWaitingTexts(commands);
                if (scissoring) Raylib.EndScissorMode();
                var cl = c.clip;
                Raylib.BeginScissorMode((int)cl.x, (int)cl.y, (int)MathF.Ceiling(cl.width), (int)MathF.Ceiling(cl.height));
                scissor = cl;
                scissoring = true;
                _drawing = 0;
            }
            if (c.texture is not null)
            {
                // A text waiting under this picture is drawn first, as it was recorded.
                if (OverlapsWaiting(Rect.Intersect(c.rect, c.clip))) DrawWaitingTexts(commands);
                int under = _folding.FoldedInto(i);
                if (under >= 0) DrawPlain(c.rect, ShadeFolding.Over(ShadeFolding.ColourOf(c), ShadeFolding.ColourOf(commands[under])));
                else if (_folding.HasCuts(i)) DrawShadeAround(i, c);
                else if (c.texture is { width: 1, height: 1 }) DrawPlain(c.rect, ShadeFolding.ColourOf(c));
                else DrawTexture(c.texture, c.rect, c.tint);
            }
            if (c.text is not null && c.text.Length > 0)
            {
                // The style as it is now: a style shared by several texts may be rewritten before they are drawn.
                var look = new TextLook(Math.Max(8, c.style?.fontSize ?? 20), TextureCache.ToRl(c.style?.normal.textColor ?? Color.White),
                    c.style?.alignment ?? TextAnchor.UpperLeft);
                _waiting.Add((i, look, Rect.Intersect(DrawText(c, look, draw: false), c.clip)));
            }
        }
        DrawWaitingTexts(commands);
        if (scissoring) Raylib.EndScissorMode();
    }

    // Texts wait to be drawn until something would cover them (or the clip changes), so that the plain colours and
    // pictures between them go to GL in fewer draws: a text and what does not overlap it can be drawn in either order.
    private readonly List<(int command, TextLook look, Rect bounds)> _waiting = new(64);

    private readonly record struct TextLook(float size, RlColor colour, TextAnchor alignment);

    private bool OverlapsWaiting(Rect r)
    {
        for (int k = 0; k < _waiting.Count; k++)
        {
            var b = _waiting[k].bounds;
            if (r.x < b.xMax && b.x < r.xMax && r.y < b.yMax && b.y < r.yMax) return true;
        }
        return false;
    }

    private void DrawWaitingTexts(IReadOnlyList<GuiCommand> commands)
    {
        for (int k = 0; k < _waiting.Count; k++) DrawText(commands[_waiting[k].command], _waiting[k].look);
        _waiting.Clear();
    }

    // A shade is drawn round the panels folded into it.
    private void DrawShadeAround(int index, in GuiCommand c)
    {
        _folding.Pieces(index, c.clip, _pieces);
        var colour = ShadeFolding.ColourOf(c);
        for (int k = 0; k < _pieces.Count; k++) DrawPlain(_pieces[k], colour);
    }

    // GL's own white pixel, tinted: every plain colour shares it, so consecutive ones go in one draw.
    private void DrawPlain(Rect r, Color colour)
    {
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Sample(white.Id);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, TextureCache.ToRl(colour));
    }

    private void DrawTexture(Texture t, Rect r, Color tint)
    {
        var tex = _textures.Get(t);
        Sample(tex.Id);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, TextureCache.ToRl(tint));
    }

    // Line by line, each placed by the alignment on its own: raylib would start every line at the first one's left.
    // Laid out without drawing, it gives where its glyphs fall.
    private Rect DrawText(in GuiCommand c, TextLook look, bool draw = true)
    {
        float size = look.size;
        var col = look.colour;
        var text = c.text!.AsSpan();
        var align = look.alignment;
        var r = c.rect;
        float step = size * GuiText.LineSpacing;
        float y = r.y;
        var box = new Rect(r.x + r.width / 2, r.y + r.height / 2, 0, 0);
        if (text.IndexOf('\n') < 0)
        {
            // One line: raylib's own height of it, as before lines were drawn apart.
            float h = _fonts.Measure(text, size).Y;
            y = Top(align, r, h);
            DrawLine(text, align, r, y, size, col, draw, ref box);
            return box;
        }
        y = Top(align, r, GuiText.Height(text, size));
        while (true)
        {
            int end = text.IndexOf('\n');
            DrawLine(end < 0 ? text : text[..end], align, r, y, size, col, draw, ref box);
            if (end < 0) break;
            text = text[(end + 1)..];
            y += step;
        }
        return box;
    }

    private static float Top(TextAnchor align, Rect r, float height) => align switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => r.y + (r.height - height) / 2,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMax - height,
        _ => r.y,
    };

    private void DrawLine(ReadOnlySpan<char> line, TextAnchor align, Rect r, float y, float size, RlColor col, bool draw, ref Rect box)
    {
        if (line.IsEmpty) return;
        float x = r.x;
        switch (align)
        {
            case TextAnchor.UpperCenter: case TextAnchor.MiddleCenter: case TextAnchor.LowerCenter: x = r.x + (r.width - _fonts.Measure(line, size).X) / 2; break;
            case TextAnchor.UpperRight: case TextAnchor.MiddleRight: case TextAnchor.LowerRight: x = r.xMax - _fonts.Measure(line, size).X; break;
        }
        // Whole pixels keep the glyphs sharp.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (draw)
        {
            Sample(_fonts.Draw(line, at, size, col));
            return;
        }
        // The glyphs' quads keep within the line's measured box but for the atlas's padding: a quarter of the size is ample.
        float margin = size / 4;
        var extent = _fonts.Measure(line, size);
        var lineBox = new Rect(at.X - margin, at.Y - margin, extent.X + 2 * margin, Math.Max(extent.Y, size) + 2 * margin);
        box = box.width <= 0 ? lineBox : Union(box, lineBox);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = Math.Min(a.x, b.x), y = Math.Min(a.y, b.y);
        return new Rect(x, y, Math.Max(a.xMax, b.xMax) - x, Math.Max(a.yMax, b.yMax) - y);
    }
}
