using System.Text.Json;
using Game;
using Platform;
using Platform.RaylibBackend;

namespace App;

/// <summary>
/// Plays through every screen in the window and saves a picture of each: the splash with its bar, the title as a
/// first launch shows it, the shop on the selected first character and on a locked one (two steps along the
/// row), the title again with its first button focused, a run with the in-play display, the same run after a
/// left command, the four power-up countdowns, the pause screen, the save-me offer and the result; with house
/// adverts also the rewarded video taken on the save-me screen and the result's interstitial (the banner is over
/// the title); then the title again with the best score and coins ("record"), the settings screen, its assists page and the
/// Records screen opened over it, and last the title's question before quitting. The screens' autopilot presses the buttons; the run
/// itself is scripted so the pictures are predictable. Without --prefs it plays on a throwaway preference store,
/// so it neither reads nor changes the player's own. Prints a line per picture with the smallest text it holds
/// and anything a player could not read there (see GuiAudit), then one JSON line naming the pictures. Used by the window tests and to make the README's
/// picture.
/// </summary>
internal static class ScreenTour
{
    private enum Step { Splash, Title, Shop, ShopLocked, Focus, Run, Left, PowerUps, Pause, Resume, SaveMe, Video, Revived, Interstitial, Result, Exit, Record, OpenSettings, Settings, Assists, OpenRecords, Records, AskQuit, Quit, Done }

