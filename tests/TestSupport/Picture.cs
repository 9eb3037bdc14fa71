using System.Buffers.Binary;
using System.IO.Compression;
using Xunit;

namespace TestSupport;

/// <summary>
/// A picture as pixels with row 0 at the top: an 8-bit RGB or RGBA PNG, or a virtual X server's screen read from
/// its framebuffer file.
/// </summary>
public sealed class Picture
{
    private readonly byte[] _rgb;

    private Picture(int width, int height, byte[] rgb)
    {
        this.width = width;
        this.height = height;
        _rgb = rgb;
    }

    public int width { get; }
    public int height { get; }

    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>How many pixels of the rectangle match, and their mean position.</summary>
    public (int count, float x, float y) Region(int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        double sx = 0, sy = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(At(x, y))) { n++; sx += x; sy += y; }
        return (n, n == 0 ? float.NaN : (float)(sx / n), n == 0 ? float.NaN : (float)(sy / n));
    }

    /// <summary>How many pixels differ from <paramref name="other"/>'s (same size) by more than <paramref name="tolerance"/> in any channel.</summary>
    public int Differing(Picture other, int tolerance = 0)
    {
        int differing = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = At(x, y);
                var q = other.At(x, y);
                if (Math.Abs(p.r - q.r) > tolerance || Math.Abs(p.g - q.g) > tolerance || Math.Abs(p.b - q.b) > tolerance) differing++;
            }
        return differing;
    }

    /// <summary>
    /// How many pixels of the rectangle match and lie in patches (touching each other, corners included) that
    /// reach neither its top row nor its bottom row: a line of text inside a band counts, paint that runs
    /// through the band (lane marks, stripes) does not, wherever it lies across the band.
    /// </summary>
    public int Enclosed(int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        var seen = new bool[w * h];
        var stack = new Stack<(int x, int y)>();
        int total = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (seen[y * w + x] || !match(At(x0 + x, y0 + y))) continue;
                seen[y * w + x] = true;
                stack.Push((x, y));
                int n = 0;
                bool edge = false;
                while (stack.Count > 0)
                {
                    var (px, py) = stack.Pop();
                    n++;
                    edge |= py == 0 || py == h - 1;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int qx = px + dx, qy = py + dy;
                            if (qx < 0 || qy < 0 || qx >= w || qy >= h || seen[qy * w + qx]) continue;
                            if (!match(At(x0 + qx, y0 + qy))) continue;
                            seen[qy * w + qx] = true;
                            stack.Push((qx, qy));
                        }
                }
                if (!edge) total += n;
            }
        return total;
    }

    public static Picture Load(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                width = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
                height = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
                Assert.Equal(8, data[body + 8]);
                channels = data[body + 9] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException("PNG colour type " + t) };
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            pos = body + len + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException("PNG filter " + filter),
                };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = cur[x * channels + k];
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, rgb);
    }

    /// <summary>
    /// The screen in an X window dump as a virtual X server keeps it (its <c>-fbdir</c> file): a header of 32-bit
    /// big-endian fields, the colour map, then the pixels, 32 bits each. The file is read while the server writes
    /// to it, so a picture may mix two frames; callers wait for what they look for rather than compare whole pictures.
    /// </summary>
    public static Picture LoadScreen(string path)
    {
        byte[] data;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            data = new byte[f.Length];
            f.ReadExactly(data);
        }
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i * 4, 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5);
        bool msbFirst = Field(7) == 1;
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12);
        uint[] masks = { Field(14), Field(15), Field(16) };
        int colours = (int)Field(19);
        Assert.Equal(7u, Field(1));
        Assert.Equal(32, bitsPerPixel);
        int start = headerSize + colours * 12;
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var at = data.AsSpan(start + y * bytesPerLine + x * 4, 4);
                uint pixel = msbFirst ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt32LittleEndian(at);
                for (int k = 0; k < 3; k++)
                    rgb[(y * width + x) * 3 + k] = (byte)((pixel & masks[k]) >> System.Numerics.BitOperations.TrailingZeroCount(masks[k]));
            }
        return new Picture(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
