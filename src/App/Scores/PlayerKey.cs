using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using NSec.Cryptography;
using Platform;
using Key = NSec.Cryptography.Key;

namespace App.Scores;

/// <summary>
/// This install's identity on the score service: an Ed25519 key pair made at its first run with a service and kept
/// in <see cref="FileName"/> beside the preference file, readable by its owner only. The file holds a short magic,
/// the 32-byte private seed and the public key it makes, so a damaged file is told from a good one (the public key
/// made from the seed must match). The private key never leaves this class: nothing logs or shows it.
/// </summary>
public sealed class PlayerKey : IDisposable
{
    public const string FileName = "player.key";

    private const int SeedBytes = 32, PublicBytes = 32;
    private static ReadOnlySpan<byte> Magic => "SRK1"u8;
    private static int FileBytes => Magic.Length + SeedBytes + PublicBytes;

    /// <summary>The prefix the service puts before the recording's bytes when it checks a run's signature.</summary>
    private static ReadOnlySpan<byte> RunPrefix => "StreetRunner run v1\n"u8;

    private static readonly SignatureAlgorithm Ed25519 = SignatureAlgorithm.Ed25519;
    private readonly Key _key;

    private PlayerKey(Key key)
    {
        _key = key;
        publicKey = key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
        publicText = Base64Url.EncodeToString(publicKey);
    }

    /// <summary>The public key, raw (32 bytes).</summary>
    public byte[] publicKey { get; }

    /// <summary>The public key as the service writes it in headers and paths: unpadded base64url.</summary>
    public string publicText { get; }

    /// <summary>Four digits drawn from the public key, for a default name that differs between installs.</summary>
    public int fourDigits => (int)(BinaryPrimitives.ReadUInt32LittleEndian(publicKey) % 10000);

    /// <summary>The signature the service asks of a run: over the run prefix and the recording file's bytes, exactly as sent.</summary>
    public byte[] SignRun(ReadOnlySpan<byte> recording)
    {
        var message = new byte[RunPrefix.Length + recording.Length];
        RunPrefix.CopyTo(message);
        recording.CopyTo(message.AsSpan(RunPrefix.Length));
        return Ed25519.Sign(_key, message);
    }

    /// <summary>
    /// The key kept in <paramref name="folder"/>, or a new one made and kept there when there is none. A file that
    /// cannot be read or is damaged is set aside (kept for a bug report) with one line in <paramref name="log"/>, and a
    /// new key made. Null, with one line, when no key can be kept: the game then plays without the service.
    /// </summary>
    public static PlayerKey? LoadOrMake(string folder, Action<string> log, Action<string>? note = null)
    {
        string path = Path.Combine(folder, FileName);
        bool read = SafeFile.TryRead(path, 4096, out byte[] bytes, out string? problem, out var failure);
        if (read)
        {
            var kept = FromFile(bytes);
            CryptographicOperations.ZeroMemory(bytes);
            if (kept is not null)
            {
                KeepPrivate(path, log);
                return kept;
            }
            problem = "is damaged";
        }
        if (failure != SafeFile.ReadFailure.Missing)
        {
            if (!SafeFile.TryMoveAside(path, out string aside, out string? why))
            {
                log("The player key file " + TextExcerpt.Of(path, 200) + " " + problem + " and cannot be set aside (" + why + "); runs are not sent this time.");
                return null;
            }
            log("The player key file " + TextExcerpt.Of(path, 200) + " " + problem + "; it was kept as " + TextExcerpt.Of(aside, 240) + " and a new key is made.");
        }
        return Make(path, log, note ?? log);
    }

    private static PlayerKey? Make(string path, Action<string> log, Action<string> note)
    {
        var key = Key.Create(Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        var made = new PlayerKey(key);
        byte[] file = new byte[FileBytes];
        try
        {
            Magic.CopyTo(file);
            byte[] seed = key.Export(KeyBlobFormat.RawPrivateKey);
            seed.CopyTo(file, Magic.Length);
            CryptographicOperations.ZeroMemory(seed);
            made.publicKey.CopyTo(file, Magic.Length + SeedBytes);
            if (!SafeFile.TryReplacePrivately(path, file, out string? why))
            {
                log("The player key could not be kept in " + TextExcerpt.Of(path, 200) + " (" + why + "); runs are not sent this time.");
                made.Dispose();
                return null;
            }
        }
        finally
        {
            CryptographicOperations.ZeroMemory(file);
        }
        note("A new player key was made: " + made.publicText);
        return made;
    }

    private static PlayerKey? FromFile(byte[] bytes)
    {
        if (bytes.Length != FileBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
        if (!Key.TryImport(Ed25519, bytes.AsSpan(Magic.Length, SeedBytes), KeyBlobFormat.RawPrivateKey, out Key? key) || key is null) return null;
        var kept = new PlayerKey(key);
        if (kept.publicKey.AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + SeedBytes, PublicBytes))) return kept;
        kept.Dispose();
        return null;
    }

    // A file copied in from elsewhere may be open to others: it is closed to them before the key is used.
    private static void KeepPrivate(string path, Action<string> log)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~SafeFile.OwnerOnly) == 0) return;
            File.SetUnixFileMode(path, SafeFile.OwnerOnly);
            log("The player key file " + TextExcerpt.Of(path, 200) + " could be read by others; it is now the owner's only.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("The player key file " + TextExcerpt.Of(path, 200) + " may be readable by others and its permissions could not be changed (" + TextExcerpt.OneLine(e.Message) + ").");
        }
    }

    public void Dispose() => _key.Dispose();
}
