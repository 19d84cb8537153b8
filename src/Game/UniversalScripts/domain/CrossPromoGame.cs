using Engine;

namespace Game;

/// <summary>One promoted game of the maker: its ids, picture addresses, store links and, once loaded, its pictures.</summary>
public sealed class CrossPromoGame
{
    public string PackageName = "";
    public string NameKey = "";
    public string StartCrosspromoImage = "";
    public string GalleryCrosspromoImage = "";
    public string GooglePlayLink = "";
    public string IosLink = "";
    public string MacosLink = "";
    public string HuaweiLink = "";
    public string WinstoreLink = "";
    public string XboxLink = "";
    public string Version = "";

    /// <summary>The loaded start picture, null until loaded.</summary>
    public Sprite? StartCrosspromoSprite;

    /// <summary>The loaded gallery picture, null until loaded.</summary>
    public Sprite? GalleryCrosspromoSprite;

    public CrossPromoGame() { }

    public CrossPromoGame(string packageName, string nameKey, string startCrosspromoImage, string galleryCrosspromoImage, string googlePlayLink,
        string iosLink, string macosLink, string huaweiLink, string winstoreLink, string xboxLink, string version)
    {
        PackageName = packageName;
        NameKey = nameKey;
        StartCrosspromoImage = startCrosspromoImage;
        GalleryCrosspromoImage = galleryCrosspromoImage;
        GooglePlayLink = googlePlayLink;
        IosLink = iosLink;
        MacosLink = macosLink;
        HuaweiLink = huaweiLink;
        WinstoreLink = winstoreLink;
        XboxLink = xboxLink;
        Version = version;
    }

    /// <summary>The stored key holding the version of the cached gallery (true) or start (false) picture.</summary>
    public string VersionKey(bool isGalleryImage) => PackageName + "_version_" + (isGalleryImage ? "True" : "False");
}
