using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

public class PatternPassabilityTests
{
    private readonly ITestOutputHelper _out;
    public PatternPassabilityTests(ITestOutputHelper o) => _out = o;

    [Theory]
    [InlineData(5f)]
    [InlineData(9f)]
    public void Diagnose(float speed)
    {
        int n = ContentFiles.Shipped().patternItem.Count;
        for (int p = 0; p < n; p++)
        {
            using var t = new TestWorld(seed: 11);
            var s = new ContentRun(t, ContentRun.OnlyItemPattern(p), starterSpeed: speed);
            t.world.inputSource = new RunnerAutopilot();
            s.StartRun();
            int frames = 0;
            float diedAt = -1;
            for (; frames < 40 * 60; frames++)
            {
                t.Frame();
                if (s.run.life <= 0) { diedAt = s.run.distance; break; }
            }
            var touches = s.runner.itemTouches;
            _out.WriteLine($"pattern {p}: {(diedAt < 0 ? "survived" : "DIED at " + diedAt.ToString("0.0") + " z " + s.runner.transform.position.Z.ToString("0.0") + " x " + s.runner.transform.position.X.ToString("0.00"))} dist {s.run.distance:0} coins {s.run.coin} touches [{string.Join(",", touches)}] sideHits {s.runner.sideHits} jumps {s.runner.jumps} rolls {s.runner.rolls}");
        }
    }
}
public class MixedDiag
{
    private readonly ITestOutputHelper _out;
    public MixedDiag(ITestOutputHelper o) => _out = o;

    static float Threat(ContentRun s, int l)
    {
        float[] lx = { -1.8f, 0, 1.8f };
        float best = 99;
        var rz = s.runner.transform.position.Z;
        foreach (var q in s.track.queneFloor)
            foreach (var it in q.getItem)
            {
                var p = it.transform.position;
                if (p.Y < -50) continue;
                float dz = p.Z - rz;
                if (dz < -0.6f) continue;
                bool ob = it.typeItem is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;
                if (!ob || MathF.Abs(p.X - lx[l]) > 0.95f) continue;
                best = MathF.Min(best, MathF.Max(dz, 0) / s.run.speed);
            }
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mixed(int seed)
    {
        using var t = new TestWorld(seed: seed);
        var s = new ContentRun(t, ContentFiles.Shipped());
        var spy = new Spy();
        t.world.inputSource = spy;
        s.StartRun();
        int deaths = 0;
        var prev = new int[9];
        var hist = new System.Collections.Generic.Queue<string>();
        for (int f = 0; f < 5 * 60 * 60; f++)
        {
            t.Frame();
            var rp = s.runner.transform.position;
            hist.Enqueue($"f{f} x{rp.X:0.00} y{rp.Y:0.00} z{rp.Z:0.0} pos {s.runner.positionStand} roll {s.runner.isRoll} grounded {s.runner.characterController!.isGrounded} life {s.run.life} key {spy.last} th {Threat(s, 0):0.00}/{Threat(s, 1):0.00}/{Threat(s, 2):0.00} sprint {s.runner.timeSprint:0.00} spd {s.run.speed}");
            if (hist.Count > 40) hist.Dequeue();
            if (s.run.life <= 0 && !s.runner.isDying)
            {
                foreach (var h in hist) _out.WriteLine(h);
                foreach (var q in s.track.queneFloor)
                    foreach (var it in q.getItem)
                    {
                        var ip = it.transform.position;
                        if (ip.Y > -50 && MathF.Abs(ip.Z - rp.Z) < 12 && it.typeItem != Item.TypeItem.Coin) _out.WriteLine($"   item {it.typeItem} at x{ip.X:0.00} z{ip.Z:0.0} y{ip.Y:0.00}");
                    }
            }
            if (s.runner.isDying && !s.runner.IsSequenceRunning("UpdateAction"))
            {
                deaths++;
                _out.WriteLine($"death at dist {s.run.distance:0} z {s.runner.transform.position.Z:0.0} x {s.runner.transform.position.X:0.00} speed {s.run.speed}");
                s.run.Reset();
            }
        }
        _out.WriteLine($"seed {seed}: deaths {deaths} touches [{string.Join(",", s.runner.itemTouches)}] speed {s.run.speed} dist {s.run.distance:0}");
    }
}

internal static class Th { }
internal sealed class Spy : IInputSource
{
    private readonly RunnerAutopilot _a = new();
    public string last = "";
    public void Poll(InputState state, long frame)
    {
        _a.Poll(state, frame);
        last = state.GetKey(Key.A) ? "A" : state.GetKey(Key.D) ? "D" : state.GetKey(Key.W) ? "W" : state.GetKey(Key.S) ? "S" : "-";
    }
}
public class AllocDiag
{
    private readonly ITestOutputHelper _out;
    public AllocDiag(ITestOutputHelper o) => _out = o;
    [Fact]
    public void Alloc()
    {
        using var t = new TestWorld(seed: 1);
        var s = new ContentRun(t, ContentFiles.Shipped());
        t.world.inputSource = new RunnerAutopilot();
        s.StartRun();
        t.Frames(600);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        int c0 = s.runner.itemTouches[1];
        t.Frames(3000);
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        _out.WriteLine($"bytes {b} per frame {b / 3000.0:0} coin touches {s.runner.itemTouches[1] - c0} life {s.run.life}");
    }
}
