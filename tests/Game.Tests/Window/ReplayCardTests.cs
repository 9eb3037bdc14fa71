using System.Numerics;
using System.Text.Json;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A replay in the real window meets a rewarded video its recording never closes (the run was recorded where no
/// video was ready, so the recorded player's press on "Watch video" did nothing then): the person watching closes
/// the card with its X, Escape or Enter, and the replay goes on.
/// </summary>
[Collection(nameof(ReplayCardTests))]
public class ReplayCardTests
{
    private readonly ITestOutputHelper _out;

    public ReplayCardTests(ITestOutputHelper output) => _out = output;

    // At 1280×720: the card's ground fills the screen; its corner button is 65 px square at (1195, 20), white X on dark.
    private static bool Night((int r, int g, int b) p) => Math.Abs(p.r - 18) < 6 && Math.Abs(p.g - 23) < 6 && Math.Abs(p.b - 41) < 6;
    private static bool White((int r, int g, int b) p) => p.r > 230 && p.g > 230 && p.b > 230;
    private static bool CardShown(Picture p) => p.Region(0, 130, 1280, 590, Night).count > 300_000;
    private static bool CloseShown(Picture p) => CardShown(p) && p.Region(1195, 20, 65, 65, White).count > 60;

    /// <summary>Presses "Watch video" a few frames into the first save-me offer, then lets the rest of the input play on.</summary>
    private sealed class PressesTheVideo(IInputSource inner) : IInputSource
    {
        private int savemeFrames;
        private bool released = true;
        public bool pressed { get; private set; }

        public void Poll(InputState state, long frame)
        {
            inner.Poll(state, frame);
            if (!released)
            {
                state.SetPrimary(false);
                released = true;
                return;
            }
            var play = PlayGuiManager.instace;
            if (pressed || play is null || !PlayGuiManager.IsShown(play.savemeGroup) || ++savemeFrames < 8) return;
            var r = World.current.FindObjectOfType<ScreenButtons>()!.saveMeVideo!.GetComponent<UiRect>()!.screenRect;
            state.pointerPosition = new Vector2(r.x + r.width / 2, World.current.screen.height - (r.y + r.height / 2));
            state.SetPrimary(true);
            released = false;
            pressed = true;
        }
    }

    /// <summary>
    /// The recorded player: runs straight into the roadblocks until the first second chance, then steers well for a
    /// few seconds (so the replay has run left to show once the card is closed), then straight on again to the end.
    /// </summary>
    private sealed class StumblesThenSteers(IInputSource inner) : IInputSource
    {
        private static readonly Key[] RunnerKeys = { Key.A, Key.D, Key.W, Key.S, Key.Left, Key.Right, Key.Up, Key.Down };
        private const int SteeringFrames = 600;
        private int steered;

        public void Poll(InputState state, long frame)
        {
            inner.Poll(state, frame);
            if (GameAttribute.gameAttribute is { revivalCount: > 0 } && steered++ < SteeringFrames) return;
            foreach (var k in RunnerKeys) state.SetKey(k, false);
        }
    }

    /// <summary>A street of roadblocks across all three lanes, so a runner that does not jump them loses its lives within seconds.</summary>
    private static string RoadblockStreet(string dir)
    {
        string path = Path.Combine(dir, "roadblocks.json");
        File.WriteAllText(path, """
            {
              "patternBuilding": [ { "stateBuilding_Left": [1, 0, 1, 0, 1, 0, 1, 0], "stateBuilding_Right": [0, 1, 0, 1, 0, 1, 0, 1] } ],
              "patternItem": [ {
                "itemType_Left": [0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 2],
                "itemType_Middle": [0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 2],
                "itemType_Right": [0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 2]
              } ]
            }
            """);
        return path;
    }

    /// <summary>A run recorded headless with adverts that never fill: a video pressed for that never shows, then coins for the second chance.</summary>
    private static RunRecording RecordWithoutVideos(string dir, string street)
    {
        var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", "5", "--ads", "nofill", "--track", street,
            "--width", "1280", "--height", "720", "--prefs", Path.Combine(dir, "prefs.json") }, out _)!;
        var session = global::App.GameSession.Start(o, out var error, echoLog: false);
        Assert.True(session is not null, error);
        try
        {
            using var world = session.world;
            world.prefs.SetInt(GameData.CoinKey, 200);
            var presser = new PressesTheVideo(new StumblesThenSteers(new RunnerAutopilot(new ScreensAutopilot())));
            world.inputSource = presser;
            var recorder = world.Get<RunRecorder>()!;
            for (int f = 0; recorder.lastRun is null; f++)
            {
                Assert.True(f < 100_000, "the recorded run did not end");
                world.RunFrame(1f / 60f);
            }
            Assert.True(presser.pressed);
            Assert.Equal(1, recorder.lastRun.figures.revivals);
            return recorder.lastRun;
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [WindowTheory("xdotool", "Xvfb")]
    [InlineData("the X")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void AVideoCardTheRecordingNeverClosesClosesFromTheWindowAndTheReplayGoesOn(string how)
    {
        var dir = Directory.CreateTempSubdirectory("runner-replay-card-");
        try
        {
            string street = RoadblockStreet(dir.FullName);
            RunRecording recording;
            using (StaticsGate.Hold()) recording = RecordWithoutVideos(dir.FullName, street);
            // A replay told that the video had loaded: the press the recorded run made in vain now shows it, and
            // nothing in the recording closes it. (A recording holds its advert state, so only an edit makes one.)
            recording.adMode = "house";
            recording.ads.video = AdState.Loaded;
            string file = Path.Combine(dir.FullName, "run.srr");
            Assert.True(recording.TrySave(file, out var problem), problem);
            _out.WriteLine("recorded " + recording.frames + " frames: " + recording.figures);
            string report = Path.Combine(dir.FullName, "report.json");
            (int code, string stdout, string stderr) result;
            using (var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--replay", file, "--track", street, "--no-audio", "--width", "1280", "--height", "720", "--report", report }))
            {
                game.WaitForWindow("Street Runner");
                var stuck = game.WaitFor("the video card with its close button", CloseShown);
                Assert.True(CardShown(stuck));
                // The card stays up on its own: nothing of the recording closes it.
                Thread.Sleep(1500);
                Assert.True(CloseShown(game.screen.Grab()), "the card is still up");
                switch (how)
                {
                    case "the X": game.Xdotool("mousemove", "1227", "52", "click", "1"); break;
                    case "Escape": game.Xdotool("key", "Escape"); break;
                    default: game.Xdotool("key", "Return"); break;
                }
                game.WaitFor("the replay to go on without the card", p => !CardShown(p));
                result = game.WaitForExit(TimeSpan.FromMinutes(3));
            }
            _out.WriteLine(result.stdout);
            _out.WriteLine(result.stderr);
            // Without the video the recorded run took no second chance from it: the replay came to other figures.
            Assert.True(result.code == 3, "the replay exited with " + result.code + ": " + result.stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            Assert.True(root.GetProperty("replay").GetProperty("finished").GetBoolean());
            Assert.Equal(1, root.GetProperty("ads").GetProperty("videosShown").GetInt32());
            Assert.Equal(1, root.GetProperty("ads").GetProperty("rewards").GetProperty("revival").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
