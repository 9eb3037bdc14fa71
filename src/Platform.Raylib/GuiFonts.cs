using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>
/// The GUI's typeface, rasterised at a few sizes (each text is drawn from the nearest size at or above it, so
/// glyphs are only ever scaled down a little). Falls back to the built-in bitmap font, with one log line, when
/// the font file is missing.
/// </summary>
internal sealed class GuiFonts : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = { 20, 40, 80 };
    private readonly Font[] _fonts = new Font[Sizes.Length];
    private readonly Utf8Text _utf8 = new();
    private readonly bool _loaded;

    public unsafe GuiFonts(Action<string>? log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);
        if (!File.Exists(path))
        {
            log?.Invoke("Font " + path + " is missing; the GUI uses the built-in font.");
            return;
        }
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            fixed (int* cp = codepoints)
            {
                fixed (byte* p = _utf8.Encode(path)) _fonts[i] = Raylib.LoadFontEx((sbyte*)p, Sizes[i], cp, codepoints.Length);
            }
            if (_fonts[i].Texture.Id == 0 || _fonts[i].GlyphCount == 0)
            {
                log?.Invoke("Font " + path + " could not be loaded; the GUI uses the built-in font.");
                Unload();
                return;
            }
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
        }
        _loaded = true;
    }

    public bool loaded => _loaded;

    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var font = Pick(size, out float spacing);
        fixed (byte* p = _utf8.Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    /// <summary>Draws one line; returns the GL texture it was drawn from.</summary>
    public unsafe uint Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor color)
    {
        var font = Pick(size, out float spacing);
        fixed (byte* p = _utf8.Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, spacing, color);
        return font.Texture.Id;
    }

    private Font Pick(float size, out float spacing)
    {
        if (!_loaded)
        {
            // The built-in font's own spacing is a tenth of its size.
            spacing = MathF.Max(1f, size / 10f);
            return Raylib.GetFontDefault();
        }
        spacing = 0f;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2605, 0x2713, 0x00D7 })
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    private void Unload()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i].Texture.Id != 0) Raylib.UnloadFont(_fonts[i]);
            _fonts[i] = default;
        }
    }

    public void Dispose()
    {
        if (_loaded) Unload();
    }
}