    public static int Run(GameOptions o, string folder)
    {
        try
        {
            if (File.Exists(folder) || Platform.SafeFile.KindOf(folder, out _) is not (Platform.SafeFile.Kind.Missing or Platform.SafeFile.Kind.Directory))
                throw new IOException("it is a file, not a folder");
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("Tour folder " + Platform.TextExcerpt.Of(folder, 200) + " cannot be used: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        if (Platform.RaylibBackend.DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay + " Run with --headless to play without a window.");
            return 1;
        }
        // A first launch, as a new player meets it, unless the caller names a store to use.
        string? throwaway = o.prefsPath is null ? Directory.CreateTempSubdirectory("street-runner-tour-").FullName : null;
        try
        {
            return Tour(o with { start = null, prefsPath = o.prefsPath ?? Path.Combine(throwaway!, "prefs.json") }, folder);
        }
        finally
        {
            if (throwaway is not null)
                try { Directory.Delete(throwaway, recursive: true); }
                catch (IOException) { }
        }
    }

    private static int Tour(GameOptions o, string folder)
    {
        var session = GameSession.Start(o, out var error);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var world = session.world;
        var window = new WindowBackend(new WindowOptions(o.width, o.height, false, "Street Runner", null, noAudio: true, openingColour: Screens.SplashGround));
        var tour = new Stepper(folder, path => window.renderer!.screenshotPath = path, () => window.renderer?.failedScreenshot is not null);
        using (world)
        {
            // The tour walks the shop itself, with the keys.
            var loop = new HostLoop(window) { input = _ => new ScreensAutopilot(tour.keys) { waitFrames = 45, visitShop = false } };
            loop.Observe(tour);
            if (!loop.Run(world, FrameLimit))
            {
                Console.Error.WriteLine("The game window could not be opened (no display?).");
                return 1;
            }
            if (window.renderer?.failedScreenshot is { } failed)
            {
                Console.Error.WriteLine("The tour stopped: its picture " + Platform.TextExcerpt.Of(failed, 200) + " could not be written.");
                return 1;
            }
            if (tour.step != Step.Done)
            {
                Console.Error.WriteLine("The tour stopped at the " + tour.step + " screen.");
                return 1;
            }
        }
        // What each picture's smallest text is, for whoever looks at the pictures; the last line stays the list of pictures.
        foreach (var (name, audit) in tour.audits)
            Console.WriteLine(name + ": smallest text " + audit.smallest + " px (" + Quote(audit.smallestText) + "), the game's own " + audit.smallestOwn
                + " px (" + Quote(audit.smallestOwnText) + ")" + (audit.problems.Count == 0 ? "" : "; " + string.Join("; ", audit.problems)));
        Console.WriteLine(JsonSerializer.Serialize(tour.shots, TourJson.Default.DictionaryStringString));
        return 0;
    }

    private const int FrameLimit = 20_000;

    private static string Quote(string text) => "\"" + Platform.TextExcerpt.Of(text.Replace('\n', ' '), 60) + "\"";

    /// <summary>The least text size every screen is held to, in pixels.</summary>
    public const int LeastTextPixels = 14;

    /// <summary>What one screen of the tour drew: its smallest text and what a player could not read or reach there.</summary>
    public sealed record ScreenAudit(int smallest, string smallestText, int smallestOwn, string smallestOwnText, IReadOnlyList<string> problems);

    /// <summary>
    /// The same tour without a window, on the fixed clock, at the options' screen size: for each screen the tour
    /// would picture, the audit of the frame it would have pictured. <paramref name="prepare"/> sees the world
    /// before its first frame, <paramref name="alsoCheck"/> each pictured frame. Null when the tour did not reach its end.
    /// </summary>
    public static IReadOnlyList<(string name, ScreenAudit audit)>? Headless(GameOptions o, Action<World>? prepare = null,
        Func<World, IEnumerable<string>>? alsoCheck = null)
    {
        // Like the window's tour, a first launch on a throwaway store unless the caller names one.
        string? throwaway = o.prefsPath is null ? Directory.CreateTempSubdirectory("street-runner-tour-").FullName : null;
        try
        {
            var options = o with { headless = true, start = null, prefsPath = o.prefsPath ?? Path.Combine(throwaway!, "prefs.json") };
            var session = GameSession.Start(options, out var error, echoLog: false);
            if (session is null) throw new InvalidOperationException(error);
            var tour = new Stepper(null, _ => { }, () => false) { alsoCheck = alsoCheck };
            using (session.world)
            {
                prepare?.Invoke(session.world);
                var loop = new HostLoop(new HeadlessBackend(o.fps)) { input = _ => new ScreensAutopilot(tour.keys) { waitFrames = 45, visitShop = false } };
                loop.Observe(tour);
                loop.Run(session.world, FrameLimit);
            }
            return tour.step == Step.Done ? tour.audits : null;
        }
        finally
        {
            if (throwaway is not null)
                try { Directory.Delete(throwaway, recursive: true); }
                catch (IOException) { }
        }
    }

    /// <summary>Looks at every frame, asks for the next picture when its screen is up, and moves the tour on.</summary>
    private sealed class Stepper(string? folder, Action<string> takePicture, Func<bool> pictureFailed) : IFrameObserver
    {
        public readonly ScriptedInput keys = new();
        public readonly Dictionary<string, string> shots = new();
        public readonly List<(string name, ScreenAudit audit)> audits = new();
        public Step step = Step.Splash;
        private int inStep;
        private string? pictured;

        /// <summary>More checks of each pictured frame, whose findings join the audit's.</summary>
        public Func<World, IEnumerable<string>>? alsoCheck;

        public void AfterFrame(HostLoop loop)
        {
            var w = loop.world!;
            // A picture that could not be written ends the tour: the rest would fail the same way.
            if (pictureFailed())
            {
                loop.RequestStop();
                return;
            }
            // A picture asked for after one frame is taken in the next: that frame is the one to look at.
            if (pictured is not null)
            {
                var (least, text) = GuiAudit.Smallest(w);
                var (own, ownText) = GuiAudit.Smallest(w, withoutAdverts: true);
                var problems = GuiAudit.Problems(w, LeastTextPixels);
                if (alsoCheck is not null) problems.AddRange(alsoCheck(w));
                audits.Add((pictured, new ScreenAudit(least, text, own, ownText, problems)));
                pictured = null;
            }
            inStep++;
            var screens = ScenesManager.instance;
            var play = PlayGuiManager.instace;
            var ads = w.Get<IAdService>() as HouseAds;
            void Shot(string name, Step next)
            {
                if (folder is not null)
                {
                    string path = Path.Combine(folder, name + ".png");
                    takePicture(path);
                    shots[name] = path;
                }
                pictured = name;
                step = next;
                inStep = 0;
            }
            switch (step)
            {
                case Step.Splash when inStep == 20:
                    Shot("splash", Step.Title);
                    break;
                case Step.Title when screens?.shown == SceneEnum.Title && inStep > 60:
                    Shot("title", Step.Shop);
                    break;
                case Step.Shop when inStep == 1:
                    screens?.Load(SceneEnum.Shop);
                    break;
                case Step.Shop when inStep == 40:
                    Shot("shop", Step.ShopLocked);
                    keys.Tap(w.time.frameCount + 2, Key.Right).Tap(w.time.frameCount + 4, Key.Right);
                    break;
                case Step.ShopLocked when inStep == 90:
                    Shot("shoplocked", Step.Focus);
                    keys.Tap(w.time.frameCount + 2, Key.Escape);
                    break;
                case Step.Focus when screens?.shown == SceneEnum.Title && w.Get<UiSystem>()!.focused is { } f
                                     && ReferenceEquals(f, w.FindObjectOfType<ScreenButtons>()?.play) && inStep > 5:
                    Shot("focus", Step.Run);
                    break;
                case Step.Run when screens?.shown == SceneEnum.Game && Controller.instace is { } c && c.transform.position.Z > 2f:
                    Shot("run", Step.Left);
                    keys.Tap(w.time.frameCount + 1, Key.A);
                    break;
                case Step.Left when inStep == 20:
                    Shot("left", Step.PowerUps);
                    if (Controller.instace is { } runner)
                        runner.timeJump = runner.timeMagnet = runner.timeMultiply = runner.timeSprint = 8f;
                    break;
                case Step.PowerUps when inStep == 10:
                    Shot("powerups", Step.Pause);
                    break;
                case Step.Pause when inStep == 2:
                    play?.ClickOnPauseButton();
                    break;
                // With house adverts the pause shows an interstitial first; the autopilot closes it.
                case Step.Pause when play?.pauseGroup is { alpha: >= 1f } && ads?.showingFullScreen != true && inStep > 10:
                    // The autopilot resumes the run from here.
                    Shot("pause", Step.Resume);
                    break;
                case Step.Resume when play?.pauseGroup is { alpha: < 1f } && GameAttribute.gameAttribute is { pause: false } ga:
                    ga.life = 0;
                    step = Step.SaveMe;
                    inStep = 0;
                    break;
                case Step.SaveMe when play?.savemeGroup is { alpha: >= 1f } && inStep > 10:
                    // With house adverts the autopilot takes the rewarded video offered there.
                    Shot("saveme", ads is null ? Step.Result : Step.Video);
                    break;
                case Step.Video when ads?.fullScreen == HouseAds.FullScreen.Video && ads.shownSeconds > 1.5:
                    Shot("video", Step.Revived);
                    break;
                case Step.Revived when ads?.showingFullScreen == false && play?.savemeGroup is { alpha: < 1f } && inStep > 30:
                    GameAttribute.gameAttribute!.life = 0;
                    step = Step.Interstitial;
                    inStep = 0;
                    break;
                case Step.Interstitial when ads?.fullScreen == HouseAds.FullScreen.Interstitial && ads.closeButtonShown && ads.closeButtonRect.width > 0:
                    Shot("interstitial", Step.Result);
                    break;
                case Step.Result when play?.resultGroup is { alpha: >= 1f } && ads?.showingFullScreen != true && inStep > 10:
                    Shot("result", Step.Exit);
                    break;
                case Step.Exit when inStep == 5:
                    play!.ClickOnExitButton();
                    step = Step.Record;
                    inStep = 0;
                    break;
                // The title again, now with a best score and the coins the run added.
                case Step.Record when screens?.shown == SceneEnum.Title && inStep > 20:
                    Shot("record", Step.OpenSettings);
                    break;
                case Step.OpenSettings when inStep == 2:
                    w.Get<SettingsScreen>()!.Open(null);
                    step = Step.Settings;
                    inStep = 0;
                    break;
                case Step.Settings when inStep > 20:
                    Shot("settings", Step.Assists);
                    break;
                case Step.Assists when inStep == 2:
                    w.Get<SettingsScreen>()!.OpenAssists();
                    break;
                case Step.Assists when inStep > 20:
                    Shot("assists", Step.OpenRecords);
                    break;
                case Step.OpenRecords when inStep == 2:
                    w.Get<SettingsScreen>()!.Close();
                    w.Get<RecordsScreen>()!.Open(null);
                    step = Step.Records;
                    inStep = 0;
                    break;
                case Step.Records when inStep > 20:
                    Shot("records", Step.AskQuit);
                    break;
                case Step.AskQuit when inStep == 2:
                    w.Get<RecordsScreen>()!.Close();
                    w.FindObjectOfType<QuitOffer>()!.Show();
                    step = Step.Quit;
                    inStep = 0;
                    break;
                // The question the title asks before the game closes; the tour leaves it up and ends.
                case Step.Quit when inStep > 20:
                    Shot("quit", Step.Done);
                    break;
                case Step.Done when inStep > 2 && pictured is null:
                    loop.RequestStop();
                    break;
            }
        }
    }
}

/// <summary>The tour's list of pictures as JSON, described at build time so no reflection is needed.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TourJson : System.Text.Json.Serialization.JsonSerializerContext;
