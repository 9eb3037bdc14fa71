using Platform;

namespace Game;

/// <summary>
/// Capital letters on a 5 × 7 grid, for captions painted into images made in code (the window's typeface is the
/// renderer's, not the content's). Only the letters the captions use are drawn; others leave a gap.
/// </summary>
public static class PixelFont
{
    public const int Width = 5, Height = 7;

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
    };

    /// <summary>Paints <paramref name="text"/> with its top-left corner at (x, y), each grid cell <paramref name="scale"/> pixels square.</summary>
    public static void Draw(Texture t, string text, int x, int y, int scale, Color ink)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
            int gx = x + i * (Width + 1) * scale;
            for (int row = 0; row < Height; row++)
                for (int col = 0; col < Width; col++)
                {
                    if (rows[row][col] != '#') continue;
                    for (int py = 0; py < scale; py++)
                        for (int px = 0; px < scale; px++)
                        {
                            int tx = gx + col * scale + px, ty = y + row * scale + py;
                            if (tx < 0 || ty < 0 || tx >= t.width || ty >= t.height) continue;
                            t.pixels[ty * t.width + tx] = ink;
                        }
                }
        }
    }
}
