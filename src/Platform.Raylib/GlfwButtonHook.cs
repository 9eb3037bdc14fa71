using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Counts the window's mouse button presses and releases as they arrive, so that a click whose press and
/// release both fall between two frames is not lost (the library only keeps the button's state at the end of
/// its poll). It sits in front of the library's own button callback and hands every event on to it. The
/// library exports no windowing functions, so the callback setter is found through the symbol table of the
/// loaded library file; where that cannot be done (another system, a stripped library) nothing is installed
/// and clicks are seen once per frame as before.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static int s_presses, s_releases;

    private const string Setter = "glfwSetMouseButtonCallback", Anchor = "GetWindowHandle";

    // The library's file and the two symbols' values in it, looked up on the thread pool once the library is loaded.
    private static Task<(string path, ulong setter, ulong anchor)?>? s_lookup;

    /// <summary>Whether the hook is in place for the open window.</summary>
    public static bool installed { get; private set; }

    /// <summary>Starts looking the library's symbols up (reading its file takes a few milliseconds); the library must be loaded.</summary>
    public static void Prepare()
    {
        if (s_lookup is null && OperatingSystem.IsLinux()) s_lookup = Task.Run(LookUp);
    }

    private static (string path, ulong setter, ulong anchor)? LookUp()
    {
        try
        {
            string? path = LoadedLibraryPath("libraylib");
            if (path is null) return null;
            var symbols = ElfSymbols.Read(path, Setter, Anchor);
            if (symbols is null || !symbols.TryGetValue(Setter, out ulong setter) || !symbols.TryGetValue(Anchor, out ulong anchor) || setter == 0 || anchor == 0)
                return null;
            return (path, setter, anchor);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Installs the hook on the open window; false (and nothing changed) when it cannot be done here.</summary>
    public static bool TryInstall()
    {
        if (installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            Prepare();
            if (s_lookup!.GetAwaiter().GetResult() is not { } found) return false;
            var (path, setter, anchor) = found;
            if (!NativeLibrary.TryLoad(path, out nint lib) || !NativeLibrary.TryGetExport(lib, Anchor, out nint anchorAddress))
                return false;
            nint setterAddress = anchorAddress - (nint)anchor + (nint)setter;
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setterAddress;
            s_presses = s_releases = 0;
            s_previous = set(window, &OnButton);
            installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The primary button's presses and releases since the last call.</summary>
    public static (int presses, int releases) Take()
    {
        var r = (s_presses, s_releases);
        s_presses = s_releases = 0;
        return r;
    }

    /// <summary>Forgets the window (it is closing); the library's callback goes with it.</summary>
    public static void Uninstall()
    {
        installed = false;
        s_previous = null;
        s_presses = s_releases = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // 0 is the left button; actions: 1 press, 0 release.
        if (button == 0)
        {
            if (action == 1) s_presses++;
            else if (action == 0) s_releases++;
        }
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string stem)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string p = line[slash..];
            if (Path.GetFileName(p).StartsWith(stem, StringComparison.Ordinal) && p.Contains(".so", StringComparison.Ordinal)) return p;
        }
        return null;
    }
}

/// <summary>
/// Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table. Only the file's
/// header, its section table and its symbol tables are read, not the whole library (megabytes of code the launch
/// would otherwise put on the managed heap while the window opens).
/// </summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;
    private const int HeaderBytes = 64;

    /// <summary>The values of those of <paramref name="names"/> that the file's symbol table holds; null when it is not a readable ELF64 file.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        if (length < HeaderBytes) return null;
        byte[] head = ReadAt(file, 0, HeaderBytes);
        if (head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1) return null;
        ulong shoff = U64(head, 0x28);
        int shentsize = U16(head, 0x3A), shnum = U16(head, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)length) return null;
        byte[] sections = ReadAt(file, (long)shoff, shentsize * shnum);
        // Names are compared as bytes: a library's table holds thousands of them, and only two are wanted.
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        var found = new Dictionary<string, ulong>();
        for (int s = 0; s < shnum; s++)
        {
            int h = s * shentsize;
            if (U32(sections, h + 4) != SymTab) continue;
            ulong off = U64(sections, h + 0x18), size = U64(sections, h + 0x20), entsize = U64(sections, h + 0x38);
            int link = (int)U32(sections, h + 0x28);
            if (entsize < 24 || size > int.MaxValue || off + size > (ulong)length || link >= shnum) return null;
            int strHeader = link * shentsize;
            ulong strOff = U64(sections, strHeader + 0x18), strSize = U64(sections, strHeader + 0x20);
            if (strSize > int.MaxValue || strOff + strSize > (ulong)length) return null;
            byte[] symbols = ReadAt(file, (long)off, (int)size);
            byte[] strings = ReadAt(file, (long)strOff, (int)strSize);
            for (int e = 0; (ulong)e + entsize <= size; e += (int)entsize)
            {
                uint nameAt = U32(symbols, e);
                if (nameAt >= strSize) continue;
                var rest = strings.AsSpan((int)nameAt);
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int i = 0; i < wanted.Length; i++)
                    if (name.SequenceEqual(wanted[i])) found[names[i]] = U64(symbols, e + 8);
            }
        }
        return found;
    }

    /// <summary><paramref name="count"/> bytes of the file from <paramref name="at"/> on (the caller has checked they are there).</summary>
    private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long at, int count)
    {
        var bytes = new byte[count];
        for (int done = 0; done < count;)
        {
            int n = RandomAccess.Read(file, bytes.AsSpan(done), at + done);
            if (n <= 0) throw new IOException("the file ended early");
            done += n;
        }
        return bytes;
    }

    private static ushort U16(byte[] b, int at) => BitConverter.ToUInt16(b, at);
    private static uint U32(byte[] b, int at) => BitConverter.ToUInt32(b, at);
    private static ulong U64(byte[] b, int at) => BitConverter.ToUInt64(b, at);
}
