using System.Globalization;

namespace Platform;

public static partial class SafeFile
{
    /// <summary>
    /// Moves a file that cannot be used out of the way, keeping it for a bug report, as the preference store keeps a
    /// corrupt file: renamed to "NAME.corrupt-yyyyMMdd-HHmmss" (local time), with "-2", "-3" and so on when that name
    /// is taken. False, with the reason in one line, when it cannot be moved.
    /// </summary>
    public static bool TryMoveAside(string path, out string aside, out string? problem, TimeProvider? clock = null)
    {
        problem = null;
        string stamp = (clock ?? TimeProvider.System).GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseAside = path + ".corrupt-" + stamp;
        aside = baseAside;
        try
        {
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = baseAside + "-" + n;
            File.Move(path, aside);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            problem = TextExcerpt.OneLine(e.Message);
            return false;
        }
    }
}
