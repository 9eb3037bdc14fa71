using System.Security.Cryptography;
using Game;
using Platform;

namespace App.Scores;

/// <summary>
/// The runs waiting to reach the score service: one file per run in <see cref="FolderName"/> beside the preference
/// file, named by the hash of its bytes (so a run kept twice is one file), written under a unique name and renamed
/// into place as the game writes its files. A file leaves only when the service has answered for it; whatever is
/// here at a launch is sent then. Only files named as this class names them are read: nothing else in the folder
/// decides a path.
/// </summary>
public sealed class Outbox
{
    public const string FolderName = "outbox";
    public const string Extension = ".srr";

    /// <summary>Hex digits of the hash kept in a name: 128 bits, more than enough to keep runs apart.</summary>
    private const int NameDigits = 32;

    public Outbox(string dataFolder) => folder = Path.Combine(dataFolder, FolderName);

    public string folder { get; }

    /// <summary>The file name a run's bytes are kept under.</summary>
    public static string NameFor(ReadOnlySpan<byte> bytes) =>
        Convert.ToHexStringLower(SHA256.HashData(bytes))[..NameDigits] + Extension;

    /// <summary>Keeps a run; its file name, or null with <paramref name="problem"/> when it could not be written.</summary>
    public string? Add(byte[] bytes, out string? problem)
    {
        string name = NameFor(bytes);
        return SafeFile.TryReplace(Path.Combine(folder, name), bytes, out problem) ? name : null;
    }

    /// <summary>The names of the runs waiting, oldest first (by the time they were written).</summary>
    public List<string> Pending()
    {
        var found = new List<(string name, DateTime written)>();
        try
        {
            if (!Directory.Exists(folder)) return [];
            foreach (string path in Directory.EnumerateFiles(folder, "*" + Extension))
            {
                string name = Path.GetFileName(path);
                if (IsOurs(name)) found.Add((name, File.GetLastWriteTimeUtc(path)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing to send now; the next look may do better.
        }
        found.Sort((a, b) => a.written != b.written ? a.written.CompareTo(b.written) : string.CompareOrdinal(a.name, b.name));
        return found.ConvertAll(f => f.name);
    }

    public int Count() => Pending().Count;

    /// <summary>A kept run's bytes; false with one line when it cannot be read (it stays, to be tried again).</summary>
    public bool TryRead(string name, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = "is not a name the outbox gives";
        if (!IsOurs(name)) return false;
        return SafeFile.TryRead(Path.Combine(folder, name), RunRecording.MaxFileBytes, out bytes, out problem, out _);
    }

    /// <summary>The service has answered for this run: it leaves the outbox.</summary>
    public void Remove(string name)
    {
        if (!IsOurs(name)) return;
        try { File.Delete(Path.Combine(folder, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* sent again next time: the service keeps one entry */ }
    }

    /// <summary>Temporary files a killed writer left here; only the copy of the game that owns the folder calls this.</summary>
    public void RemoveLeftovers()
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string path in Directory.EnumerateFiles(folder, "*" + Extension + ".*.tmp"))
                try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsOurs(string name)
    {
        if (name.Length != NameDigits + Extension.Length || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        for (int i = 0; i < NameDigits; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }
}
