using Platform;

namespace Game.Tests;

public class InputTrackTests
{
    /// <summary>A devices' source that holds each key of <paramref name="held"/> from its frame on for three frames.</summary>
    private sealed class Presses((long frame, Key key)[] held) : IInputSource
    {
        public void Poll(InputState state, long frame)
        {
            foreach (var (at, key) in held) state.SetKey(key, frame >= at && frame < at + 3);
        }
    }

    private static readonly Key[] Watched = { Key.A, Key.J, Key.Left, Key.Escape, Key.P, Key.Enter };

    private static string Keys(InputState s) => string.Join(" ", Watched.Select(k => k + (s.GetKey(k) ? "1" : "0") + (s.GetKeyDown(k) ? "d" : "") + (s.GetKeyUp(k) ? "u" : "")));

    [Fact]
    public void UnderOtherBindingsBothTheGamesKeysAndTheDevicesOwnKeysComeBackFrameByFrame()
    {
        // J moves left and P pauses; the left arrow and Escape are free, so menus see them while the run does not.
        var live = new InputState();
        Assert.Equal(RebindResult.Bound, live.bindings.Rebind(InputAction.Left, 0, Key.J));
        var stage = new BoundInput(new Presses([(2, Key.J), (6, Key.Left), (9, Key.A), (12, Key.Escape), (15, Key.Enter)]));
        var screen = new ScreenSize();
        var focus = new WindowFocus();
        var track = new InputTrack(1024);
        var seen = new List<string>();
        for (int f = 0; f < 20; f++)
        {
            live.BeginFrame();
            stage.Poll(live, f);
            if (f == 0) track.Begin(live, screen, focus);
            else track.Add(f, live, screen, focus);
            seen.Add(Keys(live) + " | " + Keys(live.device));
        }

        var player = new InputTrack.Player(track.ToArray());
        var replayed = new InputState();
        var played = new List<string>();
        for (int f = 0; f < 20; f++)
        {
            replayed.BeginFrame();
            player.Apply(f, replayed, screen, focus);
            played.Add(Keys(replayed) + " | " + Keys(replayed.device));
        }
        Assert.Equal(seen, played);
        Assert.Contains(seen, s => s.Contains("| A0 J0 Left1d"));
        // The run sees its left key (A) go down when J does; the devices' A stays up: the two layers differ.
        Assert.Contains(seen, s => s.StartsWith("A1d J1d", StringComparison.Ordinal) && s.Contains("| A0 J1d"));
    }

    [Fact]
    public void WithoutABindingStageTheTrackKeepsOneLayer()
    {
        var input = new InputState();
        var track = new InputTrack(256);
        input.SetKey(Key.A, true);
        track.Begin(input, new ScreenSize(), new WindowFocus());
        var replayed = new InputState();
        new InputTrack.Player(track.ToArray()).Apply(0, replayed, new ScreenSize(), new WindowFocus());
        Assert.Same(replayed, replayed.device);
        Assert.True(replayed.GetKey(Key.A));
    }
}
