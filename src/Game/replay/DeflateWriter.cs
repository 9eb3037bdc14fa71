namespace Game;

/// <summary>
/// Packs bytes as raw deflate (RFC 1951) without allocating: repeats found through hash chains over a 32 KB
/// window, coded with deflate's fixed Huffman codes in one block. Its tables are made once, so packing a run's
/// recording at the run's end costs the frame no garbage; any deflate reader (the runtime's DeflateStream, which
/// reads the recordings) unpacks it. The fixed codes give away a little size against a tuned compressor: a
/// recording's tracks repeat so much that the matches do most of the work.
/// </summary>
public sealed class DeflateWriter
{
    private const int WindowBits = 15;
    private const int Window = 1 << WindowBits;
    private const int WindowMask = Window - 1;
    private const int HashBits = 15;
    private const int MinMatch = 3;
    private const int MaxMatch = 258;

    /// <summary>Candidates tried for each place: enough for a recording's regular tracks, bounded for time.</summary>
    private const int MaxChain = 48;

    private static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] DistanceBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] DistanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];

    // The fixed literal/length codes, bit-reversed as the stream takes them (least significant bit first).
    private static readonly ushort[] LiteralCode = new ushort[288];
    private static readonly byte[] LiteralBits = new byte[288];
    private static readonly byte[] DistanceCode = new byte[30];

    // The length code (0-28) of each match length 3-258.
    private static readonly byte[] LengthSymbol = new byte[MaxMatch + 1];

    static DeflateWriter()
    {
        for (int s = 0; s < 288; s++)
        {
            (int code, int bits) = s switch
            {
                < 144 => (0x30 + s, 8),
                < 256 => (0x190 + s - 144, 9),
                < 280 => (s - 256, 7),
                _ => (0xC0 + s - 280, 8),
            };
            LiteralCode[s] = (ushort)Reverse(code, bits);
            LiteralBits[s] = (byte)bits;
        }
        for (int d = 0; d < 30; d++) DistanceCode[d] = (byte)Reverse(d, 5);
        for (int c = 0; c < LengthBase.Length; c++)
        {
            int end = c + 1 < LengthBase.Length ? LengthBase[c + 1] : MaxMatch + 1;
            for (int len = LengthBase[c]; len < end && len <= MaxMatch; len++) LengthSymbol[len] = (byte)c;
        }
        // 258 has a code of its own (285), not the long end of 284's range.
        LengthSymbol[MaxMatch] = 28;
    }

    private static int Reverse(int code, int bits)
    {
        int r = 0;
        for (int i = 0; i < bits; i++) r |= ((code >> i) & 1) << (bits - 1 - i);
        return r;
    }

    private readonly int[] _head = new int[1 << HashBits];
    private readonly int[] _previous = new int[Window];
    private ByteLog? _output;
    private ulong _bits;
    private int _bitCount;

    /// <summary>Appends <paramref name="data"/>, deflated, to <paramref name="output"/>; allocates nothing once the output has room.</summary>
    public void Pack(ReadOnlySpan<byte> data, ByteLog output)
    {
        _output = output;
        _bits = 0;
        _bitCount = 0;
        Array.Fill(_head, -1);
        // One final block with the fixed codes: BFINAL = 1, BTYPE = 01.
        Put(1, 1);
        Put(1, 2);
        int n = data.Length;
        int at = 0;
        while (at < n)
        {
            int length = 0, distance = 0;
            if (at + MinMatch <= n) FindMatch(data, at, out length, out distance);
            if (length >= MinMatch)
            {
                PutMatch(length, distance);
                // Every place inside the match goes into the chains too, so later repeats can start anywhere.
                int end = at + length;
                for (; at < end; at++)
                    if (at + MinMatch <= n) Insert(data, at);
            }
            else
            {
                PutSymbol(data[at]);
                if (at + MinMatch <= n) Insert(data, at);
                at++;
            }
        }
        PutSymbol(256);
        if (_bitCount > 0) Put(0, 8 - _bitCount);
        _output = null;
    }

    private static int Hash(ReadOnlySpan<byte> data, int at) =>
        (int)(((uint)(data[at] | data[at + 1] << 8 | data[at + 2] << 16) * 2654435761u) >> (32 - HashBits));

    private void Insert(ReadOnlySpan<byte> data, int at)
    {
        int h = Hash(data, at);
        _previous[at & WindowMask] = _head[h];
        _head[h] = at;
    }

    // The longest earlier repeat of the bytes at `at` within the window (the nearest of equal ones), if any.
    private void FindMatch(ReadOnlySpan<byte> data, int at, out int bestLength, out int bestDistance)
    {
        bestLength = 0;
        bestDistance = 0;
        int limit = Math.Min(MaxMatch, data.Length - at);
        int candidate = _head[Hash(data, at)];
        for (int chain = 0; chain < MaxChain && candidate >= 0 && at - candidate <= Window - 1; chain++)
        {
            if (data[candidate + bestLength] == data[at + bestLength] || bestLength == 0)
            {
                int len = data.Slice(candidate, limit).CommonPrefixLength(data.Slice(at, limit));
                if (len > bestLength)
                {
                    bestLength = len;
                    bestDistance = at - candidate;
                    if (len == limit) break;
                }
            }
            int next = _previous[candidate & WindowMask];
            // Chains only ever lead back; anything else is a slot written over by a later place.
            if (next >= candidate) break;
            candidate = next;
        }
        if (bestLength < MinMatch) bestLength = 0;
    }

    private void PutMatch(int length, int distance)
    {
        int code = LengthSymbol[length];
        PutSymbol(257 + code);
        if (LengthExtra[code] > 0) Put((uint)(length - LengthBase[code]), LengthExtra[code]);
        int d = DistanceBase.Length - 1;
        while (DistanceBase[d] > distance) d--;
        Put(DistanceCode[d], 5);
        if (DistanceExtra[d] > 0) Put((uint)(distance - DistanceBase[d]), DistanceExtra[d]);
    }

    private void PutSymbol(int symbol) => Put(LiteralCode[symbol], LiteralBits[symbol]);

    private void Put(uint value, int count)
    {
        _bits |= (ulong)value << _bitCount;
        _bitCount += count;
        while (_bitCount >= 8)
        {
            _output!.Byte((int)(_bits & 0xFF));
            _bits >>= 8;
            _bitCount -= 8;
        }
    }
}
