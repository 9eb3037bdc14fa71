using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Reading and writing the game's files without being tricked by what sits at a path: only regular files under
/// a size limit are read (a FIFO would block for ever, /dev/zero never ends); writes go to a uniquely named
/// temporary file created exclusively and renamed into place, so no write follows a link at the temporary name
/// and the file holds either its old or its new content. <see cref="TryWriteAtomically"/> updates a link at the
/// destination at its target (the preference file may be kept elsewhere on purpose); <see cref="TryReplace"/>
/// replaces the link itself and never writes through it (files the game makes anew each time).
/// Problems come back as one short line (what the path is and why it was refused), never as an exception.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What lies at a path, as far as reading it is concerned.</summary>
    /// <remarks><see cref="Kind.Denied"/>: the system would not say (a folder on the way is closed to this user).</remarks>
    public enum Kind { Missing, Regular, Directory, Fifo, Device, Socket, Other, Denied }

    /// <summary>Why <see cref="TryRead"/> read nothing.</summary>
    public enum ReadFailure
    {
        None,
        Missing,

        /// <summary>Something other than a regular file stands there.</summary>
        NotAFile,

        /// <summary>A regular file past the size limit.</summary>
        TooLarge,

        /// <summary>There, but it could not be opened or read (permissions, an I/O error): nothing is known of its content.</summary>
        Unreadable,
    }

    /// <summary>Largest preference or pattern file the game reads.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>What <paramref name="path"/> is, links followed; its size in bytes when it is a regular file.</summary>
    public static Kind KindOf(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out uint mode, out ulong bytes, out bool missing))
        {
            if (missing) return Kind.Missing;
            if (mode == DeniedMode) return Kind.Denied;
            size = (long)Math.Min(bytes, long.MaxValue);
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                0x1000 => Kind.Fifo,
                0x2000 or 0x6000 => Kind.Device,
                0xC000 => Kind.Socket,
                _ => Kind.Other,
            };
        }
        // Elsewhere the runtime's view has to do: it tells directories and devices apart from files.
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            if (Directory.Exists(info.FullName)) return Kind.Directory;
            if (!info.Exists) return Kind.Missing;
            if ((info.Attributes & FileAttributes.Device) != 0) return Kind.Device;
            size = info.Length;
            return Kind.Regular;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return Kind.Other;
        }
    }

    /// <summary>Why <paramref name="path"/> cannot be read as a file of at most <paramref name="maxBytes"/>, or null when it can (or is missing).</summary>
    public static string? RefusalToRead(string path, long maxBytes, out Kind kind)
    {
        kind = KindOf(path, out long size);
        return kind switch
        {
            Kind.Missing or Kind.Regular when size <= maxBytes => null,
            Kind.Denied => Denied,
            Kind.Regular => "is " + Megabytes(size) + ", more than the " + Megabytes(maxBytes) + " allowed",
            _ => NotAFile(kind),
        };
    }

    /// <summary>Why <paramref name="path"/> cannot be written as a file, or null when it can: something that is not a regular file already stands there.</summary>
    public static string? RefusalToWrite(string path)
    {
        var kind = KindOf(path, out _);
        return kind is Kind.Missing or Kind.Regular ? null : kind == Kind.Denied ? Denied : NotAFile(kind);
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. False with <paramref name="problem"/> set
    /// (the path is not named) when it is missing, is not a regular file, is too large or cannot be read.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] bytes, out string? problem, out bool missing)
    {
        bool read = TryRead(path, maxBytes, out bytes, out problem, out ReadFailure failure);
        missing = failure == ReadFailure.Missing;
        return read;
    }

    /// <summary>As <see cref="TryReadAll"/>, telling why nothing was read: a file that could not be opened is not a damaged one.</summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string? problem, out ReadFailure failure)
    {
        bytes = [];
        problem = RefusalToRead(path, maxBytes, out var kind);
        failure = kind switch
        {
            _ when problem is null => ReadFailure.None,
            Kind.Regular => ReadFailure.TooLarge,
            Kind.Denied => ReadFailure.Unreadable,
            _ => ReadFailure.NotAFile,
        };
        if (problem is not null) return false;
        if (kind == Kind.Missing)
        {
            failure = ReadFailure.Missing;
            problem = "not found";
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // Read no more than the limit allows, even if the file grows while it is read.
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    failure = ReadFailure.TooLarge;
                    problem = "is more than the " + Megabytes(maxBytes) + " allowed";
                    return false;
                }
            }
            bytes = buffer.ToArray();
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            failure = ReadFailure.Missing;
            problem = "not found";
            return false;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            failure = ReadFailure.Unreadable;
            // The runtime's words for a refused open name the path again; the caller names it already.
            problem = e is UnauthorizedAccessException ? Denied : "cannot be read (" + TextExcerpt.OneLine(e.Message) + ")";
            return false;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> (at its target, when it is a link) with <paramref name="content"/>:
    /// written to a new, uniquely named file beside it, flushed to disk, then renamed over it. Its folder is made
    /// when missing unless <paramref name="makeFolder"/> is false. False with a one-line <paramref name="problem"/>
    /// when that fails; the old file is then untouched.
    /// </summary>
    public static bool TryWriteAtomically(string path, ReadOnlySpan<byte> content, out string? problem, bool makeFolder = true) =>
        TryWrite(path, content, followLink: true, makeFolder, out problem);

    /// <summary>
    /// Replaces whatever file or link stands at <paramref name="path"/> with <paramref name="content"/>, as
    /// <see cref="TryWriteAtomically"/> does but without ever writing through a link: a link there is replaced by the
    /// new file and its target is left as it was. Something else that is not a regular file (a directory, a FIFO)
    /// is refused.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> content, out string? problem) =>
        TryWrite(path, content, followLink: false, makeFolder: true, out problem);

    /// <summary>
    /// As <see cref="TryReplace"/> for a secret: on Unix the new file is created readable and writable by its owner
    /// only (0600) before a byte is written, so the secret is never in a file others may open, even for a moment.
    /// </summary>
    public static bool TryReplacePrivately(string path, ReadOnlySpan<byte> content, out string? problem) =>
        TryWrite(path, content, followLink: false, makeFolder: true, out problem, ownerOnly: true);

    /// <summary>Read and write for the owner, nothing for anyone else.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static bool TryWrite(string path, ReadOnlySpan<byte> content, bool followLink, bool makeFolder, out string? problem, bool ownerOnly = false)
    {
        problem = null;
        string? tempPath = null;
        try
        {
            string target = followLink ? FinalTarget(path) : Path.GetFullPath(path);
            // The rename puts the new file in a link's place, so a link is no obstacle when it is not followed.
            string? refusal = !followLink && IsLink(target) ? null : RefusalToWrite(target);
            if (refusal is not null)
            {
                problem = refusal;
                return false;
            }
            string? directory = Path.GetDirectoryName(target);
            if (makeFolder && !string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            using (var stream = CreateUniqueTemp(target, out tempPath, ownerOnly))
            {
                stream.Write(content);
                // Without this the rename can reach the disk before the data does, and a power cut
                // would leave an empty file where the old good one used to be.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, target, overwrite: true);
            tempPath = null;
            return true;
        }
        catch (Exception e) when (IsIoFailure(e) || e is ArgumentException)
        {
            problem = TextExcerpt.OneLine(e.Message);
            return false;
        }
        finally
        {
            if (tempPath is not null) TryDelete(tempPath);
        }
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (IsIoFailure(e) || e is ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The path a write lands on: the final target when <paramref name="path"/> is a link, else the path itself.</summary>
    public static string FinalTarget(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is null) return full;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return full;
        }
    }

    /// <summary>
    /// A new file beside <paramref name="target"/> under a name no one else has used, created exclusively (so
    /// a link or file already at that name is never opened). Its name is "target.XXXXXXXX.tmp".
    /// </summary>
    public static FileStream CreateUniqueTemp(string target, out string tempPath, bool ownerOnly = false)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 4096 };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        for (int attempt = 0; ; attempt++)
        {
            tempPath = TempNameFor(target);
            try
            {
                return new FileStream(tempPath, options);
            }
            catch (IOException) when (attempt < 16 && (File.Exists(tempPath) || new FileInfo(tempPath).LinkTarget is not null))
            {
                // Someone has that name already: draw another.
            }
        }
    }

    /// <summary>Removes temporary files a killed writer left beside <paramref name="target"/>; only call it while holding the file's lock.</summary>
    public static void RemoveLeftoverTemps(string target)
    {
        try
        {
            string? dir = Path.GetDirectoryName(target);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            string name = Path.GetFileName(target);
            foreach (string leftover in Directory.EnumerateFiles(dir, name + ".*.tmp"))
            {
                if (Path.GetFileName(leftover).Length == name.Length + 1 + 8 + 4) TryDelete(leftover);
            }
            TryDelete(target + ".tmp");
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Leftovers are harmless: loading never reads them.
        }
    }

    /// <summary>One line for a refusal: the file kind in words.</summary>
    public static string NotAFile(Kind kind) => kind switch
    {
        Kind.Directory => "is a directory, not a file",
        Kind.Fifo => "is a FIFO (named pipe), not a regular file",
        Kind.Device => "is a device, not a regular file",
        Kind.Socket => "is a socket, not a regular file",
        _ => "is not a regular file",
    };

    internal static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    // Eight hex digits from the system's secure random source. A new GUID's first eight digits are all random and
    // come straight from the kernel, whereas the cryptography library's generator loads OpenSSL: a machine without
    // it (a bare arm64 board, a slim container) aborted the game at its first save.
    private static string TempNameFor(string target) =>
        target + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsIoFailure(e)) { /* a stale temporary file is harmless */ }
    }

    private static string Megabytes(long bytes) =>
        bytes >= 1024 * 1024
            ? (bytes / (1024.0 * 1024.0)).ToString(bytes % (1024 * 1024) == 0 ? "0" : "0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB"
            : bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    // statx's buffer has the same layout on every Linux architecture, unlike struct stat.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int Enoent = 2, Enotdir = 20, Eacces = 13;

    // Not a file type statx can report: the mode this code gives a path the system would not describe.
    private const uint DeniedMode = 0xFFFF_FFFF;

    private const string Denied = "cannot be opened (permission denied)";

    private static unsafe bool TryStatx(string path, out uint mode, out ulong size, out bool missing)
    {
        mode = 0;
        size = 0;
        missing = false;
        byte* buffer = stackalloc byte[256];
        int rc;
        try
        {
            rc = statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is Enoent or Enotdir)
            {
                missing = true;
                return true;
            }
            if (errno == Eacces)
            {
                // Left to the runtime this would read as missing, and a missing file is one the game writes anew.
                mode = DeniedMode;
                return true;
            }
            return false;
        }
        mode = *(ushort*)(buffer + 0x1C);
        size = *(ulong*)(buffer + 0x28);
        return true;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
