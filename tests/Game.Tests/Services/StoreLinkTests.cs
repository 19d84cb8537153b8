/*
 * Checks how HelpFunctions turns a package id into a store link and a title key, and which links
 * and ids it accepts. The lookup tests build an AppWorld from the same four remote records and
 * call WaitForFetch before asking, because the answers depend on those records. The checks of a
 * link's or an id's form are plain static calls and need no world; the opener test needs one to
 * read which URLs reached the device.
 */
using Engine;
using Game.Tests.AppCore;
using static Game.Tests.Services.ServiceSteps;

namespace Game.Tests.Services;

public class StoreLinkTests
{
    /// <summary>
    /// Only the first record has a link, so the other ids fall through to a link built for the
    /// store. The last two ids also have built-in title keys, which lets a test set one source of
    /// the title against the other.
    /// </summary>
    private static AppWorld World() => new(remoteJson: RemoteJson(new[]
    {
        Record("com.maker.linked", link: "https://store.example.org/apps/linked", nameKey: "linked_title"),
        Record("com.maker.plain", nameKey: "plain_title"),
        Record("com.hiddenroute.lanternbay", nameKey: "remote_lantern_title"),
        Record("com.hiddenroute.silentmanor", nameKey: "remote_manor_title"),
    }));

    /// <summary>
    /// The record's own link comes first and the store is then ignored. Without one the link is
    /// built from the id and subPlatform, so com.maker.norecord still gets a Samsung link. An id
    /// that is no package name gives an empty string, which keeps "&amp;evil=1" from becoming a
    /// parameter of the link.
    /// </summary>
    [Theory]
    [InlineData("com.maker.linked", GameSettings.AndroidSubPlatform.GooglePlay, "https://store.example.org/apps/linked")]
    [InlineData("com.maker.plain", GameSettings.AndroidSubPlatform.GooglePlay, "market://details?id=com.maker.plain&listing=cross-promo")]
    [InlineData("com.maker.norecord", GameSettings.AndroidSubPlatform.SamsungGalaxyApps, "samsungapps://ProductDetail/com.maker.norecord")]
    [InlineData("com.maker.plain", GameSettings.AndroidSubPlatform.Amazon, "amzn://apps/android?p=com.maker.plain")]
    [InlineData("com.maker.plain", GameSettings.AndroidSubPlatform.AmazonUnderground, "amzn://apps/android?p=com.maker.plain")]
    [InlineData("com.maker.plain&evil=1", GameSettings.AndroidSubPlatform.GooglePlay, "")]
    [InlineData("", GameSettings.AndroidSubPlatform.GooglePlay, "")]
    public void StoreLinkByRecordThenByTheBuildsStore(string id, GameSettings.AndroidSubPlatform store, string link)
    {
        using var w = World();
        w.WaitForFetch();
        w.Controller.subPlatform = store;
        Assert.Equal(link, HelpFunctions.GetPromoURLByID(id));
    }

    [Theory]
    // A built-in key with a translation wins; without one the record's key; an unknown id without a record has none.
    [InlineData("com.hiddenroute.lanternbay", "tav_name_LB")]
    [InlineData("com.maker.plain", "plain_title")]
    [InlineData("com.maker.norecord", "")]
    public void TitleKeys(string id, string key)
    {
        using var w = World();
        w.WaitForFetch();
        Assert.Equal(key, HelpFunctions.GetCurrentGameName(id));
    }

    [Fact]
    public void ABuiltInKeyWithoutATranslationGivesWayToTheRecords()
    {
        using var w = World();
        w.WaitForFetch();
        // The cast holds only while PromoTitleKeys is a Dictionary underneath. The table is
        // static, so an edit here outlives this world and must be undone in the finally block,
        // even when the assertion throws.
        var table = (Dictionary<string, string>)HelpFunctions.PromoTitleKeys;
        table["com.hiddenroute.silentmanor"] = "tav_name_XX";
        try { Assert.Equal("remote_manor_title", HelpFunctions.GetCurrentGameName("com.hiddenroute.silentmanor")); }
        finally { table["com.hiddenroute.silentmanor"] = "tav_name_SM"; }
    }

    [Theory]
    [InlineData("market://details?id=com.maker.game&listing=cross-promo", true)]
    [InlineData("samsungapps://ProductDetail/com.maker.game", true)]
    [InlineData("amzn://apps/android?p=com.maker.game", true)]
    [InlineData("https://store.example.org/app?id=1", true)]
    [InlineData("http://store.example.org/app", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///home/player/.ssh/id_rsa", false)]
    [InlineData("market://details?id=com.maker.game;rm%20-rf", false)]
    [InlineData("market://details?id=com.maker.game $(reboot)", false)]
    [InlineData("market://search?q=game", false)]
    [InlineData("intent://details#Intent;end", false)]
    [InlineData("https://user:pw@store.example.org/", false)]
    [InlineData("", false)]
    public void OnlyStorePagesOfPackageIdsPassTheCheck(string link, bool passes)
        => Assert.Equal(passes, HelpFunctions.IsStoreLink(link));

    [Fact]
    public void ARefusedLinkNeverReachesTheSystemOpener()
    {
        using var w = World();
        Assert.False(HelpFunctions.OpenStoreLink("file:///etc/passwd"));
        Assert.True(HelpFunctions.OpenStoreLink("market://details?id=com.maker.plain&listing=cross-promo"));
        // Comparing the whole list proves both halves at once: the refused link left no entry, and
        // the accepted one arrived unchanged.
        Assert.Equal(new[] { "market://details?id=com.maker.plain&listing=cross-promo" }, w.Host.Device.OpenedUrls);
    }

    /// <summary>
    /// An id needs at least two parts joined by dots, none of them empty. Capitals, digits and
    /// underscores may stand inside a part, but the first character may not be a digit, and a
    /// trailing space is not trimmed away.
    /// </summary>
    [Theory]
    [InlineData("com.maker.game", true)]
    [InlineData("com.Maker_2.game3", true)]
    [InlineData("game", false)]
    [InlineData("com..game", false)]
    [InlineData("1com.game", false)]
    [InlineData("com.game/../x", false)]
    [InlineData("com.game ", false)]
    public void PackageIds(string id, bool valid) => Assert.Equal(valid, HelpFunctions.IsPackageName(id));
}
