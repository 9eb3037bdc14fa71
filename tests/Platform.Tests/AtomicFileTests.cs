using Platform;

namespace Platform.Tests;

/// <summary>A file written again and again through one <see cref="AtomicFile"/>: what stands at its path decides how.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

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
        string path = what == "a missing folder" ? In(Path.Combine("sub", "f.bin")) : In("f.bin");
        string target = In("target.bin");
        if (what == "an old file") File.WriteAllText(path, "old");
        if (what.StartsWith("a link", StringComparison.Ordinal))
        {
            File.WriteAllText(target, "keep me");
            File.CreateSymbolicLink(path, target);
        }
        var file = new AtomicFile(path, followLink);
        for (int i = 0; i < 3; i++)
        {
            byte[] content = [(byte)i, 1, 2, 3];
            Assert.True(file.TryWrite(content, out var problem), problem);
            Assert.Equal(content, File.ReadAllBytes(path));
        }
        Assert.Empty(Leftovers());
        if (what == "a link, replaced")
        {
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
        Assert.True(file.TryWrite(content, out _));
        Assert.True(file.direct);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) file.TryWrite(content, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(content, File.ReadAllBytes(In("f.bin")));
    }
}
