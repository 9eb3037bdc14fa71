/*
 * Exercises AtomicFile against real files in a temporary folder. xUnit builds a new instance of
 * the class for every test case, so a case starts with an empty folder of its own, and Dispose
 * deletes that folder with whatever the case left in it. The first tests use a fixed path and vary
 * what stands there; the last two go through InFolder, where Rename picks the name before a write
 * or a removal. Two tests also compare the thread's allocation counter before and after a run of
 * writes, a check made on Linux.
 */
using Platform;

namespace Platform.Tests;

/// <summary>A file written again and again through one <see cref="AtomicFile"/>: what stands at its path decides how.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Searches subfolders too, because the missing-folder case writes to sub/f.bin and a temporary
    /// file could be left beside it.
    /// </summary>
    private string[] Leftovers() => Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories);

    public static TheoryData<string, bool> Cases => new()
    {
        { "nothing there", false },
        { "an old file", false },
        { "a missing folder", false },
        { "a link, replaced", false },
        { "a link, written at its target", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachWriteLeavesTheNewBytesAtThePathAndNothingElseBehind(string what, bool followLink)
    {
        // The folder sub is named here but not created, so the first TryWrite has to create it.
        string path = what == "a missing folder" ? In(Path.Combine("sub", "f.bin")) : In("f.bin");
        string target = In("target.bin");
        if (what == "an old file") File.WriteAllText(path, "old");
        if (what.StartsWith("a link", StringComparison.Ordinal))
        {
            File.WriteAllText(target, "keep me");
            File.CreateSymbolicLink(path, target);
        }
        var file = new AtomicFile(path, followLink);
        // The first write meets the prepared state, the later two meet what the write before them
        // left. The leading byte is the round number, so a write that changed nothing would fail
        // the comparison; the last content is 2, 1, 2, 3.
        for (int i = 0; i < 3; i++)
        {
            byte[] content = [(byte)i, 1, 2, 3];
            Assert.True(file.TryWrite(content, out var problem), problem);
            Assert.Equal(content, File.ReadAllBytes(path));
        }
        Assert.Empty(Leftovers());
        if (what == "a link, replaced")
        {
            // A null LinkTarget means a plain file now stands at the path: the link was replaced
            // and its old target kept its text.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal("keep me", File.ReadAllText(target));
        }
        if (what == "a link, written at its target")
        {
            Assert.NotNull(new FileInfo(path).LinkTarget);
            Assert.Equal([2, 1, 2, 3], File.ReadAllBytes(target));
        }
    }

    [Fact]
    public void SomethingThatIsNotAFileIsRefusedInOneLineAndLeftAsItIs()
    {
        string path = In("f.bin");
        Directory.CreateDirectory(path);
        Assert.False(new AtomicFile(path, followLink: false).TryWrite([1, 2, 3], out var problem));
        Assert.Equal("is a directory, not a file", problem);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void AnOrdinaryWriteAllocatesNothingOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = new AtomicFile(In("f.bin"), followLink: true);
        byte[] content = new byte[5000];
        // This write stays outside the measurement, so one-time allocations of a first call are
        // not counted.
        Assert.True(file.TryWrite(content, out _));
        Assert.True(file.direct);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) file.TryWrite(content, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(content, File.ReadAllBytes(In("f.bin")));
    }

    [Fact]
    public void AFileOfAFolderIsWrittenAndRemovedUnderEachNameItIsGivenWithoutGarbage()
    {
        // The limit of 12 bounds later names: run-1.srr has 9 characters and run-missing 11, while
        // a-name-too-long has 15 and makes Rename throw.
        var file = AtomicFile.InFolder(_dir, longestName: 12, followLink: true);
        Assert.False(file.TryWrite([1], out var problem));
        Assert.Equal("no file name was given", problem);
        file.Rename("run-1.srr");
        Assert.True(file.TryWrite([1], out _));
        Assert.Equal(In("run-1.srr"), file.path);

        Span<char> name = stackalloc char[12];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Names are put together in the stack buffer because a string per round would itself
        // allocate. The loop stops at 9 since the number has room for one character.
        for (int i = 2; i <= 9; i++)
        {
            "run-".CopyTo(name);
            name[4] = (char)('0' + i);
            ".srr".CopyTo(name[5..]);
            file.Rename(name[..9]);
            Assert.True(file.TryWrite([(byte)i, 2, 3], out _));
        }
        file.Rename("run-3.srr");
        Assert.True(file.TryRemoveDirectly());
        // No file has this name; a removal that finds nothing to remove still returns true.
        file.Rename("run-missing");
        Assert.True(file.TryRemoveDirectly());
        if (OperatingSystem.IsLinux()) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(new[] { "run-1.srr", "run-2.srr", "run-4.srr", "run-5.srr", "run-6.srr", "run-7.srr", "run-8.srr", "run-9.srr" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.Equal(new byte[] { 9, 2, 3 }, File.ReadAllBytes(In("run-9.srr")));
        Assert.Empty(Leftovers());
        Assert.Throws<ArgumentException>(() => file.Rename("a-name-too-long"));
    }

    [Fact]
    public void AFileOfAFolderLeavesWhatIsNotAFileToItsCaller()
    {
        Directory.CreateDirectory(In("run-1.srr"));
        var file = AtomicFile.InFolder(_dir, longestName: 12, followLink: true);
        file.Rename("run-1.srr");
        Assert.False(file.TryRemoveDirectly());
        Assert.False(file.TryWrite([1], out var problem));
        Assert.Equal("is a directory, not a file", problem);
        Assert.True(Directory.Exists(In("run-1.srr")));
    }
}
