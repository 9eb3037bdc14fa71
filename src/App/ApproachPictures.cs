using System.Numerics;
using System.Text.Json;
using Game;
using Platform;
using Platform.RaylibBackend;

namespace App;

/// <summary>
/// Runs at the barriers in the window and saves pictures of each coming: for the middle lane, then the left, then
/// the right, the first roadblock standing in the runner's lane ahead is pictured 1, 0.75 and 0.5 seconds before the
/// runner would reach it (its distance over the run's speed), and the runner then steps into the next lane to meet
/// the next one. The street comes from the pattern file given with --track, which must put a roadblock in each lane
/// in turn with room between. Prints one JSON line: per picture its file, the roadblock's face and the runner, each
/// as a pixel rectangle from the top left, and the seconds left when it was taken. On a throwaway preference store
/// unless --prefs names one. Used by the window tests that check the runner never hides what it runs into.
/// </summary>
internal static class ApproachPictures
{
    /// <summary>Seconds before reaching the roadblock at which it is pictured, in the order they come.</summary>
    public static readonly float[] SecondsBefore = { 1f, 0.75f, 0.5f };

    private static readonly (Controller.Position lane, string name, float x)[] Lanes =
    {
        (Controller.Position.Middle, "middle", 0f), (Controller.Position.Left, "left", -1.8f), (Controller.Position.Right, "right", 1.8f),
    };

