/*
 * Checks ElfSymbols.Read against the native library beside the tests and against tiny ELF images
 * built in memory. MakeElf assembles a valid image with Symbol and Section, the With overloads
 * return copies with one field overwritten, and ReadFixture puts the bytes in a temporary file
 * because the reader takes a path. The offsets MakeElf writes and those the broken cases patch
 * describe one layout, so they have to change together.
 */
using System.Text;
using Platform.RaylibBackend;

namespace Game.Tests;

/// <summary>
/// The click hook finds the window library's callback setter by reading the library file's symbol table, only the
/// parts of the file it needs: the real library's two symbols are found, and a file that promises more than it holds
/// gives no symbols rather than a fault.
/// </summary>
public class LibrarySymbolsTests
{
    private const string Setter = "glfwSetMouseButtonCallback", Anchor = "GetWindowHandle";

    [Fact]
    public void TheWindowLibrarysSetterAndAnchorAreFoundInItsFile()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // On another system, or where the library does not lie beside the tests, the test ends
        // here and counts as passed.
        if (!OperatingSystem.IsLinux() || !File.Exists(library)) return;

        var found = ElfSymbols.Read(library, Setter, Anchor);

        Assert.NotNull(found);
        Assert.NotEqual(0UL, found![Setter]);
        Assert.NotEqual(0UL, found[Anchor]);
        Assert.NotEqual(found[Setter], found[Anchor]);
    }

    [Fact]
    public void ASmallFilesSymbolsAreReadWithTheirValues()
    {
        var found = ReadFixture(MakeElf());

        Assert.Equal(0x1234UL, found![Setter]);
        Assert.Equal(0x5678UL, found[Anchor]);
    }

    [Theory]
    [InlineData("cut inside the header")]
    [InlineData("cut inside the section table")]
    [InlineData("a symbol table past the end")]
    [InlineData("a string table past the end")]
    [InlineData("strings in a section that is not there")]
    [InlineData("not an ELF file")]
    public void AFileThatPromisesMoreThanItHoldsGivesNoSymbols(string what)
    {
        var elf = MakeElf();
        // The header keeps the section table's offset at 0x28. Here it is 64 + 72 + 44 = 180, so
        // the symbol section's entry starts at 244, the string section's at 308, and the file ends
        // at 372.
        int sections = (int)BitConverter.ToUInt64(elf, 0x28);
        // The value's type picks the With overload and so the bytes overwritten: eight for a
        // ulong, four for 7u, one for 'X'. A size of 372 on the symbols at 64 ends at 436, past
        // the file, and link 7 points beyond sections 0 to 2. The last arm takes any other text,
        // so a new case needs its own arm.
        byte[] broken = what switch
        {
            "cut inside the header" => elf[..40],
            "cut inside the section table" => elf[..(sections + 100)],
            "a symbol table past the end" => With(elf, sections + 64 + 0x20, (ulong)elf.Length),
            "a string table past the end" => With(elf, sections + 128 + 0x20, (ulong)elf.Length),
            "strings in a section that is not there" => With(elf, sections + 64 + 0x28, 7u),
            _ => With(elf, 1, (byte)'X'),
        };
        Assert.Null(ReadFixture(broken));
    }

    private static byte[] With(byte[] f, int at, ulong value)
    {
        var copy = (byte[])f.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] With(byte[] f, int at, uint value)
    {
        var copy = (byte[])f.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] With(byte[] f, int at, byte value)
    {
        var copy = (byte[])f.Clone();
        copy[at] = value;
        return copy;
    }

    private static Dictionary<string, ulong>? ReadFixture(byte[] bytes)
    {
        // The GUID keeps tests that run at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "runner-elf-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, bytes);
        try
        {
            return ElfSymbols.Read(path, Setter, Anchor);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // A 64-bit little-endian ELF file with a symbol table of three entries (the null symbol, the setter, the anchor)
    // and its string table, laid out header, symbols (at 64), strings, then the section table (null, symbols, strings).
    private static byte[] MakeElf()
    {
        var strings = new MemoryStream();
        // Offset 0 stands for an empty name in an ELF string table, so a zero byte comes first;
        // the setter's name then starts at 1 and the anchor's at 28.
        strings.WriteByte(0);
        int setterName = (int)strings.Length;
        strings.Write(Encoding.ASCII.GetBytes(Setter + "\0"));
        int anchorName = (int)strings.Length;
        strings.Write(Encoding.ASCII.GetBytes(Anchor + "\0"));
        byte[] strtab = strings.ToArray();

        const int symbolsAt = 64, entry = 24;
        byte[] symtab = new byte[3 * entry];
        Symbol(symtab, 1, setterName, 0x1234);
        Symbol(symtab, 2, anchorName, 0x5678);
        int stringsAt = symbolsAt + symtab.Length;
        int sectionsAt = stringsAt + strtab.Length;

        var f = new byte[sectionsAt + 3 * 64];
        // The four magic bytes, then 2 for 64-bit and 1 for little-endian. BitConverter writes in
        // the machine's own byte order, which matches that mark on a little-endian machine.
        f[0] = 0x7F; f[1] = (byte)'E'; f[2] = (byte)'L'; f[3] = (byte)'F'; f[4] = 2; f[5] = 1;
        BitConverter.TryWriteBytes(f.AsSpan(0x28), (ulong)sectionsAt);
        BitConverter.TryWriteBytes(f.AsSpan(0x3A), (ushort)64);
        BitConverter.TryWriteBytes(f.AsSpan(0x3C), (ushort)3);
        symtab.CopyTo(f, symbolsAt);
        strtab.CopyTo(f, stringsAt);
        // The link of 2 tells the reader that the symbols' names are in section 2, the string
        // table written next.
        Section(f, sectionsAt + 64, type: 2, symbolsAt, symtab.Length, link: 2, entry);
        Section(f, sectionsAt + 128, type: 3, stringsAt, strtab.Length, link: 0, 0);
        return f;
    }

    /// <summary>
    /// Entry 0 is left all zero by the caller, which makes it the null symbol.
    /// </summary>
    private static void Symbol(byte[] table, int index, int name, ulong value)
    {
        BitConverter.TryWriteBytes(table.AsSpan(index * 24), (uint)name);
        BitConverter.TryWriteBytes(table.AsSpan(index * 24 + 8), value);
    }

    private static void Section(byte[] f, int at, uint type, int offset, int size, int link, int entrySize)
    {
        BitConverter.TryWriteBytes(f.AsSpan(at + 4), type);
        BitConverter.TryWriteBytes(f.AsSpan(at + 0x18), (ulong)offset);
        BitConverter.TryWriteBytes(f.AsSpan(at + 0x20), (ulong)size);
        BitConverter.TryWriteBytes(f.AsSpan(at + 0x28), (uint)link);
        BitConverter.TryWriteBytes(f.AsSpan(at + 0x38), (ulong)entrySize);
    }
}
