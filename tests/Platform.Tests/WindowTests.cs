/*
 * Runs the probe as a separate process and judges it by two things: the JSON object on the last
 * line it prints and the screenshots it saves. A test names a scene and its flags to
 * WindowProbe.Run; the first such call also builds the probe, and later ones reuse the path of the
 * built DLL. Tests that compare two ways of drawing run the same scene twice with one flag
 * changed, then compare counters and pictures. Screenshots go to the temporary folder under names
 * holding a process id or a GUID, so that runs side by side do not overwrite each other.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection;
using System.Text.Json;
using Xunit.Abstractions;

namespace Platform.Tests;

/// <summary>
/// The real window, driven through the probe program (tests/WindowProbe) under a virtual X server with
/// software GL: what it draws, that it survives being shrunk to one pixel, the street's draw-call and
/// allocation budget, and the interface's typeface.
/// </summary>
public class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    // Colours the probe's picture uses, as bytes.
    private static readonly (int r, int g, int b) Sky = (26, 51, 128);
    private static readonly (int r, int g, int b) Fog = (255, 0, 255);

    /// <summary>
    /// Samples one frame at fixed pixels and regions, so the expected places hold only for a 1280
    /// by 720 picture with y growing downwards. Moving the scene's camera or objects means moving
    /// these numbers too.
    /// </summary>
    [WindowFact]
    public void ThePictureShowsTheGameAxesLightFogAndText()
    {
        var shot = Path.Combine(Path.GetTempPath(), "window-picture-" + Environment.ProcessId + ".png");
        var result = WindowProbe.Run(_out, "picture", "--frames", "10", "--screenshot", shot);
        var pic = Picture.Load(shot);
        File.Delete(shot);
        Assert.Equal((1280, 720), (pic.width, pic.height));

        // Exact matches: the two boxes must come out in pure red and pure blue, untouched by light
        // or fog.
        var red = pic.Region(0, 0, 1280, 720, p => p == (255, 0, 0));
        var blue = pic.Region(0, 0, 1280, 720, p => p == (0, 0, 255));
        Assert.True(red.count > 2000 && blue.count > 2000, "red " + red.count + ", blue " + blue.count + " pixels");
        // The picture's centre is at x 640, so the limits 600 and 680 leave 40 pixels on either
        // side. A mirrored x axis would swap the boxes and fail both checks.
        Assert.True(red.x < 600, "the box at x = -3 is drawn right of centre (x " + red.x + ")");
        Assert.True(blue.x > 680, "the box at x = +3 is drawn left of centre (x " + blue.x + ")");

        AssertNear(Sky, pic.At(640, 40), 2, "sky");
        AssertNear(Fog, pic.At(640, 320), 2, "the far box, wholly fogged");
        // The lit box's front faces away from the light's travel by 0.505: 0.3 ambient + 0.505 = 0.805 of white.
        AssertNear((205, 205, 205), pic.At(640, 191), 6, "the lit box's front");
        // Only the balance of the channels is checked: green must be over 100 and more than twice
        // both red and blue, as in (40, 120, 40).
        var ground = pic.At(640, 650);
        Assert.True(ground.g > 100 && ground.g > ground.r * 2 && ground.g > ground.b * 2, "ground " + ground);

        // Cyan and orange lie side by side on the card. A mirrored texture swaps their x order,
        // and a quarter turn would set them apart in y, which is why both are compared.
        var cyan = pic.Region(640, 0, 640, 360, p => p == (0, 255, 255));
        var orange = pic.Region(640, 0, 640, 360, p => p.r == 255 && Math.Abs(p.g - 128) <= 1 && p.b == 0);
        Assert.True(cyan.count > 300 && orange.count > 300, "card texels: cyan " + cyan.count + ", orange " + orange.count);
        Assert.True(cyan.x < orange.x, "the card's texture is mirrored");
        Assert.True(Math.Abs(cyan.y - orange.y) < 2, "the card's texture is turned");

        var label = pic.Region(0, 0, 220, 70, p => p.r > 200 && p.g > 200 && p.b > 200);
        Assert.True(label.count > 150, "GUI label pixels: " + label.count);
        // Yellow is searched for over the whole picture, and the low limit on blue keeps the white
        // label from being counted.
        var sign = pic.Region(0, 0, 1280, 720, p => p.r > 200 && p.g > 200 && p.b < 60);
        Assert.True(sign.count > 150, "world text pixels: " + sign.count);
        Assert.True(sign.x < red.x + 60 && sign.y < red.y, "the world text hangs over the red box");
        // Only the sound device's one notice may be logged (CI machines have no sound card).
        var lines = result.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        // Passes on an empty log as well, so a machine with a working sound device needs no
        // special case.
        Assert.All(lines, l => Assert.Contains("sound", l, StringComparison.OrdinalIgnoreCase));
        Assert.True(lines.Count <= 1, string.Join("; ", lines));
    }

    [WindowFact]
    public void AWindowShrunkToOnePixelAndBackKeepsRunningAndDrawing()
    {
        var shot = Path.Combine(Path.GetTempPath(), "window-resize-" + Environment.ProcessId + ".png");
        var result = WindowProbe.Run(_out, "resize", "--frames", "30", "--screenshot", shot);
        var sizes = result.GetProperty("sizes").EnumerateArray().Select(s => (s[0].GetInt32(), s[1].GetInt32())).ToList();
        // Shows that the window really reached one pixel; without it the test could pass on a
        // resize that never happened.
        Assert.Contains((1, 1), sizes);
        Assert.Equal((1280, 720), sizes[^1]);
        // All the frames asked for must have run, including those drawn around the shrinking.
        Assert.Equal(30, result.GetProperty("frames").GetInt32());

        var pic = Picture.Load(shot);
        File.Delete(shot);
        Assert.Equal((1280, 720), (pic.width, pic.height));
        // Searching only the left half for red and the right half for blue also catches a picture
        // that came back mirrored or shifted.
        Assert.True(pic.Region(0, 0, 640, 720, p => p == (255, 0, 0)).count > 2000, "red box missing after the resize");
        Assert.True(pic.Region(640, 0, 640, 720, p => p == (0, 0, 255)).count > 2000, "blue box missing after the resize");
    }

    [WindowFact]
    public void AFullStreetStaysWithinTheDrawCallBudgetUploadsEachMeshOnceAndAllocatesNothing()
    {
        var result = WindowProbe.Run(_out, "street", "--frames", "600", "--uncapped");
        Assert.True(result.GetProperty("renderers").GetInt32() > 300);
        int drawCalls = result.GetProperty("drawCallsMax").GetInt32();
        // The lower bound of 1 rejects a run that drew nothing, which would otherwise meet the
        // budget.
        Assert.InRange(drawCalls, 1, 300);
        // Repeated small meshes share calls: far fewer calls than meshes.
        Assert.True(result.GetProperty("meshesDrawn").GetInt32() > 2 * result.GetProperty("meshDrawCalls").GetInt32(), "nothing was drawn instanced");
        Assert.True(result.GetProperty("meshesCulled").GetInt32() > 0, "nothing was culled");
        // Road, four buildings, coin and crate.
        Assert.Equal(7, result.GetProperty("meshUploads").GetInt32());
        // Guards the next check: with no measured frames, the allocation figure would say nothing.
        Assert.True(result.GetProperty("measuredFrames").GetInt32() > 0, "every frame was warm-up");
        double bytes = result.GetProperty("allocatedBytesPerFrame").GetDouble();
        // Even the smallest managed object takes 24 bytes in a 64-bit process, so a single
        // allocation in each frame goes well over this limit.
        Assert.True(bytes < 1.0, "managed bytes per frame: " + bytes);
    }

    [WindowFact]
    public void InstancedCopiesLookAsTheyDoDrawnOneByOne()
    {
        string one = Path.Combine(Path.GetTempPath(), "probe-single-" + Guid.NewGuid().ToString("N") + ".png");
        string many = Path.Combine(Path.GetTempPath(), "probe-instanced-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var single = WindowProbe.Run(_out, "copies", "--frames", "5", "--no-instancing", "--screenshot", one);
            var instanced = WindowProbe.Run(_out, "copies", "--frames", "5", "--screenshot", many);
            // Equal mesh counts come first, so that fewer draw calls mean shared calls and not
            // missing objects.
            Assert.Equal(single.GetProperty("meshesDrawn").GetInt32(), instanced.GetProperty("meshesDrawn").GetInt32());
            // Integer division: with 41 single calls the limit is 20, so at most 19 instanced
            // calls pass.
            Assert.True(instanced.GetProperty("meshDrawCalls").GetInt32() < single.GetProperty("meshDrawCalls").GetInt32() / 2);
            var a = Picture.Load(one);
            var b = Picture.Load(many);
            int differing = a.Differing(b, tolerance: 24);
            // Up to half a percent of the pixels may differ beyond the tolerance; at 1280 by 720
            // that is fewer than 4608.
            Assert.True(differing < a.width * a.height / 200, differing + " pixels differ");
        }
        finally
        {
            // File.Delete ignores a file that does not exist, so this cleanup also works when a
            // run failed before saving its picture.
            File.Delete(one);
            File.Delete(many);
        }
    }

    [WindowFact]
    public void AFrameHandedToTheDriverInPartsLooksTheSameAsOneHandedOverWhole()
    {
        string whole = Path.Combine(Path.GetTempPath(), "probe-whole-" + Guid.NewGuid().ToString("N") + ".png");
        string parts = Path.Combine(Path.GetTempPath(), "probe-parts-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // Drawn one by one, so that a hand-over falls after every draw.
            var once = WindowProbe.Run(_out, "copies", "--frames", "5", "--no-instancing", "--hand-over", "0", "--screenshot", whole);
            var often = WindowProbe.Run(_out, "copies", "--frames", "5", "--no-instancing", "--hand-over", "1", "--screenshot", parts);
            // Without the driver's flush the two runs would hand over nothing different, and equal
            // pictures would prove nothing.
            Assert.True(often.GetProperty("handOverReachesDriver").GetBoolean(), "glFlush was not found");
            Assert.Equal(0, once.GetProperty("handOvers").GetInt32());
            // One hand-over for each mesh draw call, which confirms that the frame was split as
            // finely as the flag asks.
            Assert.Equal(often.GetProperty("meshDrawCalls").GetInt32(), often.GetProperty("handOvers").GetInt32());
            var a = Picture.Load(whole);
            var b = Picture.Load(parts);
            Assert.Equal(0, a.Differing(b));
        }
        finally
        {
            File.Delete(whole);
            File.Delete(parts);
        }
    }

    /// <summary>
    /// Compares the same scene with hidden side walls skipped and with them kept by --keep-hidden.
    /// The counters prove that the skipping took place, and the pictures that it cannot be seen.
    /// </summary>
    [WindowFact]
    public void SideWallsLeftOutBehindTheBuildingBeforeThemChangeNoPixel()
    {
        string drawn = Path.Combine(Path.GetTempPath(), "probe-sides-" + Guid.NewGuid().ToString("N") + ".png");
        string whole = Path.Combine(Path.GetTempPath(), "probe-sides-whole-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var leftOut = WindowProbe.Run(_out, "sides", "--frames", "5", "--screenshot", drawn);
            var kept = WindowProbe.Run(_out, "sides", "--frames", "5", "--keep-hidden", "--screenshot", whole);
            // The case is a real one: walls were left out, and fewer triangles drawn for it.
            Assert.True(leftOut.GetProperty("sectionsHidden").GetInt32() > 20, "too few side walls were hidden to show anything");
            Assert.Equal(0, kept.GetProperty("sectionsHidden").GetInt32());
            Assert.True(leftOut.GetProperty("trianglesDrawn").GetInt32() < kept.GetProperty("trianglesDrawn").GetInt32());
            var a = Picture.Load(drawn);
            var b = Picture.Load(whole);
            // No tolerance here: a single changed pixel means that a wall was left out while part
            // of it still showed.
            Assert.Equal(0, a.Differing(b));
        }
        finally
        {
            File.Delete(drawn);
            File.Delete(whole);
        }
    }

    [WindowFact]
    public void TheTypefaceMadeOffTheWindowsThreadIsTheLibrarysOwn()
    {
        // Rasterised on the thread pool and uploaded after: every size must come out as the library's loader makes it.
        var result = WindowProbe.Run(_out, "fonts");
        Assert.True(result.GetProperty("loaded").GetBoolean(), "the typeface did not load: " + result.GetProperty("log"));
        Assert.Equal("", result.GetProperty("difference").GetString());
        // At least 570 glyphs must have been compared, so an empty comparison cannot pass as a
        // match.
        Assert.True(result.GetProperty("glyphsCompared").GetInt32() >= 3 * 190, "glyphs compared: " + result.GetProperty("glyphsCompared"));
    }

    /// <summary>
    /// Compares channel by channel, limits included: with Sky and a tolerance of 2, red may lie
    /// from 24 to 28.
    /// </summary>
    private static void AssertNear((int r, int g, int b) expected, (int r, int g, int b) actual, int tolerance, string what)
    {
        bool near = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(near, what + ": expected " + expected + " but was " + actual);
    }
}

/// <summary>Builds the probe once per test run and runs it on an Xvfb of its own (or on the present display), reading its own exit code.</summary>
internal static class WindowProbe
{
    /// <summary>
    /// Lazy lets one thread build while others wait. It also keeps an exception from Build, so
    /// after a failed build later tests fail at once with the same error and do not build again.
    /// </summary>
    private static readonly Lazy<string> s_dll = new(Build);

    /// <summary>
    /// Runs the probe with the given arguments and returns the JSON object from the last line of
    /// its output; earlier lines may hold anything. The output is written to the test log before
    /// the exit code is checked, so a failed run can still be read there.
    /// </summary>
    public static JsonElement Run(ITestOutputHelper output, params string[] args)
    {
        var (code, stdout, stderr) = WindowProcess.RunDll(s_dll.Value, args, TimeSpan.FromMinutes(3));
        output.WriteLine(string.Join(' ', args) + " -> exit " + code);
        output.WriteLine(stdout.Trim());
        if (stderr.Length > 0) output.WriteLine(stderr.Trim());
        Assert.True(code == 0, "the probe exited with " + code + ": " + stderr);
        var last = stdout.Trim().Split('\n')[^1];
        // Clone gives an element that no longer depends on its JsonDocument, so callers may keep
        // it without owning the document.
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    private static string Build()
    {
        // Climbs from the test binaries towards the root until a folder holds the solution file.
        // GetDirectoryName returns null above the root, which ends the loop and fails the
        // assertion below.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "StreetRunner.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.True(dir is not null, "the repository root (StreetRunner.sln) was not found above " + AppContext.BaseDirectory);
        // Builds the probe in the configuration the tests were built in, so a Release test run
        // measures a Release probe.
        var config = typeof(WindowProbe).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var psi = new ProcessStartInfo("dotnet");
        // The -getProperty and -getTargetResult switches make MSBuild print its answer as JSON,
        // which tells where the DLL was put without guessing the output folder.
        foreach (var a in new[] { "build", Path.Combine(dir!, "tests", "WindowProbe", "WindowProbe.csproj"), "-c", config, "-nologo", "-v", "q",
                     "-t:Build", "-getProperty:TargetPath", "-getTargetResult:Build" })
            psi.ArgumentList.Add(a);
        var (code, stdout, stderr) = WindowProcess.Exec(psi, TimeSpan.FromMinutes(5));
        Assert.True(code == 0, "the probe did not build:\n" + stdout + stderr);
        // Skips whatever was printed before the first brace, since the parser accepts only the
        // JSON itself.
        var json = stdout[stdout.IndexOf('{')..];
        return JsonDocument.Parse(json).RootElement.GetProperty("Properties").GetProperty("TargetPath").GetString()!;
    }
}

