using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The process's memory, split by who holds it: resident pages as the kernel counts them (anonymous, and mapped
/// from files such as the libraries), the runtime's managed heap (in use now, garbage not yet collected included;
/// committed and fragmented as of the last collection; the collections so far), and the C heap that native
/// libraries (the window's GL driver, sound) allocate from. Resident
/// memory that climbs while the managed and C heaps stay flat is neither's retention; a climbing C heap with
/// little of it free is a native leak. Reading it allocates; it is meant for soaks, not for every frame.
/// </summary>
public readonly record struct ProcessMemory(
    long residentBytes, long anonymousBytes, long fileBytes,
    long managedHeapBytes, long managedCommittedBytes, long managedFragmentedBytes, int collections,
    long cHeapInUseBytes, long cHeapFreeBytes)
{
    /// <summary>The figures now; a part this system cannot tell (no /proc, no glibc) is -1.</summary>
    public static ProcessMemory Read()
    {
        ReadResident(out long resident, out long anonymous, out long file);
        var gc = GC.GetGCMemoryInfo();
        ReadCHeap(out long inUse, out long free);
        return new ProcessMemory(resident, anonymous, file, GC.GetTotalMemory(forceFullCollection: false), gc.TotalCommittedBytes,
            gc.FragmentedBytes, GC.CollectionCount(0), inUse, free);
    }

    /// <summary>
    /// One line of "name value" parts, in megabytes: "resident 210.3 MB, anonymous 98.1 MB, files 112.2 MB, managed
    /// 12.3 MB, managed committed 30.1 MB, managed fragmented 1.2 MB, collections 4, C heap 40.2 MB, C heap free 5.1 MB"
    /// (? unknown).
    /// </summary>
    public override string ToString() =>
        "resident " + Mb(residentBytes) + ", anonymous " + Mb(anonymousBytes) + ", files " + Mb(fileBytes)
        + ", managed " + Mb(managedHeapBytes) + ", managed committed " + Mb(managedCommittedBytes)
        + ", managed fragmented " + Mb(managedFragmentedBytes) + ", collections " + collections
        + ", C heap " + Mb(cHeapInUseBytes) + ", C heap free " + Mb(cHeapFreeBytes);

    private static string Mb(long bytes) => bytes < 0 ? "?" : (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static void ReadResident(out long resident, out long anonymous, out long file)
    {
        resident = anonymous = file = -1;
        try
        {
            // The kernel's sums over every mapping: one small file, read whole.
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) resident = Kb(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anonymous = Kb(line);
            }
            if (resident >= 0 && anonymous >= 0) file = resident - anonymous;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or /proc is not mounted: the figures stay unknown.
        }
    }

    private static long Kb(string line)
    {
        var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
        int space = digits.IndexOf(' ');
        if (space > 0) digits = digits[..space];
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : -1;
    }

    private static void ReadCHeap(out long inUse, out long free)
    {
        inUse = free = -1;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // glibc sums every arena (the GL driver's threads have arenas of their own) and the large blocks it mapped apart.
            var m = mallinfo2();
            inUse = (long)(m.uordblks + m.hblkhd);
            free = (long)m.fordblks;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) or a glibc before 2.33: unknown.
        }
    }

    /// <summary>Gives the C heap's free memory back to the system: what the allocator keeps for later is resident until then.</summary>
    public static bool TrimCHeap()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return malloc_trim(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
