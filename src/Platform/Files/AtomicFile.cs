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
    private int _targetLength;

    // A file of a folder whose name changes (see InFolder): the folder's bytes with their separator, and the name.
    private readonly string? _folder;
    private readonly int _folderLength;
    private readonly char[] _name = [];
    private int _nameLength;
    private string? _path;

    private const int TempSuffixLength = 1 + 8 + 4;

    /// <param name="path">The file.</param>
    /// <param name="followLink">As <see cref="SafeFile.TryWriteAtomically"/> (a link there is written at its target) when true; as <see cref="SafeFile.TryReplace"/> (the link itself is replaced) when false.</param>
    /// <param name="ownerOnly">As <see cref="SafeFile.TryReplacePrivately"/>: the new file is readable by its owner only.</param>
    public AtomicFile(string path, bool followLink, bool ownerOnly = false)
    {
        _path = path;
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
        if (direct) BindCalls();
    }

    private static bool s_bound;

    // Each system call's stub binds to the library at its first call (some 32 bytes of garbage each): done once, with
    // calls on no file and an empty path that change nothing, when the first such file is made (the store's, at the
    // start) rather than in the frame of the first save.
    private static unsafe void BindCalls()
    {
        if (s_bound) return;
        s_bound = true;
        try
        {
            byte empty = 0;
            byte* buffer = stackalloc byte[256];
            _ = statx(AtFdCwd, &empty, AtSymlinkNoFollow, StatxType, buffer);
            _ = open(&empty, OWrOnly | OCreat | OExcl | OCloExec, 0);
            _ = write(-1, &empty, 0);
            _ = fsync(-1);
            _ = close(-1);
            _ = rename(&empty, &empty);
            _ = unlink(&empty);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Each file finds this out at its first write and goes the general way.
        }
    }

    /// <summary>The file; for a file of a folder, made as a string only when asked for (a message, the general path).</summary>
    public string path => _path ??= Path.Combine(_folder!, new string(_name, 0, _nameLength));

    /// <summary>
    /// A file in <paramref name="folder"/> whose name is set by <see cref="Rename"/> before each write, for files
    /// written under a new name now and then (a kept run's "run-12.srr"): the folder's bytes are made once and a name
    /// of up to <paramref name="longestName"/> characters is put after them, so such a write allocates nothing either.
    /// </summary>
    public static AtomicFile InFolder(string folder, int longestName, bool followLink) => new(folder, longestName, followLink);

    private AtomicFile(string folder, int longestName, bool followLink)
    {
        _followLink = followLink;
        _folder = folder;
        _name = new char[longestName];
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (ArgumentException)
        {
            full = "";
        }
        int folderBytes = Encoding.UTF8.GetByteCount(full);
        _folderLength = folderBytes + 1;
        // A name is written as UTF-8, at most three bytes a character.
        _target = new byte[_folderLength + 3 * longestName + 1];
        _temp = new byte[_target.Length + TempSuffixLength];
        Encoding.UTF8.GetBytes(full, _target);
        _target[folderBytes] = (byte)Path.DirectorySeparatorChar;
        foldersOk = OperatingSystem.IsLinux() && folderBytes > 0 && _target.AsSpan(0, folderBytes).IndexOf((byte)0) < 0;
        if (foldersOk) BindCalls();
    }

    private readonly bool foldersOk;

    /// <summary>Names the file of the folder the next writes go to; a name longer than the one given at the start is refused.</summary>
    public void Rename(ReadOnlySpan<char> name)
    {
        if (_folder is null) throw new InvalidOperationException("Only a file of a folder is renamed.");
        if (name.Length > _name.Length) throw new ArgumentException("The name is longer than this file's room for one.", nameof(name));
        name.CopyTo(_name);
        _nameLength = name.Length;
        _path = null;
        int bytes = Encoding.UTF8.GetBytes(name, _target.AsSpan(_folderLength));
        _targetLength = _folderLength + bytes;
        _target[_targetLength] = 0;
        _target.AsSpan(0, _targetLength).CopyTo(_temp);
        direct = foldersOk && bytes > 0 && name.IndexOfAny('\0', Path.DirectorySeparatorChar) < 0;
    }

    /// <summary>Ordinary writes go straight to the system (Linux, and a path it can take as it is).</summary>
    internal bool direct { get; private set; }

    /// <summary>Replaces the file with <paramref name="content"/>; false with a one-line <paramref name="problem"/> when that fails, the old file then untouched.</summary>
    public bool TryWrite(ReadOnlySpan<byte> content, out string? problem)
    {
        problem = null;
        if (_folder is not null && _nameLength == 0)
        {
            problem = "no file name was given";
            return false;
        }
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

    /// <summary>
    /// Removes the file straight away where writes go straight to the system (a regular file, or nothing there: true);
    /// false for anything else, which the caller removes its own way (or leaves).
    /// </summary>
    public unsafe bool TryRemoveDirectly()
    {
        if (!direct) return false;
        try
        {
            fixed (byte* target = _target)
            {
                if (!IsFileOrNothing(target)) return false;
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    if (unlink(target) == 0) return true;
                    int e = Marshal.GetLastSystemError();
                    if (e == Enoent) return true;
                    if (!MayBeOverwritten(e)) return false;
                }
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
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
                if (fd < 0 && Marshal.GetLastSystemError() is int e && e != Eexist && !MayBeOverwritten(e)) return false;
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
                    if (Marshal.GetLastSystemError() == Eintr) continue;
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
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (statx(AtFdCwd, target, AtSymlinkNoFollow, StatxType, buffer) == 0)
            {
                uint mode = *(ushort*)(buffer + 0x1C);
                return (mode & 0xF000) == 0x8000;
            }
            int e = Marshal.GetLastSystemError();
            if (e == Enoent) return true;
            if (!MayBeOverwritten(e)) return false;
        }
        return false;
    }

    // errno is read once the call is back in managed code, and on the way back the runtime may have stopped the
    // thread for a collection other threads asked for: its own waits, interrupted or timed out, write errno. Only
    // such a wait leaves these values after these calls, so the call is made again rather than the write sent the
    // general way (which allocates) on a misread; in a busy process that happened in a frame now and then.
    private static bool MayBeOverwritten(int errno) => errno is 0 or Eintr or Eagain or Etimedout;

    // The calls leave errno as the system set it, read at once after a failing call with GetLastSystemError: the
    // stubs' own keeping of it (SetLastError) writes a per-thread value whose faster form, once the runtime
    // optimises a stub, allocated 160 bytes in the first save after that (some thirty runs in).

    // Linux's numbers (the same on every architecture the game runs on for these flags).
    private const int OWrOnly = 0x1, OCreat = 0x40, OExcl = 0x80, OCloExec = 0x80000;
    private const int Enoent = 2, Eintr = 4, Eagain = 11, Eexist = 17, Etimedout = 110;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;

    [LibraryImport("libc")]
    private static unsafe partial int open(byte* path, int flags, int mode);

    [LibraryImport("libc")]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static unsafe partial int rename(byte* from, byte* to);

    [LibraryImport("libc")]
    private static unsafe partial int unlink(byte* path);

    [LibraryImport("libc")]
    private static unsafe partial int statx(int dirFd, byte* path, int flags, uint mask, byte* buffer);
}
