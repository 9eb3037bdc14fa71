/*
 * Runs ButtonEdges through scripted frames and checks in which of them the button is reported as
 * pressed. Report plays one script through a fresh instance and writes a character per frame, X
 * for pressed and a dot for released. The theory compares that string with the one given beside
 * the script.
 */
namespace Platform.Tests;

public class ButtonEdgesTests
{
    /// <summary>Feeds frames of (button held at the frame, presses, releases since the last) and returns the states reported.</summary>
    private static string Report(bool counted, params (bool held, int presses, int releases)[] frames)
    {
        var edges = new ButtonEdges();
        bool reported = false;
        var seen = new List<char>();
        foreach (var (held, p, r) in frames)
        {
            // The last answer goes back in as the previous state, and one instance serves the
            // whole script because it carries clicks over. With two clicks in the first frame,
            // X.X.. needs the second press to appear in the third, whose own counts are zero.
            reported = edges.Next(reported, held, p, r, counted);
            seen.Add(reported ? 'X' : '.');
        }
        return new string(seen.ToArray());
    }

    public static TheoryData<string, bool, (bool, int, int)[], string> Cases => new()
    {
        { "a click between two frames is a press, then a release", true,
            new[] { (false, 0, 0), (false, 1, 1), (false, 0, 0), (false, 0, 0) }, ".X.." },
        { "two clicks between two frames are two presses", true,
            new[] { (false, 2, 2), (false, 0, 0), (false, 0, 0), (false, 0, 0), (false, 0, 0) }, "X.X.." },
        { "a slow press follows the button", true,
            new[] { (true, 1, 0), (true, 0, 0), (false, 0, 1), (false, 0, 0) }, "XX.." },
        { "release and press again between frames still show the release", true,
            new[] { (true, 1, 0), (true, 1, 1), (true, 0, 0), (true, 0, 0) }, "X.XX" },
        { "a press counted before the window saw it does not stick", true,
            new[] { (true, 0, 0), (false, 0, 0) }, "X." },
        { "a storm of clicks is cut to two", true,
            new[] { (false, 10, 10), (false, 0, 0), (false, 0, 0), (false, 0, 0), (false, 0, 0), (false, 0, 0) }, "X.X..." },
        { "without counts the state is read once a frame", false,
            new[] { (false, 0, 0), (true, 0, 0), (true, 0, 0), (false, 0, 0) }, ".XX." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EdgesBetweenFramesAreKept(string why, bool counted, (bool, int, int)[] frames, string expected)
    {
        Assert.True(expected == Report(counted, frames), why + ": " + Report(counted, frames));
    }
}
