namespace Game.Tests;

/// <summary>The shipped pattern file, loaded from beside the tests.</summary>
internal static class ContentFiles
{
    public static PatternConfig Shipped()
    {
        var r = PatternFile.Load(Path.Combine(AppContext.BaseDirectory, HomeScene.DefaultPatternFileName));
        Assert.True(r.ok, r.error);
        return r.config!;
    }
}
