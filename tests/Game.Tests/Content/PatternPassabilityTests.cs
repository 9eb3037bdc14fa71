namespace Game.Tests;

/// <summary>
/// Each shipped item pattern, laid on every floor, played by the runner's autopilot for 40 seconds: it must get
/// through alive. Run at the starting speed and at a later, faster one.
/// </summary>
public class PatternPassabilityTests
{
    private const int Seconds = 40;

    public static TheoryData<int, float> Cases()
    {
        var d = new TheoryData<int, float>();
        int n = ContentFiles.Shipped().patternItem.Count;
        foreach (float speed in new[] { 5f, 9f })
            for (int p = 0; p < n; p++) d.Add(p, speed);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAutopilotGetsThroughThePatternAlive(int pattern, float speed)
    {
        using var t = new TestWorld(seed: 11);
        var s = new ContentRun(t, ContentRun.OnlyItemPattern(pattern), starterSpeed: speed);
        t.world.inputSource = new RunnerAutopilot();
        s.StartRun();
        for (int f = 0; f < Seconds * 60; f++)
        {
            t.Frame();
            var p = s.runner.transform.position;
            Assert.True(s.run.life > 0, $"pattern {pattern} at speed {speed}: hit at x {p.X:0.00}, z {p.Z:0.0} (floor-local z {LocalZ(s, p.Z):0.0}) after {f} frames");
        }
        // It ran the whole time rather than standing against something, and picked up the coins shown it.
        Assert.True(s.run.distance > speed * Seconds * 0.9f, $"only {s.run.distance:0} units");
        Assert.True(s.run.coin > 0);
    }

    /// <summary>Where <paramref name="z"/> falls on its floor, to find the slot in the pattern: slot = 15 - local z.</summary>
    private static float LocalZ(ContentRun s, float z)
    {
        foreach (var q in s.track.queneFloor)
        {
            float local = z - q.floorObj.transform.position.Z;
            if (local >= -16f && local < 16f) return local;
        }
        return float.NaN;
    }
}
