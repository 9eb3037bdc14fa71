using System.Runtime.InteropServices;

namespace Platform.RaylibBackend;

/// <summary>
/// Keeps a native library's own chatter off the terminal for the length of one call: the process's standard
/// error is pointed at /dev/null and put back afterwards. The sound system's libraries print dozens of lines
/// there when a machine has no sound card; the game says it in one line of its own.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static T Run<T>(Func<T> call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return call();
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(StderrFd);
            devNull = open("/dev/null", WriteOnly);
            if (saved < 0 || devNull < 0 || dup2(devNull, StderrFd) < 0) return call();
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StderrFd);
                close(saved);
            }
            if (devNull >= 0) close(devNull);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
