using System.Buffers.Binary;

namespace Game;

/// <summary>
/// Bytes appended at the end of a buffer made ahead of time: whole numbers as variable-length (7 bits a byte),
/// little-endian floats and ints. It grows by doubling only when full, so appending allocates nothing in a run
/// of ordinary length.
/// </summary>
public sealed class ByteLog
{
    private byte[] _bytes;

    public ByteLog(int capacity) => _bytes = new byte[Math.Max(16, capacity)];

    public int length { get; private set; }

    public ReadOnlySpan<byte> written => _bytes.AsSpan(0, length);

    /// <summary>The bytes written so far, for filling in what could only be known at the end (a header's length and checksum).</summary>
    public Span<byte> writable => _bytes.AsSpan(0, length);

    /// <summary>Appends <paramref name="count"/> zero bytes, a place to fill in later.</summary>
    public void Zeros(int count)
    {
        Ensure(count);
        _bytes.AsSpan(length, count).Clear();
        length += count;
    }

    public void Clear() => length = 0;

    public void Byte(int b)
    {
        Ensure(1);
        _bytes[length++] = (byte)b;
    }

    public void VarUInt(uint v)
    {
        Ensure(5);
        while (v >= 0x80)
        {
            _bytes[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[length++] = (byte)v;
    }

    /// <summary>A signed number, small either side of 0 in few bytes.</summary>
    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    public void Int(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(length), v);
        length += 4;
    }

    public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

    public void Double(double v)
    {
        long bits = BitConverter.DoubleToInt64Bits(v);
        Int((int)bits);
        Int((int)(bits >> 32));
    }

    public void Bytes(ReadOnlySpan<byte> data)
    {
        Ensure(data.Length);
        data.CopyTo(_bytes.AsSpan(length));
        length += data.Length;
    }

    /// <summary>A text as UTF-8, at most <paramref name="maxBytes"/> of it (cut on a character's boundary); allocates nothing.</summary>
    public void Text(string s, int maxBytes)
    {
        var utf8 = System.Text.Encoding.UTF8;
        int whole = utf8.GetByteCount(s);
        int chars = s.Length;
        // Shorten by characters until the text fits, so a cut never splits one.
        while (whole > maxBytes && chars > 0)
        {
            chars--;
            if (chars > 0 && char.IsLowSurrogate(s[chars]) && char.IsHighSurrogate(s[chars - 1])) chars--;
            whole = utf8.GetByteCount(s.AsSpan(0, chars));
        }
        VarUInt((uint)whole);
        Ensure(whole);
        utf8.GetBytes(s.AsSpan(0, chars), _bytes.AsSpan(length));
        length += whole;
    }

    private void Ensure(int more)
    {
        if (length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, length + more));
    }
}

/// <summary>
/// Reads what a <see cref="ByteLog"/> wrote. Reading past the end gives zeros and sets <see cref="truncated"/>, so a
/// short file is reported once, by the caller, instead of failing at each read. Every length is measured against
/// what is left rather than added to the position, so no length a file claims can overflow the arithmetic.
/// </summary>
public sealed class ByteReader
{
    private readonly byte[] _bytes;
    private readonly int _start, _end;

    public ByteReader(byte[] bytes, int start, int end)
    {
        _bytes = bytes;
        _end = Math.Clamp(end, 0, bytes.Length);
        _start = Math.Clamp(start, 0, _end);
        position = _start;
    }

    /// <summary>Back to where the reader began, for reading the same bytes again without a new reader.</summary>
    public void Rewind()
    {
        position = _start;
        truncated = false;
    }

    public int position { get; private set; }
    public bool truncated { get; private set; }
    public bool atEnd => position >= _end;

    /// <summary>Bytes left to read.</summary>
    public int remaining => _end - position;

    public int Byte()
    {
        if (position >= _end) { truncated = true; return 0; }
        return _bytes[position++];
    }

    public uint VarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            int b = Byte();
            if (truncated) return 0;
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        truncated = true;
        return 0;
    }

    public int VarInt()
    {
        uint z = VarUInt();
        return (int)(z >> 1) ^ -(int)(z & 1);
    }

    public int Int()
    {
        if (remaining < 4) { truncated = true; position = _end; return 0; }
        int v = BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(position));
        position += 4;
        return v;
    }

    public float Float() => BitConverter.Int32BitsToSingle(Int());

    public double Double()
    {
        uint low = (uint)Int();
        long high = Int();
        return BitConverter.Int64BitsToDouble((high << 32) | low);
    }

    /// <summary>A block of <paramref name="count"/> bytes, or an empty one (and truncated) when the data ends first.</summary>
    public byte[] Bytes(int count)
    {
        if (count < 0 || count > remaining) { truncated = true; position = _end; return []; }
        var b = _bytes.AsSpan(position, count).ToArray();
        position += count;
        return b;
    }

    /// <summary>Passes over <paramref name="count"/> bytes (truncated when fewer are left).</summary>
    public void Skip(int count)
    {
        if (count < 0 || count > remaining) { truncated = true; position = _end; return; }
        position += count;
    }

    public string Text(int maxBytes)
    {
        uint n = VarUInt();
        if (n > (uint)Math.Max(0, maxBytes)) { truncated = true; return ""; }
        return System.Text.Encoding.UTF8.GetString(Bytes((int)n));
    }
}
