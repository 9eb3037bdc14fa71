using System.Buffers.Text;
using System.Text;
using NSec.Cryptography;

namespace Server;

/// <summary>
/// Ed25519 signatures of players' requests. Each kind of request is signed with a context prefix of its own, so a
/// signature made for one kind never verifies as another.
/// </summary>
public static class Signatures
{
    /// <summary>Signed before a run's recording bytes: the message is this prefix, then the recording file as sent.</summary>
    public static ReadOnlySpan<byte> RunContext => "StreetRunner run v1\n"u8;

    /// <summary>Signed before a name change: then the key (base64url), a line feed, the Unix time in seconds, a line feed and the name (UTF-8).</summary>
    public static ReadOnlySpan<byte> NameContext => "StreetRunner name v1\n"u8;

    public const int KeyBytes = 32, SignatureBytes = 64;

    private static readonly SignatureAlgorithm Ed25519 = SignatureAlgorithm.Ed25519;

    public static byte[] RunMessage(ReadOnlySpan<byte> recording)
    {
        var m = new byte[RunContext.Length + recording.Length];
        RunContext.CopyTo(m);
        recording.CopyTo(m.AsSpan(RunContext.Length));
        return m;
    }

    public static byte[] NameMessage(string keyText, long unixSeconds, string name)
    {
        var rest = Encoding.UTF8.GetBytes(keyText + "\n" + unixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + name);
        var m = new byte[NameContext.Length + rest.Length];
        NameContext.CopyTo(m);
        rest.CopyTo(m, NameContext.Length);
        return m;
    }

    /// <summary>True when <paramref name="signature"/> is <paramref name="key"/>'s over exactly <paramref name="message"/>.</summary>
    public static bool Verify(byte[] key, byte[] signature, byte[] message)
    {
        if (key.Length != KeyBytes || signature.Length != SignatureBytes) return false;
        if (!PublicKey.TryImport(Ed25519, key, KeyBlobFormat.RawPublicKey, out var publicKey) || publicKey is null) return false;
        return Ed25519.Verify(publicKey, message, signature);
    }

    /// <summary>Unpadded base64url, as keys and signatures travel; null when <paramref name="text"/> is not that or not <paramref name="bytes"/> long.</summary>
    public static byte[]? FromText(string? text, int bytes)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 200) return null;
        try
        {
            var b = Base64Url.DecodeFromChars(text);
            return b.Length == bytes && Base64Url.EncodeToString(b) == text ? b : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static string ToText(byte[] bytes) => Base64Url.EncodeToString(bytes);
}
