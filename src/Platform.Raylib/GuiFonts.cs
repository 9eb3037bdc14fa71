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

    /// <summary>The pixel sizes the typeface is rasterised at.</summary>
    internal static readonly int[] Sizes = { 20, 40, 80 };
    private readonly Font[] _fonts = new Font[Sizes.Length];
    private readonly Utf8Text _utf8 = new();
    private readonly bool _loaded;

    // The raylib default for a TrueType font's padding around each glyph in its atlas.
    private const int GlyphPadding = 4;

    private static readonly object s_gate = new();
    private static Task<Rasters?>? s_prepared;

    /// <summary>
    /// Starts rasterising the typeface on the thread pool (reading the file, drawing the glyphs, packing the atlases:
    /// no GL), so the window's first frame only uploads the atlases. The next <see cref="GuiFonts"/> made takes it.
    /// </summary>
    public static void StartPreparing()
    {
        lock (s_gate) s_prepared ??= Task.Run(Rasterise);
    }

    private static Rasters? TakePrepared()
    {
        lock (s_gate)
        {
            var task = s_prepared;
            s_prepared = null;
            return task is null ? Rasterise() : task.GetAwaiter().GetResult();
        }
    }

    /// <summary>Needs an open window (GL context): uploads the atlases, rasterised beforehand or now.</summary>
    public unsafe GuiFonts(Action<string>? log)
    {
        var rasters = TakePrepared();
        if (rasters is null)
        {
            log?.Invoke("Font " + FontPath + " is missing; the GUI uses the built-in font.");
            return;
        }
        if (rasters.failed)
        {
            rasters.Free();
            log?.Invoke("Font " + FontPath + " could not be loaded; the GUI uses the built-in font.");
            return;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            var atlas = rasters.atlases[i];
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            rasters.atlases[i] = default;
            if (texture.Id == 0)
            {
                // The sizes uploaded so far are fonts now, the rest still the rasters'.
                log?.Invoke("Font " + FontPath + " could not be loaded; the GUI uses the built-in font.");
                rasters.Free();
                Unload();
                return;
            }
            _fonts[i] = new Font
            {
                BaseSize = Sizes[i],
                GlyphCount = rasters.glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = rasters.recs[i],
                Glyphs = rasters.glyphs[i],
            };
            rasters.recs[i] = null;
            rasters.glyphs[i] = null;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        _loaded = true;
    }

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);

    /// <summary>
    /// The typeface at each size as the library's font loader makes it before its upload: the glyphs (each with its
    /// picture cut from the atlas, as the loader leaves them), their places in the atlas, and the atlas itself.
    /// </summary>
    private sealed unsafe class Rasters
    {
        public readonly GlyphInfo*[] glyphs = new GlyphInfo*[Sizes.Length];
        public readonly Rectangle*[] recs = new Rectangle*[Sizes.Length];
        public readonly Image[] atlases = new Image[Sizes.Length];
        public int glyphCount;
        public bool failed;

        /// <summary>Frees whatever was not handed to a font.</summary>
        public void Free()
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (glyphs[i] != null) Raylib.UnloadFontData(glyphs[i], glyphCount);
                if (recs[i] != null) Raylib.MemFree(recs[i]);
                if (atlases[i].Data != null) Raylib.UnloadImage(atlases[i]);
                glyphs[i] = null;
                recs[i] = null;
                atlases[i] = default;
            }
        }
    }

    /// <summary>What the library's TrueType loader does before its upload, on any thread; null when the file is missing.</summary>
    private static unsafe Rasters? Rasterise()
    {
        string path = FontPath;
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = Codepoints();
        var r = new Rasters { glyphCount = codepoints.Length };
        fixed (byte* file = data)
        fixed (int* cp = codepoints)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, Sizes[i], cp, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    r.failed = true;
                    return r;
                }
                r.glyphs[i] = glyphs;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], GlyphPadding, 0);
                r.recs[i] = recs;
                r.atlases[i] = atlas;
                if (atlas.Data == null || recs == null)
                {
                    r.failed = true;
                    return r;
                }
                for (int g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
            }
        }
        return r;
    }

    public bool loaded => _loaded;

    /// <summary>The typeface at <see cref="Sizes"/>[<paramref name="index"/>] (the built-in font's look-alike default when not loaded).</summary>
    internal Font At(int index) => _fonts[index];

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
    internal static int[] Codepoints()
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
