using Platform;

namespace Game.Tests;

public class WatchReplayTests
{
    [Fact]
    public void WatchReplayPlaysTheRunJustEndedThenTheTitleComesBackWithNothingOfThePlayersTouched()
    {
        var dir = Directory.CreateTempSubdirectory("runner-watch-");
        try
        {
            string prefsPath = Path.Combine(dir.FullName, "prefs.json");
            var o = global::App.CommandLine.Parse(new[] { "--start", "game", "--seed", "8", "--prefs", prefsPath }, out _)!;
            var watch = new global::App.WatchReplay(o, null);
            var player = global::App.Boot.CreateWorld(o, out _, echoLog: false)!;
            player.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot { waitFrames = 100_000 }), 120f);
            var recorder = player.Get<RunRecorder>()!;
            // Headless there is no window to show it in: the button has no effect until a host offers to.
            for (int f = 0; f < 20_000 && recorder.lastRun is null; f++) player.RunFrame(1f / 60f);
            var ended = recorder.lastRun!;
            var buttons = player.FindObjectOfType<ScreenButtons>()!;
            Assert.True(PlayGuiManager.IsShown(PlayGuiManager.instace!.resultGroup));
            foreach (var h in buttons.watchReplay!.handlers) h();
            Assert.Null(watch.Next(player));

            global::App.WatchReplay.Offer(player);
            foreach (var h in buttons.watchReplay.handlers) h();
            player.RunFrame(1f / 60f);
            int coins = GameData.LoadCoin();
            var replayWorld = watch.Next(player);
            Assert.NotNull(replayWorld);
            player.Dispose();
            string stored = File.ReadAllText(prefsPath);
            replayWorld!.inputSource = watch.inputWrapper!(null!);
            var watched = watch.replay!;
            Assert.Same(watched, replayWorld.stepSource);

            World? back = null;
            for (int f = 0; f < 30_000 && back is null; f++)
            {
                replayWorld.RunFrame(1f / 60f);
                back = watch.Next(replayWorld);
            }
            Assert.NotNull(back);
            Assert.True(watch.replay is null);
            Assert.True(watched.finished);
            Assert.Null(watched.difference);
            replayWorld.Dispose();
            Assert.Equal(stored, File.ReadAllText(prefsPath));
            using (back)
            {
                for (int f = 0; f < 600 && ScenesManager.instance!.shown != SceneEnum.Title; f++) back!.RunFrame(1f / 60f);
                Assert.Equal(SceneEnum.Title, ScenesManager.instance!.shown);
                Assert.Equal(coins, GameData.LoadCoin());
                Assert.Equal(ended.figures.score, back!.Get<RunRecorder>()!.bestRun!.figures.score);
            }
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}
