using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using ServerLoad;
using TestSupport;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>Runs only where Debian's headless browser is installed (.ci/run installs it).</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (WindowProcess.OnPath("chromium") is null) Skip = "chromium is not installed (.ci/run installs it).";
    }
}

/// <summary>The service's web page as a browser shows it: a verified run on the board, readable at a phone's width.</summary>
public sealed class PageInBrowserTests(ITestOutputHelper output)
{
    private static (int code, string stdout, string stderr) Browser(string profile, params string[] args)
    {
        var psi = new ProcessStartInfo("chromium");
        // A profile of the test's own; no sandbox, since CI runs as root, where the sandbox refuses to start.
        foreach (var a in (string[])["--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profile, .. args])
            psi.ArgumentList.Add(a);
        return WindowProcess.Exec(psi, TimeSpan.FromMinutes(2));
    }

    [BrowserFact]
    public async Task TheFrontPageListsAVerifiedRunAndFitsAPhonesScreen()
    {
        var dir = Directory.CreateTempSubdirectory("runner-page-");
        try
        {
            using var service = await ServerProcess.StartServiceAsync(["--data", Path.Combine(dir.FullName, "service")]);
            using var http = new HttpClient { BaseAddress = service.baseAddress };
            var player = new TestPlayer("Night Owl");
            var sent = await http.SendAsync(player.Submission(Recordings.Long, name: "Night Owl"));
            Assert.Equal(HttpStatusCode.Accepted, sent.StatusCode);
            long id = (await sent.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetInt64();
            var deadline = DateTime.UtcNow.AddMinutes(1);
            string state;
            while ((state = (await http.GetFromJsonAsync<JsonElement>("api/runs/" + id)).GetProperty("state").GetString()!) == "pending")
            {
                Assert.True(DateTime.UtcNow < deadline, "the run was not verified within a minute");
                await Task.Delay(50);
            }
            Assert.Equal("verified", state);
            int score = Recordings.Decode(Recordings.Long).figures.score;

            string profile = Path.Combine(dir.FullName, "profile");
            var (code, dom, errors) = Browser(profile, "--dump-dom", service.baseAddress.AbsoluteUri);
            Assert.True(code == 0, "chromium exited with " + code + ": " + errors);
            Assert.Contains("Night Owl", dom);
            Assert.Contains(">" + score + "</a>", dom);

            // As a phone shows it: 390 pixels wide.
            string shot = Path.Combine(dir.FullName, "phone.png");
            var (shotCode, _, shotErrors) = Browser(profile, "--window-size=390,844", "--hide-scrollbars", "--screenshot=" + shot, service.baseAddress.AbsoluteUri);
            Assert.True(shotCode == 0 && File.Exists(shot), "chromium made no picture (" + shotCode + "): " + shotErrors);
            var picture = Picture.Load(shot);
            Assert.Equal(390, picture.width);
            // Some text drawn: dark ink on the page's ground, and not a blank or an error page.
            int ink = picture.Region(0, 0, picture.width, picture.height, p => p.r + p.g + p.b < 200).count;
            output.WriteLine("phone picture " + picture.width + "×" + picture.height + ", " + ink + " dark pixels");
            if (Environment.GetEnvironmentVariable("STREETRUNNER_KEEP_PAGE") is { Length: > 0 } keep) File.Copy(shot, keep, overwrite: true);
            Assert.True(ink > 500, "the page drew its text");
            // Nothing runs off the right edge: a board wider than the phone would be cut there.
            Assert.Equal(0, picture.Region(picture.width - 6, 0, 6, picture.height, p => p.r + p.g + p.b < 200).count);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
