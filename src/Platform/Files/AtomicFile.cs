using System.Runtime.InteropServices;
using System.Text;

namespace Platform;

/// <summary>
/// One file the game writes again and again (the preference file, a kept run), written as <see cref="SafeFile"/>
/// writes: a new, uniquely named temporary file beside it, created exclusively, flushed to disk and renamed into
/// place. Its path and its temporary name are kept as bytes made once, so on Linux an ordinary write goes straight
/// to the system and allocates nothing (a run's end writes several of these, run after run). Anything out of the
/// ordinary (a link at the path, a missing folder, a failed call, another system) takes SafeFile's own path,
/// which handles it and explains a failure in one line.
/// </summary>
public sealed partial class AtomicFile
{
    private readonly bool _followLink;
    private readonly bool _ownerOnly;

    // The path, then room for ".XXXXXXXX.tmp" and the terminating zero the system calls want.
    private readonly byte[] _target;
    private readonly byte[] _temp;
    private readonly int _targetLength;

    private const int TempSuffixLength = 1 + 8 + 4;

    /// <param name="path">The file.</param>
    /// <param name="followLink">As <see cref="SafeFile.TryWriteAtomically"/> (a link there is written at its target) when true; as <see cref="SafeFile.TryReplace"/> (the link itself is replaced) when false.</param>
    /// <param name="ownerOnly">As <see cref="SafeFile.TryReplacePrivately"/>: the new file is readable by its owner only.</param>
    public AtomicFile(string path, bool followLink, bool ownerOnly = false)
    {
        this.path = path;
        _followLink = followLink;
        _ownerOnly = ownerOnly;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (ArgumentException)
        {
            // Not a path the system takes: every write goes the general way and reports why.
            full = "";
        }
        _targetLength = Encoding.UTF8.GetByteCount(full);
        _target = new byte[_targetLength + 1];
        Encoding.UTF8.GetBytes(full, _target);
        _temp = new byte[_targetLength + TempSuffixLength + 1];
        _target.AsSpan(0, _targetLength).CopyTo(_temp);
        // A zero inside the path would cut it short at the system's door.
        direct = OperatingSystem.IsLinux() && _targetLength > 0 && _target.AsSpan(0, _targetLength).IndexOf((byte)0) < 0;
    }

    public string path { get; }

    /// <summary>Ordinary writes go straight to the system (Linux, and a path it can take as it is).</summary>
    internal bool direct { get; private set; }

    /// <summary>Replaces the file with <paramref name="content"/>; false with a one-line <paramref name="problem"/> when that fails, the old file then untouched.</summary>
    public bool TryWrite(ReadOnlySpan<byte> content, out string? problem)
    {
        problem = null;
        if (direct && TryDirectly(content)) return true;
        if (_followLink) return SafeFile.TryWriteAtomically(path, content, out problem);
        return _ownerOnly ? SafeFile.TryReplacePrivately(path, content, out problem) : SafeFile.TryReplace(path, content, out problem);
    }

    private bool TryDirectly(ReadOnlySpan<byte> content)
    {
        try
        {
            return TryWriteDirectly(content);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system library without these calls: the general path from now on.
            direct = false;
            return false;
        }
    }

    // The ordinary case only: a regular file or nothing at the path, its folder there, every call succeeding.
    // Whatever else happens is left as it was found (the temporary file removed) for the general path to handle.
    private unsafe bool TryWriteDirectly(ReadOnlySpan<byte> content)
    {
        fixed (byte* target = _target)
        fixed (byte* temp = _temp)
        {
            if (!IsFileOrNothing(target)) return false;
            int fd = -1;
            for (int attempt = 0; attempt < 16 && fd < 0; attempt++)
            {
                NameTemp();
                fd = open(temp, OWrOnly | OCreat | OExcl | OCloExec, _ownerOnly ? 0x180 : 0x1B6);
                if (fd < 0 && Marshal.GetLastPInvokeError() != Eexist) return false;
            }
            if (fd < 0) return false;
            bool written = WriteAll(fd, content) && fsync(fd) == 0;
            written = close(fd) == 0 && written;
            if (written && rename(temp, target) == 0) return true;
            unlink(temp);
            return false;
        }
    }

    // Eight hex digits of a new GUID, which are random and come straight from the kernel (see SafeFile's names).
    private void NameTemp()
    {
        var suffix = _temp.AsSpan(_targetLength);
        suffix[0] = (byte)'.';
        Span<byte> hex = stackalloc byte[32];
        Guid.NewGuid().TryFormat(hex, out _, "N");
        hex[..8].CopyTo(suffix[1..]);
        ".tmp"u8.CopyTo(suffix[9..]);
        suffix[TempSuffixLength] = 0;
    }

    private static unsafe bool WriteAll(int fd, ReadOnlySpan<byte> content)
    {
        fixed (byte* start = content)
        {
            int done = 0;
            while (done < content.Length)
            {
                nint n = write(fd, start + done, content.Length - done);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Eintr) continue;
                    return false;
                }
                done += (int)n;
            }
            return true;
        }
    }

    // Whether the path itself (a link not followed) is a regular file or missing.
    private static unsafe bool IsFileOrNothing(byte* target)
    {
        byte* buffer = stackalloc byte[256];
        if (statx(AtFdCwd, target, AtSymlinkNoFollow, StatxType, buffer) != 0) return Marshal.GetLastPInvokeError() == Enoent;
        uint mode = *(ushort*)(buffer + 0x1C);
        return (mode & 0xF000) == 0x8000;
    }

    // Linux's numbers (the same on every architecture the game runs on for these flags).
    private const int OWrOnly = 0x1, OCreat = 0x40, OExcl = 0x80, OCloExec = 0x80000;
    private const int Enoent = 2, Eintr = 4, Eexist = 17;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int open(byte* path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int rename(byte* from, byte* to);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int unlink(byte* path);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int statx(int dirFd, byte* path, int flags, uint mask, byte* buffer);
}
