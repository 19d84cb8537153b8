using Engine;
using Engine.Services;
using Game.Tests.AppCore;
using static Game.Tests.Services.ServiceSteps;

namespace Game.Tests.Services;

public class PromoCacheTests : IDisposable
{
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    // Lets an answer already on its way arrive, without moving the game clock more than two frames.
    private static void Settle(AppWorld w)
    {
        Thread.Sleep(250);
        w.Host.Step(2);
    }

    private static string CacheFile(CrossPromoGame g, bool gallery)
        => Path.Combine(TAGsManager.PromoImageFolder, TAGsManager.PromoCacheName(gallery ? g.GalleryCrosspromoImage : g.StartCrosspromoImage)!);

    [Fact]
    public void MalformedAndRepeatedEntriesAreSkippedWithoutLosingTheRest()
    {
        var json = """
        {"promo_galleryGamesInfo": {"Items": [
          {"PackageName": "com.maker.first", "NameKey": "tav_name_FI", "Version": "1"},
          "not an entry",
          {"PackageName": "../../etc", "Version": "1"},
          {"PackageName": "com.maker.numbers", "Version": 3},
          {"NameKey": "no id"},
          {"PackageName": "com.maker.first", "NameKey": "second copy"},
          {"PackageName": "com.maker.second", "GooglePlayLink": "market://details?id=com.maker.second"}
        ]}}
        """;
        using var w = new AppWorld(remoteJson: json, debugBuild: true);
        w.WaitForFetch();
        Assert.Equal(new[] { "com.maker.first", "com.maker.second" }, w.Tags.galleryGamesInfo.Keys.OrderBy(k => k));
        Assert.Equal("tav_name_FI", w.Tags.GetCrossPromoGame("com.maker.first")!.NameKey);
        Assert.Null(w.Tags.GetCrossPromoGame(""));
        Assert.Null(w.Tags.GetCrossPromoGame("com.maker.unknown"));
        var warnings = w.LogLines(LogType.Warning).Where(l => l.Contains("promoted game")).ToList();
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, l => l.Contains("#3") && l.Contains("Version is not a text"));
        Assert.Contains(warnings, l => l.Contains("listed twice"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Items\": 5}")]
    public void ARecordListThatDoesNotReadLeavesNoRecords(string value)
    {
        using var w = new AppWorld(remoteJson: System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["promo_galleryGamesInfo"] = value }));
        w.WaitForFetch();
        Assert.Empty(w.Tags.galleryGamesInfo);
    }

    [Fact]
    public void PicturesAreCachedWithTheirVersionsAndReadBackWithoutARequest()
    {
        server.Set("g/lantern.png", Reply.Ok(Pictures.Png(10, 6), "image/png"));
        server.Set("s/lantern.jpg", Reply.Ok(Pictures.Png(4, 4), "image/png"));
        var json = RemoteJson(new[] { Record("com.maker.lantern", server.Url("g/lantern.png"), server.Url("s/lantern.jpg"), version: "3") });
        var w = new AppWorld(remoteJson: json);
        try
        {
            w.WaitForFetch();
            var game = w.Tags.GetCrossPromoGame("com.maker.lantern")!;
            Assert.True(w.Host.StepUntilAnswered(() => game.GalleryCrosspromoSprite is not null && game.StartCrosspromoSprite is not null));
            Assert.Equal((10f, 6f), (game.GalleryCrosspromoSprite!.rect.width, game.GalleryCrosspromoSprite.rect.height));
            Assert.Equal(0.5f, game.GalleryCrosspromoSprite.pivot.X);
            Assert.Equal(0.5f, game.GalleryCrosspromoSprite.pivot.Y);
            Assert.Equal("3", PlayerPrefs.GetString("com.maker.lantern_version_True"));
            Assert.Equal("3", PlayerPrefs.GetString("com.maker.lantern_version_False"));
            Assert.True(File.Exists(CacheFile(game, true)));
            Assert.Empty(Directory.GetFiles(TAGsManager.PromoImageFolder, "*.tmp"));

            // Same version: both pictures come from the cache, the server is not asked.
            w = w.NextRun();
            w.WaitForFetch();
            game = w.Tags.GetCrossPromoGame("com.maker.lantern")!;
            Assert.True(w.Host.StepUntilAnswered(() => game.GalleryCrosspromoSprite is not null && game.StartCrosspromoSprite is not null));
            Assert.Equal(1, server.Hits("g/lantern.png"));
            Assert.Equal(1, server.Hits("s/lantern.jpg"));

            // A new version fetches both again and stores it.
            server.Set("g/lantern.png", Reply.Ok(Pictures.Png(12, 8), "image/png"));
            WriteRemote(w, RemoteJson(new[] { Record("com.maker.lantern", server.Url("g/lantern.png"), server.Url("s/lantern.jpg"), version: "4") }));
            w = w.NextRun();
            w.WaitForFetch();
            game = w.Tags.GetCrossPromoGame("com.maker.lantern")!;
            Assert.True(w.Host.StepUntilAnswered(() => game.GalleryCrosspromoSprite is not null && game.StartCrosspromoSprite is not null));
            Assert.Equal(12f, game.GalleryCrosspromoSprite!.rect.width);
            Assert.Equal(2, server.Hits("g/lantern.png"));
            Assert.Equal(2, server.Hits("s/lantern.jpg"));
            Assert.Equal("4", PlayerPrefs.GetString("com.maker.lantern_version_True"));
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void ADamagedCacheFileIsDeletedAndFetchedAgain()
    {
        server.Set("p.png", Reply.Ok(Pictures.Png(6, 6), "image/png"));
        var json = RemoteJson(new[] { Record("com.maker.manor", server.Url("p.png")) });
        var w = new AppWorld(remoteJson: json, debugBuild: true);
        try
        {
            w.WaitForFetch();
            var game = w.Tags.GetCrossPromoGame("com.maker.manor")!;
            Assert.True(w.Host.StepUntilAnswered(() => game.GalleryCrosspromoSprite is not null));
            var file = CacheFile(game, true);
            File.WriteAllBytes(file, new byte[] { 137, 80, 78, 71, 1, 2, 3 });
            w = w.NextRun();
            w.WaitForFetch();
            game = w.Tags.GetCrossPromoGame("com.maker.manor")!;
            Assert.True(w.Host.StepUntilAnswered(() => game.GalleryCrosspromoSprite is not null));
            Assert.Equal(2, server.Hits("p.png"));
            Assert.Equal(Pictures.Png(6, 6), File.ReadAllBytes(file));
            Assert.Contains(w.LogLines(LogType.Warning), l => l.Contains("is damaged"));
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void ServerTroubleIsRetriedWithAGrowingWaitWhileTheGameGoesOn()
    {
        server.Set("busy.png", Reply.Code(500));
        using var w = new AppWorld(remoteJson: RemoteJson(new[] { Record("com.maker.busy", server.Url("busy.png")) }));
        w.WaitForFetch();
        Assert.True(w.Host.StepUntilAnswered(() => server.Hits("busy.png") == 1));
        var game = w.Tags.GetCrossPromoGame("com.maker.busy")!;
        Settle(w);
        w.Host.StepSeconds(59f);
        Assert.Equal(1, server.Hits("busy.png"));
        w.Host.StepSeconds(1.5f);
        Assert.True(w.Host.StepUntilAnswered(() => server.Hits("busy.png") == 2));
        // The second wait is twice as long.
        Settle(w);
        w.Host.StepSeconds(100f);
        Assert.Equal(2, server.Hits("busy.png"));
        server.Set("busy.png", Reply.Ok(Pictures.Png(), "image/png"));
        w.Host.StepSeconds(21f);
        Assert.True(w.Host.StepUntilAnswered(() => game.GalleryCrosspromoSprite is not null));
        Assert.Equal(3, server.Hits("busy.png"));
        Assert.Contains(w.LogLines(LogType.Error), l => l.Contains("500"));
    }

    [Theory]
    [InlineData("missing.png", 404)]
    [InlineData("page.png", 0)]
    public void APermanentFailureIsNotRetried(string path, int status)
    {
        server.Set(path, status == 0 ? Reply.Html() : Reply.Code(status));
        using var w = new AppWorld(remoteJson: RemoteJson(new[] { Record("com.maker.gone", server.Url(path)) }));
        w.WaitForFetch();
        Assert.True(w.Host.StepUntilAnswered(() => server.Hits(path) == 1));
        Settle(w);
        w.Host.StepSeconds(200f);
        Settle(w);
        Assert.Equal(1, server.Hits(path));
        Assert.Null(w.Tags.GetCrossPromoGame("com.maker.gone")!.GalleryCrosspromoSprite);
    }

    [Fact]
    public void AnAddressOfAnotherMachineOverPlainHttpIsNeverFetched()
    {
        using var w = new AppWorld(remoteJson: RemoteJson(new[] { Record("com.maker.plain", "http://cdn.example.org/pic.png") }));
        w.WaitForFetch();
        w.Host.Step(3);
        Assert.Contains(w.LogLines(LogType.Error), l => l.Contains("Refused address") && l.Contains("only from this machine"));
        Assert.False(Directory.Exists(TAGsManager.PromoImageFolder) && Directory.GetFiles(TAGsManager.PromoImageFolder).Length > 0);
    }

    [Theory]
    [InlineData("https://cdn.example.org/pics/lantern.png", "lantern_")]
    [InlineData("https://cdn.example.org/pics/lan tern!.jpeg?v=2", "lan_tern__")]
    [InlineData("https://cdn.example.org/a/..%2F..%2Fprefs.png", null)]
    [InlineData("https://cdn.example.org/a/%2E%2E.png", null)]
    [InlineData("https://cdn.example.org/a/b%5Cc.png", null)]
    [InlineData("https://cdn.example.org/", null)]
    [InlineData("https://cdn.example.org/a/x%00y.png", null)]
    [InlineData("not an address", null)]
    public void CacheNamesNeverLeaveTheCacheFolder(string url, string? startsWith)
    {
        var name = TAGsManager.PromoCacheName(url);
        if (startsWith is null) Assert.Null(name);
        else
        {
            Assert.StartsWith(startsWith, name);
            Assert.Matches("^[A-Za-z0-9_-]+$", name);
        }
    }

    [Fact]
    public void TwoPicturesWithTheSameFileNameKeepTwoFiles()
    {
        var a = TAGsManager.PromoCacheName("https://cdn.example.org/lantern/icon.png");
        var b = TAGsManager.PromoCacheName("https://cdn.example.org/manor/icon.png");
        Assert.NotEqual(a, b);
        Assert.Equal(a, TAGsManager.PromoCacheName("https://cdn.example.org/lantern/icon.png"));
    }
}
