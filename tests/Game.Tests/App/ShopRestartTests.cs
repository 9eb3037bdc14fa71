using System.Diagnostics;
using System.Text.Json;
using Platform;

namespace Game.Tests;

/// <summary>The game's own program, headless, twice over one preference file: what the shop sells stays sold.</summary>
public class ShopRestartTests
{
    private static JsonElement RunGame(string dir, string report, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", "--seed", "3", "--prefs", Path.Combine(dir, "prefs.json"), "--report", report }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var (code, _, stderr) = WindowProcess.Exec(psi, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, "the game exited with " + code + ": " + stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    private static int[] Owned(JsonElement report) =>
        report.GetProperty("shop").GetProperty("owned").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [Fact]
    public void ACharacterBoughtInOneProcessIsOwnedSelectedAndRunInTheNext()
    {
        var dir = Directory.CreateTempSubdirectory("runner-shop-").FullName;
        try
        {
            // The first character to buy is the cheapest that is neither free nor included.
            var characters = HomeContent.Characters;
            int cheapest = Enumerable.Range(1, characters.Count - 1).Where(i => !characters[i].isIncluded).MinBy(i => characters[i].price);
            int coins = characters[cheapest].price + 5;
            var store = new PreferenceStore(Path.Combine(dir, "prefs.json"), _ => { });
            store.SetInt(GameData.CoinKey, coins);
            store.Flush();

            var first = RunGame(dir, Path.Combine(dir, "first.json"), "--start", "shop", "--frames", "1200");
            Assert.Equal(1, first.GetProperty("shop").GetProperty("purchases").GetInt32());
            Assert.Contains(cheapest, Owned(first));
            Assert.Equal(5, first.GetProperty("coinsStored").GetInt32());
            // The shop was shown and browsed for hundreds of frames; only the purchase itself (its log lines and the
            // store's write) allocates, which this figure takes in.
            Assert.True(first.GetProperty("shop").GetProperty("framesShown").GetInt32() > 200);

            var second = RunGame(dir, Path.Combine(dir, "second.json"), "--start", "game", "--frames", "300");
            Assert.Contains(cheapest, Owned(second));
            Assert.Equal(cheapest, second.GetProperty("shop").GetProperty("selected").GetInt32());
            Assert.Equal(characters[cheapest].template.name, second.GetProperty("runner").GetProperty("character").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void BrowsingTheShopAllocatesNothingPerFrame()
    {
        var dir = Directory.CreateTempSubdirectory("runner-shop-").FullName;
        try
        {
            // With no coins the visit only browses: to the end of the row by the arrows, back by dragging, then out.
            var report = RunGame(dir, Path.Combine(dir, "report.json"), "--start", "shop", "--frames", "900");
            var shop = report.GetProperty("shop");
            Assert.True(shop.GetProperty("framesShown").GetInt32() > 300);
            Assert.Equal(0.0, shop.GetProperty("allocatedBytesPerFrameShown").GetDouble());
            Assert.Equal(0, shop.GetProperty("purchases").GetInt32());
            Assert.Equal("Game", report.GetProperty("screen").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
