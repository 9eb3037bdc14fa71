using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>Files that are not what a reader expects: devices, a directory, a FIFO, a link to a device, a file past the size limit.</summary>
public static class SpecialFiles
{
    /// <summary>Each kind with the words its refusal gives.</summary>
    public static TheoryData<string, string> Kinds() => new()
    {
        { "/dev/zero", "is a device" },
        { "/dev/urandom", "is a device" },
        { "directory", "is a directory" },
        { "fifo", "is a FIFO" },
        { "link to /dev/zero", "is a device" },
        { "oversized", "more than the 16 MB allowed" },
    };

    /// <summary>Makes the named kind of troublesome file in <paramref name="dir"/> and returns its path.</summary>
    public static string Make(string dir, string what)
    {
        string path = Path.Combine(dir, "special-" + what.Replace('/', '_').Replace(' ', '_'));
        switch (what)
        {
            case "/dev/zero":
            case "/dev/urandom":
                return what;
            case "directory":
                Directory.CreateDirectory(path);
                return path;
            case "fifo":
                using (var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mk.WaitForExit();
                    Assert.Equal(0, mk.ExitCode);
                }
                return path;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return path;
            case "oversized":
                // Sparse: the size is what counts, not the bytes written.
                using (var f = File.Create(path))
                {
                    f.SetLength(17L * 1024 * 1024);
                }
                return path;
            default:
                throw new ArgumentException(what);
        }
    }
}