    public static int Run(GameOptions o, string folder)
    {
        if (o.trackPath is null)
        {
            Console.Error.WriteLine("--approach needs --track: a pattern file with a roadblock in each lane in turn.");
            return 2;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("Picture folder " + TextExcerpt.Of(folder, 200) + " cannot be used: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        string? throwaway = o.prefsPath is null ? Directory.CreateTempSubdirectory("street-runner-approach-").FullName : null;
        try
        {
            return Approach(o with { start = "game", ads = "off", prefsPath = o.prefsPath ?? Path.Combine(throwaway!, "prefs.json") }, folder);
        }
        finally
        {
            if (throwaway is not null)
                try { Directory.Delete(throwaway, recursive: true); }
                catch (IOException) { }
        }
    }

    private static int Approach(GameOptions o, string folder)
    {
        var session = GameSession.Start(o, out var error);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var window = new WindowBackend(new WindowOptions(o.width, o.height, false, "Street Runner", null, noAudio: true));
        var runner = new Runner(folder, path => window.renderer!.screenshotPath = path);
        using (session.world)
        {
            var loop = new HostLoop(window) { input = _ => runner.keys };
            loop.Observe(runner);
            if (!loop.Run(session.world, 20_000))
            {
                Console.Error.WriteLine("The game window could not be opened (no display?).");
                return 1;
            }
        }
        if (window.renderer?.failedScreenshot is { } failed)
        {
            Console.Error.WriteLine("A picture could not be written: " + TextExcerpt.Of(failed, 200));
            return 1;
        }
        if (runner.problem is not null || runner.lane < Lanes.Length)
        {
            Console.Error.WriteLine(runner.problem ?? "The run ended before every lane's roadblock was pictured (" + Lanes[runner.lane].name + " lane).");
            return 1;
        }
        using var json = new MemoryStream();
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            foreach (var shot in runner.shots)
            {
                w.WriteStartObject(shot.name);
                w.WriteString("picture", shot.path);
                w.WriteNumber("secondsBefore", MathF.Round(shot.secondsLeft, 3));
                WriteRect(w, "face", shot.face);
                WriteRect(w, "runner", shot.runner);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        Console.WriteLine(System.Text.Encoding.UTF8.GetString(json.ToArray()));
        return 0;
    }

    private static void WriteRect(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartArray(name);
        foreach (float v in new[] { r.x, r.y, r.width, r.height }) w.WriteNumberValue(MathF.Round(v, 1));
        w.WriteEndArray();
    }

    private sealed record Shot(string name, string path, float secondsLeft, Rect face, Rect runner);

    /// <summary>Watches the run, asks for each picture when its moment comes and moves the runner on to the next lane.</summary>
    private sealed class Runner(string folder, Action<string> takePicture) : IFrameObserver
    {
        public readonly ScriptedInput keys = new();
        public readonly List<Shot> shots = new();
        public int lane;
        public string? problem;
        private int next;
        private bool played, secondStepRight;
        private Item? barrier;
        private (string name, string path, float secondsLeft, Vector3 barrier)? pictured;
        private readonly List<Item> items = new();

        public void AfterFrame(HostLoop loop)
        {
            var w = loop.world!;
            var run = GameAttribute.gameAttribute;
            var me = Controller.instace;
            if (run is null || me is null || !me.isAlive || !run.isPlaying)
            {
                // A run that ended (the runner met a roadblock: the result is up) never comes back to play by itself.
                if (me is { isAlive: false } || (played && lane < Lanes.Length))
                    Stop(loop, "The runner was stopped before the " + Lanes[lane].name + " lane's roadblock was pictured.");
                return;
            }
            played = true;
            if (secondStepRight && me.positionStand == Controller.Position.Middle)
            {
                secondStepRight = false;
                keys.Tap(w.time.frameCount + 1, Key.D);
            }
            // The picture asked for after the last frame was taken in this one: what it shows is measured now.
            if (pictured is { } p)
            {
                var camera = Camera.main!;
                shots.Add(new Shot(p.name, p.path, p.secondsLeft, ScreenBox(camera, FaceOf(p.barrier)), ScreenBox(camera, RunnerBox(me))));
                pictured = null;
            }
            if (lane >= Lanes.Length)
            {
                loop.RequestStop();
                return;
            }
            var (want, name, laneX) = Lanes[lane];
            if (me.positionStand != want || MathF.Abs(me.transform.position.X - laneX) > 0.05f) return;
            // Looked for afresh each frame: the street lays its items a step at a time and reuses them.
            barrier = NextBarrier(w, laneX, me.transform.position.Z);
            if (barrier is null) return;
            float left = SecondsLeft(barrier, me, run.speed);
            if (left < 0f)
            {
                Stop(loop, "The " + name + " lane's roadblock was reached before its pictures were taken.");
                return;
            }
            if (left > SecondsBefore[next]) return;
            string path = Path.Combine(folder, name + "-" + SecondsBefore[next].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            takePicture(path);
            pictured = (name + "-" + SecondsBefore[next].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), path, left, barrier.transform.position);
            if (++next < SecondsBefore.Length) return;
            // Pictured at every moment: out of its way, into the next lane (middle to left, then left to right).
            next = 0;
            lane++;
            barrier = null;
            // The taps come in the next frame and, for the second lane change, as soon as the first has been taken:
            // counted in frames, a slow frame rate left the runner too little game time to get out of the way.
            long f = w.time.frameCount;
            if (lane == 1) keys.Tap(f + 1, Key.A);
            else if (lane == 2)
            {
                keys.Tap(f + 1, Key.D);
                secondStepRight = true;
            }
        }

        private void Stop(HostLoop loop, string why)
        {
            problem ??= why;
            loop.RequestStop();
        }

        private Item? NextBarrier(World w, float laneX, float runnerZ)
        {
            items.Clear();
            w.FindObjectsOfType(items);
            Item? nearest = null;
            foreach (var i in items)
            {
                if (i.typeItem != Item.TypeItem.Obstacle) continue;
                var at = i.transform.position;
                if (MathF.Abs(at.X - laneX) > 0.3f || at.Z < runnerZ + 1f) continue;
                if (nearest is null || at.Z < nearest.transform.position.Z) nearest = i;
            }
            return nearest;
        }
    }

    // The roadblock's face: its boards across the front, from the road to the lamps (see ItemContent).
    private static Bounds FaceOf(Vector3 at)
    {
        return Bounds.FromMinMax(at + new Vector3(-0.65f, 0f, -0.16f), at + new Vector3(0.65f, ItemContent.RoadblockHeight, -0.16f));
    }

    private static Bounds RunnerBox(Controller me)
    {
        var renderers = new List<MeshRenderer>();
        me.sceneObject.GetComponentsInChildren(renderers);
        Bounds? all = null;
        foreach (var r in renderers)
            all = all is { } b ? b.Encapsulate(r.worldBounds) : r.worldBounds;
        return all ?? Bounds.FromMinMax(me.transform.position, me.transform.position);
    }

    /// <summary>Seconds until the runner's front meets the roadblock at the run's speed now.</summary>
    private static float SecondsLeft(Item barrier, Controller me, float speed)
    {
        // The roadblock's trigger reaches 0.55 in front of it: touching that costs the life.
        float gap = (barrier.transform.position.Z - 0.55f) - (me.transform.position.Z + RunnerRig.MoverRadius);
        return speed > 0f ? gap / speed : float.MaxValue;
    }

    /// <summary>The box's corners as seen by the camera, as a pixel rectangle from the top left.</summary>
    private static Rect ScreenBox(Camera camera, Bounds box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int h = camera.sceneObject.world.screen.height;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
            var s = camera.WorldToScreenPoint(c);
            x0 = MathF.Min(x0, s.X);
            x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, h - s.Y);
            y1 = MathF.Max(y1, h - s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
