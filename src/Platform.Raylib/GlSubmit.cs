using System.Runtime.InteropServices;

namespace Platform.RaylibBackend;

/// <summary>
/// Hands the GL commands issued so far to the driver without waiting for them (<c>glFlush</c>). The library does
/// not wrap it, so it is taken from the system's GL library, which every desktop exports it from; where none can
/// be found, <see cref="Flush"/> does nothing and the frame is handed over whole at its end, as before.
/// </summary>
internal static unsafe class GlSubmit
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    /// <summary>Whether <see cref="Flush"/> reaches the driver here.</summary>
    public static bool available => s_flush != null;

    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out nint lib) && NativeLibrary.TryGetExport(lib, "glFlush", out nint address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
