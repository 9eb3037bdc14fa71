using Platform;

namespace Game.Tests;

public class DeterminismTests
{
    /// <summary>Draws from the world's general random stream every frame, as an effect or a camera shake would.</summary>
    private sealed class OtherDraws : Component
    {
        protected override void OnTick()
        {
            for (int i = 0; i < 7; i++) GameRandom.Range(0, 1000);
        }
    }

    /// <summary>One line a frame: the run's record, the runner's place and the street's last draw and recycles.</summary>
    private static List<string> Play(int seed, bool otherDraws, int frames, bool unseen = false)
    {
        var dir = Directory.CreateTempSubdirectory("runner-same-");
        var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", seed.ToString(), "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
        var world = global::App.GameSession.Start(o, out _, echoLog: false)!.world;
        var lines = new List<string>(frames);
        using (world)
        {
            // As the headless run steps it: no poses written, no interface drawn.
            world.unseen = unseen;
            if (otherDraws) new SceneObject("Noise").AddComponent(new OtherDraws());
            world.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot()), 150f);
            for (int f = 0; f < frames; f++)
            {
                // Steps that vary, as a window's do.
                world.RunFrame(1f / 60f + (f % 7) * 0.0013f);
                var ga = GameAttribute.gameAttribute!;
                var ps = PatternSystem.instance!;
                var p = Controller.instace is { isAlive: true } c ? c.transform.position : default;
                lines.Add($"{ga.distance:R} {ga.coin:R} {ga.life:R} {p.X:R} {p.Y:R} {p.Z:R} {ps.randomPattern} {ps.randomItem} {ps.recycleCount}");
            }
        }
        GameStatics.Reset();
        dir.Delete(recursive: true);
        return lines;
    }

    [Fact]
    public void TwoWorldsWithTheSameSeedStepsAndInputAgreeFrameByFrameWhateverElseDraws()
    {
        const int frames = 5000;
        var first = Play(seed: 9, otherDraws: false, frames);
        var same = Play(seed: 9, otherDraws: false, frames);
        var noisy = Play(seed: 9, otherDraws: true, frames);
        var unseen = Play(seed: 9, otherDraws: false, frames, unseen: true);
        for (int f = 0; f < frames; f++)
        {
            Assert.True(first[f] == same[f], "frame " + f + ": " + first[f] + " / " + same[f]);
            Assert.True(first[f] == noisy[f], "frame " + f + " with other draws: " + first[f] + " / " + noisy[f]);
            Assert.True(first[f] == unseen[f], "frame " + f + " unposed and undrawn: " + first[f] + " / " + unseen[f]);
        }
        // The session got past deaths and recycles, so the comparison covered more than a straight start.
        Assert.Contains(first, l => l.Split(' ')[2] == "0");
        Assert.True(int.Parse(first[^1].Split(' ')[8]) > 5);
        Assert.NotEqual(first, Play(seed: 10, otherDraws: false, frames));
    }
}
