using Platform;

namespace App;

/// <summary>Files the run will write, checked before it starts, so a long run does not end in a refusal.</summary>
internal static class OutputPaths
{
    /// <summary>One line naming the first output path that cannot be written and why, or null.</summary>
    public static string? Refusal(GameOptions o)
    {
        if (o.reportPath is not null && SafeFile.RefusalToWrite(o.reportPath) is { } report)
            return "Report " + TextExcerpt.Of(o.reportPath, 200) + " " + report + ".";
        if (o.screenshotPath is not null && SafeFile.RefusalToWrite(o.screenshotPath) is { } shot)
            return "Screenshot " + TextExcerpt.Of(o.screenshotPath, 200) + " " + shot + ".";
        return null;
    }
}
