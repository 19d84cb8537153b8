namespace Fuzz;

/// <summary>How a data file is written: mutations differ for markup, JSON and binary files.</summary>
public enum Format { Xml, Json, Binary }

/// <summary>Where a data file lives: in the content folder, or in the player's data folder.</summary>
public enum Place { Content, Data }

/// <summary>A kind of data file: one file of the shipped game and the scene that reads it.</summary>
/// <param name="Name">The kind's name on the command line.</param>
/// <param name="Path">The file, relative to its place.</param>
/// <param name="Scene">The scene's name in the build list (a location name, or PreMenu, MainMenu, LoadScreen).</param>
/// <param name="Original">For data-folder files, the valid file the mutations start from.</param>
/// <param name="ReadLater">Read only when the player gets somewhere (not in a short run): a missing log line is not a finding.</param>
public sealed record Kind(string Name, Format Format, Place Place, string Path, string Scene, string? Original = null, bool ReadLater = false);

/// <summary>Every kind of data file the game reads.</summary>
public static class Kinds
{
    private const string Remote = """
        {"openAllScenes":"NO","feature_ItemsOnScene":"","daysBetweenPushes":"1,2,5","starsDifficulty":"1",
         "promo_galleryGamesInfo":"{\"Items\":[{\"PackageName\":\"com.example.a\",\"NameKey\":\"A\",\"StartCrosspromoImage\":\"\",\"GalleryCrosspromoImage\":\"\",\"GooglePlayLink\":\"https://example.com/a\",\"Version\":\"1\"}]}"}
        """;

    private const string Prefs = """
        {"version":1,"values":{"LastPlayedGameLevel":{"type":"int","value":"2"},"Music":{"type":"float","value":"0.5"},
         "Garden_stars":{"type":"int","value":"3"},"language":{"type":"string","value":"en"}}}
        """;

    /// <summary>The table of kinds.</summary>
    public static readonly Kind[] All =
    {
        new("scene", Format.Xml, Place.Content, "Scenes/Garden.xml", "Garden"),
        new("scene-part", Format.Xml, Place.Content, "Scenes/Common/FindLevel.xml", "Garden"),
        new("level", Format.Xml, Place.Content, "Levels/Garden.xml", "Garden"),
        new("gamemap", Format.Xml, Place.Content, "Images/Map/gamemap.xml", "MainMenu"),
        new("route", Format.Xml, Place.Content, "Images/Map/route.xml", "MainMenu"),
        new("stand", Format.Xml, Place.Content, "Images/Map/stand.xml", "Garden"),
        // Read when the first key is found.
        new("repository", Format.Xml, Place.Content, "Images/Map/repository.xml", "Attic", ReadLater: true),
        new("rules-global", Format.Xml, Place.Content, "Images/Map/gameplay.xml", "Garden"),
        new("rules", Format.Xml, Place.Content, "Images/garden/gameplay.xml", "Garden"),
        new("keyframes", Format.Xml, Place.Content, "Images/garden/animations.xml", "Garden"),
        // A fresh data folder is a first start: the title plays the one-time story.
        new("cinematic", Format.Xml, Place.Content, "Images/Map/StartScript_onetime.xml", "PreMenu"),
        new("texts", Format.Xml, Place.Content, "Texts/en.xml", "MainMenu"),
        new("prefs", Format.Json, Place.Data, "prefs.json", "MainMenu", Prefs),
        new("remote", Format.Json, Place.Data, "remote-config.json", "MainMenu", Remote),
        new("remote-cache", Format.Json, Place.Data, "remote-config.cache.json", "MainMenu", Remote),
        new("picture", Format.Binary, Place.Content, "Images/garden/background.png", "Garden"),
        new("sound", Format.Binary, Place.Content, "Sounds/level.wav", "Garden"),
    };
}
