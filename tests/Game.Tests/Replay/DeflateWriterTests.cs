/*
 * Packs byte arrays chosen for the edges of the deflate format with DeflateWriter, unpacks them
 * with DeflateStream and compares the bytes. Input builds each array from its name, so the
 * theory's data stays a list of readable strings.
 */
using System.IO.Compression;

namespace Game.Tests;

/// <summary>The recordings' own deflate packing, read back by the runtime's reader as every recording is.</summary>
public class DeflateWriterTests
{
    public static TheoryData<string> Inputs => new()
    {
        "empty", "one byte", "two bytes", "a run of one byte past the longest match", "every byte value",
        "noise past the window", "a period of 9 over 100 KB", "noise repeated from far back", "matches of every length",
    };

    private static byte[] Input(string name)
    {
        // The fixed seed makes the noise the same on each call, so a failure repeats.
        var random = new Random(7);
        byte[] Noise(int n)
        {
            var b = new byte[n];
            random.NextBytes(b);
            return b;
        }
        switch (name)
        {
            case "empty": return [];
            case "one byte": return [42];
            case "two bytes": return [1, 2];
            // A deflate match covers at most 258 bytes, so 10,000 equal bytes need many matches in
            // a row.
            case "a run of one byte past the longest match": return Enumerable.Repeat((byte)7, 10_000).ToArray();
            case "every byte value": return Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
            case "noise past the window": return Noise(70_000);
            case "a period of 9 over 100 KB": return Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7919 % 9)).ToArray();
            case "noise repeated from far back":
                // Deflate reaches back at most 32,768 bytes. The second copy starts 20,000 +
                // 12,767 = 32,767 after the first, just within reach; the third starts 60,000
                // after the second, out of reach.
                var part = Noise(20_000);
                // The second copy lies 32,767 bytes back at most in places and farther in others.
                return [.. part, .. Noise(12_767), .. part, .. Noise(40_000), .. part];
            default:
                var parts = new List<byte>();
                var seed = Noise(300);
                // Prefixes of 1 to 300 bytes cross both match limits, 3 and 258. Three bytes of
                // noise after each one keep neighbouring prefixes from running together.
                for (int len = 1; len <= 300; len++)
                {
                    parts.AddRange(seed.AsSpan(0, len).ToArray());
                    parts.AddRange(Noise(3));
                }
                return parts.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void WhatItPacksTheRuntimesReaderUnpacksToTheSameBytes(string name)
    {
        var data = Input(name);
        var packed = new ByteLog(16);
        var writer = new DeflateWriter();
        // A writer is used again and again: the second packing starts from nothing the first left behind.
        writer.Pack(Input("noise past the window"), new ByteLog(16));
        writer.Pack(data, packed);

        using var z = new DeflateStream(new MemoryStream(packed.written.ToArray()), CompressionMode.Decompress);
        var back = new MemoryStream();
        z.CopyTo(back);
        Assert.Equal(data, back.ToArray());
        // A correct round trip could still come from storing bytes unpacked, so repetitive inputs
        // must also shrink: 10,000 bytes to under 200, and 100,000 to under 2,000.
        if (name.StartsWith("a period", StringComparison.Ordinal) || name.StartsWith("a run", StringComparison.Ordinal))
            Assert.True(packed.length < data.Length / 50, name + " packs to " + packed.length + " bytes");
    }
}
