using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>Uploads the game's code-made textures to the GPU on first use and keeps them.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> _uploaded = new(ByReference<Texture>.Instance);

    public int count => _uploaded.Count;

    public unsafe Texture2D Get(Texture t)
    {
        if (_uploaded.TryGetValue(t, out var tex)) return tex;
        // The staging pixels live outside the managed heap: a texture first drawn mid-game (a button's pressed look)
        // costs the game no garbage.
        int count = t.width * t.height;
        var bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(count * 4));
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = ToRl(t.pixels[i]);
                bytes[i * 4] = c.R;
                bytes[i * 4 + 1] = c.G;
                bytes[i * 4 + 2] = c.B;
                bytes[i * 4 + 3] = c.A;
            }
            var img = new Image { Data = bytes, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(bytes);
        }
        _uploaded[t] = tex;
        return tex;
    }

    public static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var t in _uploaded.Values) Raylib.UnloadTexture(t);
        _uploaded.Clear();
    }
}
