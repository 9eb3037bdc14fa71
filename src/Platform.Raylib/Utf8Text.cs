using System.Text;

namespace Platform.RaylibBackend;

/// <summary>
/// Zero-terminated UTF-8 for raylib's text calls, encoded into one reused buffer: drawing a text allocates
/// nothing, whether it is the same string as last frame or a new one (the game's counters change every frame).
/// Hand the result to native code before asking for the next one.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] _buffer = new byte[256];

    public ReadOnlySpan<byte> Encode(string text) => Encode(text.AsSpan());

    public ReadOnlySpan<byte> Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > _buffer.Length) _buffer = new byte[Math.Max(max, _buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return _buffer.AsSpan(0, n + 1);
    }
}
