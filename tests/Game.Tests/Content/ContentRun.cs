namespace Game.Tests;

/// <summary>
/// The run spine furnished with the real content and the given patterns, its sounds included, with the legacy
/// HUD's counters; the street has loaded before the run controller is made.
/// </summary>
internal sealed class ContentRun : RunScene
{
    public ContentRun(TestWorld t, PatternConfig patterns, int character = 0, float starterSpeed = 5f)
        : base(Selecting(t, character), GameContent.instance,
            new RunSpineOptions { patterns = patterns, runRecord = new GameAttribute { starterSpeed = starterSpeed } }, loadTrack: true)
    {
    }

    /// <summary>The shipped patterns with only item pattern <paramref name="index"/>, so every floor carries it.</summary>
    public static PatternConfig OnlyItemPattern(int index)
    {
        var c = ContentFiles.Shipped();
        c.patternItem = new List<PatternSystem.SetItem> { c.patternItem[index] };
        c.defaulPattern = 0;
        c.isRandomPattern = false;
        return c;
    }

    // The stored selection is read when the run controller is enabled, so it is stored before the spine is built.
    private static TestWorld Selecting(TestWorld t, int character)
    {
        t.world.prefs.SetInt(GameData.SelectPlayerKey, character);
        return t;
    }
}
