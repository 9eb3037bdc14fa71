using System.Runtime.InteropServices;

namespace Platform.Tests;

/// <summary>The process's memory split by holder, and the C heap's free pages handed back.</summary>
public class ProcessMemoryTests
{
    [Fact]
    public void EveryPartIsReadOnLinuxAndTheLineNamesThemAll()
    {
        if (!OperatingSystem.IsLinux()) return;
        var m = ProcessMemory.Read();
        Assert.True(m.residentBytes > 0 && m.anonymousBytes > 0 && m.anonymousBytes <= m.residentBytes, m.ToString());
        Assert.Equal(m.residentBytes - m.anonymousBytes, m.fileBytes);
        Assert.True(m.managedHeapBytes > 0 && m.managedCommittedBytes > 0, m.ToString());
        Assert.True(m.cHeapInUseBytes > 0 && m.cHeapFreeBytes >= 0, m.ToString());
        string line = m.ToString();
        foreach (string part in new[] { "resident ", ", anonymous ", ", files ", ", managed ", ", managed committed ", ", managed fragmented ", ", collections ", ", C heap ", ", C heap free " })
            Assert.Contains(part, line);
        Assert.DoesNotContain("?", line);
    }

    [Fact]
    public void TrimmingTheCHeapGivesItsFreePagesBackToTheSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Blocks the size a GL driver takes for a frame's work, written to, then freed but for the last: the C
        // library keeps the freed ones (the last pins its heap's top), and they stay resident until trimmed.
        const int Blocks = 1024, Size = 64 * 1024;
        var blocks = new nint[Blocks];
        for (int i = 0; i < Blocks; i++)
        {
            // The C library's malloc, as the driver's own allocations are; a byte on every page makes it resident.
            blocks[i] = Marshal.AllocHGlobal(Size);
            for (int page = 0; page < Size; page += 4096) Marshal.WriteByte(blocks[i], page, 1);
        }
        for (int i = 0; i < Blocks - 1; i++) Marshal.FreeHGlobal(blocks[i]);
        try
        {
            var before = ProcessMemory.Read();
            Assert.True(before.cHeapFreeBytes >= (Blocks - 1L) * Size / 2, "the freed blocks are not kept: " + before);
            Assert.True(ProcessMemory.TrimCHeap());
            var after = ProcessMemory.Read();
            // Other tests run beside this one, so only half of the 64 MB freed is asked for.
            Assert.True(before.anonymousBytes - after.anonymousBytes >= (Blocks - 1L) * Size / 2, "before: " + before + "; after: " + after);
        }
        finally
        {
            Marshal.FreeHGlobal(blocks[Blocks - 1]);
        }
    }
}
