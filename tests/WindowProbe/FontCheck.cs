/*
 * Loads each interface font size twice inside a real window, once through the backend's GuiFonts
 * and once through Raylib's own loader, and looks for the first mismatch. Run owns the window and
 * walks the sizes; Difference compares one pair, going from cheap header fields through each glyph
 * to the atlas pixels. The outcome goes back as a dictionary ready for serialising, so a mismatch
 * is reported as text and not thrown.
 */
using Platform.RaylibBackend;
using Raylib_cs;

namespace WindowProbe;

/// <summary>
/// The interface's typeface as the backend makes it (rasterised on the thread pool, uploaded on the window's thread)
/// against the library's own one-call loader, size by size: the same glyphs, places in the atlas and atlas pixels.
/// </summary>
internal static unsafe class FontCheck
{
    /// <summary>Opens a window, compares, and returns the first difference found (null: none) and what was compared.</summary>
    public static Dictionary<string, object> Run(int width, int height)
    {
        var result = new Dictionary<string, object>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Font check");
        try
        {
            GuiFonts.StartPreparing();
            var lines = new List<string>();
            // Scoped to the try block, so the fonts are disposed before the finally closes the
            // window and takes the graphics context with it.
            using var fonts = new GuiFonts(lines.Add);
            result["loaded"] = fonts.loaded;
            result["log"] = lines;
            string path = Path.Combine(AppContext.BaseDirectory, "Fonts", GuiFonts.FileName);
            var codepoints = GuiFonts.Codepoints();
            string? difference = null;
            int glyphs = 0;
            // Stops at the first difference. If the fonts did not load, no size is compared and
            // the result still has an empty difference with zero glyphs, so read "loaded" as well.
            for (int i = 0; i < GuiFonts.Sizes.Length && difference is null && fonts.loaded; i++)
            {
                var mine = fonts.At(i);
                var theirs = Raylib.LoadFontEx(path, GuiFonts.Sizes[i], codepoints, codepoints.Length);
                try
                {
                    difference = Difference(GuiFonts.Sizes[i], mine, theirs);
                    glyphs += mine.GlyphCount;
                }
                finally
                {
                    Raylib.UnloadFont(theirs);
                }
            }
            result["difference"] = difference ?? "";
            result["glyphsCompared"] = glyphs;
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return result;
    }

    private static string? Difference(int size, Font a, Font b)
    {
        // Equal glyph counts are settled first because the loop below indexes both unmanaged
        // arrays by a's count, with no bounds check.
        if (a.BaseSize != b.BaseSize || a.GlyphCount != b.GlyphCount || a.GlyphPadding != b.GlyphPadding)
            return $"size {size}: base {a.BaseSize}/{b.BaseSize}, glyphs {a.GlyphCount}/{b.GlyphCount}, padding {a.GlyphPadding}/{b.GlyphPadding}";
        if (a.Texture.Width != b.Texture.Width || a.Texture.Height != b.Texture.Height || a.Texture.Format != b.Texture.Format)
            return $"size {size}: atlas {a.Texture.Width}×{a.Texture.Height} {a.Texture.Format} against {b.Texture.Width}×{b.Texture.Height} {b.Texture.Format}";
        for (int g = 0; g < a.GlyphCount; g++)
        {
            var (x, y) = (a.Glyphs[g], b.Glyphs[g]);
            if (x.Value != y.Value || x.OffsetX != y.OffsetX || x.OffsetY != y.OffsetY || x.AdvanceX != y.AdvanceX)
                return $"size {size}: glyph {g} (U+{y.Value:X4}) metrics differ";
            if (!a.Recs[g].Equals(b.Recs[g])) return $"size {size}: glyph {g} (U+{y.Value:X4}) at {a.Recs[g]} in the atlas, not {b.Recs[g]}";
            if (x.Image.Width != y.Image.Width || x.Image.Height != y.Image.Height || x.Image.Format != y.Image.Format)
                return $"size {size}: glyph {g} (U+{y.Value:X4}) picture differs";
        }
        // Reads both atlases back from the graphics card. Width, height and format already match
        // here, so one byte count, taken from pa, fits both buffers.
        var pa = Raylib.LoadImageFromTexture(a.Texture);
        var pb = Raylib.LoadImageFromTexture(b.Texture);
        try
        {
            int bytes = Raylib.GetPixelDataSize(pa.Width, pa.Height, pa.Format);
            if (!new ReadOnlySpan<byte>(pa.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(pb.Data, bytes)))
                return $"size {size}: the atlases' pixels differ";
        }
        finally
        {
            // These pixel copies are unmanaged memory, so they are freed even when the mismatch
            // returns early.
            Raylib.UnloadImage(pa);
            Raylib.UnloadImage(pb);
        }
        return null;
    }
}
