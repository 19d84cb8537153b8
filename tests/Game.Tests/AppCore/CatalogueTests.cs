/*
 * Checks how the controller builds its catalogue of locations from the game map and level files,
 * and what the look-ups answer for good, missing and malformed data. A test makes an AppWorld,
 * which fills the resource store before it creates the controller, so the catalogue is ready when
 * the constructor returns. Tests of the normal case use the sample content; the others pass in a
 * few small XML texts through Files. Disposing the world clears the shared services for the next
 * test.
 */
using Engine;

namespace Game.Tests.AppCore;

public class CatalogueTests
{
    /// <summary>
    /// The resource path, without extension; the same text appears in the logged errors.
    /// </summary>
    private const string Map = "Images/Map/gamemap";

    /// <summary>
    /// Returns a delegate and adds nothing yet. AppWorld runs it on the new resource store before
    /// the controller exists, which is needed because the files are read during creation.
    /// </summary>
    private static Action<ResourceStore> Files(params (string path, string text)[] files) => store =>
    {
        foreach (var (p, t) in files) store.Add(p, t);
    };

    /// <summary>
    /// The scene's name attribute is what ends up as FolderName. attrs goes into the tag as raw
    /// XML, so a test can also give malformed values.
    /// </summary>
    private static string Level(string folder, string attrs = "") => $"<level><scene name=\"{folder}\" game_type=\"list\" {attrs}/></level>";

    [Fact]
    public void SampleGameMapFillsTheCatalogueInPlayOrder()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        // Compares order as well as content: the keys must come in game map order.
        Assert.Equal(AppWorld.SampleLocations, c.LevelsData.Keys);
        Assert.Equal(AppWorld.SampleLocations, c.GetEachLocationsName());
        Assert.Equal(new[] { "garden", "bridge", "harbor", "library", "tower", "attic" }, c.LevelsData.Values.Select(p => p.FolderName));
        // LevelIndex counts from 0, unlike GetIndexByLevelName, which counts from 1.
        Assert.Equal(Enumerable.Range(0, 6), c.LevelsData.Values.Select(p => p.LevelIndex));
        Assert.Equal(
            new[] { GameSettings.LevelType.Find, GameSettings.LevelType.Find, GameSettings.LevelType.Difference, GameSettings.LevelType.FindPair, GameSettings.LevelType.Puzzle, GameSettings.LevelType.Find },
            c.LevelsData.Values.Select(p => p.LevelType));
        // Six locations and three other scenes.
        Assert.Equal(9, HelpFunctions.GetSceneCountInGame());
        Assert.False(c.isSkipMap);

        var garden = c.GetLevelParameters("Garden")!;
        // Records compare by value, so this one line checks all ten fields.
        Assert.Equal(new LevelParameters("garden", 0, GameSettings.LevelType.Find, 1000, 50, true, 0, 300, 8, 12), garden);
        var harbor = c.GetLevelParameters("Harbor")!;
        Assert.Equal((6, false, 10), (harbor.ItemsToFind, harbor.DrawInactive, harbor.RoundToMax));
        Assert.False(c.GetLevelParameters("Library")!.DrawInactive);
        Assert.True(c.GetLevelParameters("Attic")!.DrawInactive);
        Assert.Equal(-1, c.GetLevelParameters("Tower")!.ItemScore);
    }

    [Fact]
    public void SampleLookUpsAnswerFromMapLevelFilesAndStand()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        // Positions count from 1, so Bridge is 2. An unknown name answers the number of locations,
        // here 6, and 0 when there are none.
        Assert.Equal(2, c.GetIndexByLevelName("Bridge"));
        Assert.Equal(6, c.GetIndexByLevelName("Nowhere"));
        Assert.Equal("Harbor", c.GetLevelNameByIndex(3));
        // Valid positions are 1 to 6; one step outside on either side gives an empty name, not an
        // exception.
        Assert.Equal("", c.GetLevelNameByIndex(0));
        Assert.Equal("", c.GetLevelNameByIndex(7));
        Assert.Equal("library.xml", c.GetXMLFileNameByLevelName("Library"));
        Assert.Equal("", c.GetXMLFileNameByLevelName("Nowhere"));
        Assert.False(c.ShowEndscreen("Bridge"));
        Assert.True(c.ShowEndscreen("Garden"));
        Assert.Equal(GameSettings.LevelType.Other, c.GetLevelTypeByLevelName(""));
        Assert.Equal(GameSettings.LevelType.Other, c.GetLevelTypeByLevelName("Nowhere"));
        // There are three answers: 1, 0, and 2, which is also what an unknown name gets.
        Assert.Equal(1, c.GetSkipMapForLevel("Bridge"));
        Assert.Equal(0, c.GetSkipMapForLevel("Tower"));
        Assert.Equal(2, c.GetSkipMapForLevel("Garden"));
        Assert.Equal(2, c.GetSkipMapForLevel("Nowhere"));
        Assert.Equal(1, c.GetPassForLevel("Tower"));
        Assert.Equal(0, c.GetPassForLevel("Garden"));
        Assert.Equal(24, c.GetMaxItemsForLevel("Garden"));
        Assert.Equal(-1, c.GetMaxCollectiblesForLevel("Harbor"));
        Assert.Equal("tower", AppController.GetFolderNameForLevel("Tower"));
        Assert.Equal(new[] { 60, 120 }, AppController.GetTimeoutForLevel("Garden"));
        Assert.Empty(AppController.GetTimeoutForLevel("Library"));
        Assert.Equal(2, AppController.GetAchievementsCount("Garden"));
        Assert.True(AppController.CheckAchievement("book", "Library"));
        Assert.False(AppController.CheckAchievement("book", "Garden"));
        Assert.False(AppController.HaveAchievements("Bridge"));
        Assert.True(AppController.ShowAutoWellDoneForLevel("Garden"));
        // The # marks ask for a look-up. Text without them comes back as it is, and an unknown
        // name comes back with its marks still on.
        Assert.Equal("Anna", HelpFunctions.GetVarFromGamemap("#hero#"));
        Assert.Equal("hero", HelpFunctions.GetVarFromGamemap("hero"));
        Assert.Equal("#villain#", HelpFunctions.GetVarFromGamemap("#villain#"));
    }

    [Fact]
    public void NameMissingFromCatalogueLogsAndAnswersAnUnstoredDefault()
    {
        using var w = new AppWorld();
        var p = w.Controller.GetLevelParameters("Nowhere")!;
        Assert.Equal(LevelParameters.Missing(), p);
        Assert.Contains("AppCtrl: getLevelParameters failed to load params for level \"Nowhere\"", w.LogLines(LogType.Error));
        // The default must stay out of the catalogue, or a misspelt name would turn up among the
        // locations.
        Assert.False(w.Controller.LevelsData.ContainsKey("Nowhere"));
        // An empty name gets null, not the default record, so callers have to handle both.
        Assert.Null(w.Controller.GetLevelParameters(""));
        // Scene indexes follow AppWorld's build list: PreMenu 0, MainMenu 1, then the locations
        // from 2, so Harbor is 4 and LoadScreen 8. An unknown name answers 1, the place of
        // MainMenu.
        Assert.Equal(1, HelpFunctions.GetSceneIndex("Nowhere"));
        Assert.Equal(4, HelpFunctions.GetSceneIndex("Harbor"));
        Assert.Equal(8, HelpFunctions.GetSceneIndex("LoadScreen"));
        Assert.Equal("LoadScreen", HelpFunctions.GetSceneName(8));
        Assert.Equal("Garden", HelpFunctions.GetSceneName(2));
    }

    /// <summary>
    /// Words and numbers are both accepted, and the words are case-sensitive: "diff" is Difference
    /// but "Diff" is Other. The swap names need not match one exact word. Null and the unlisted
    /// number "4" give Other.
    /// </summary>
    [Theory]
    [InlineData("list", GameSettings.LevelType.Find)]
    [InlineData("0", GameSettings.LevelType.Find)]
    [InlineData("contour", GameSettings.LevelType.Find)]
    [InlineData("1", GameSettings.LevelType.Find)]
    [InlineData("pairs", GameSettings.LevelType.FindPair)]
    [InlineData("2", GameSettings.LevelType.FindPair)]
    [InlineData("differences", GameSettings.LevelType.Difference)]
    [InlineData("diff", GameSettings.LevelType.Difference)]
    [InlineData("Diff", GameSettings.LevelType.Other)]
    [InlineData("3", GameSettings.LevelType.Difference)]
    [InlineData("swap_rotation_9", GameSettings.LevelType.Puzzle)]
    [InlineData("swapable", GameSettings.LevelType.Puzzle)]
    [InlineData("5", GameSettings.LevelType.Puzzle)]
    [InlineData("4", GameSettings.LevelType.Other)]
    [InlineData(null, GameSettings.LevelType.Other)]
    public void GameTypeNamesTheMode(string? gameType, GameSettings.LevelType expected)
        => Assert.Equal(expected, AppController.ParseLevelType(gameType));

    /// <summary>
    /// In these cases only an explicit "0" turns the flag off. The attribute is accepted in two
    /// spellings, the element is used when there is no attribute, and an element without a value
    /// counts as on.
    /// </summary>
    [Theory]
    [InlineData("drawInactive=\"0\"", "", false)]
    [InlineData("drawInactive=\"1\"", "", true)]
    [InlineData("drawinactive=\"0\"", "", false)]
    [InlineData("", "<drawInactive value=\"0\"/>", false)]
    [InlineData("", "<drawInactive/>", true)]
    [InlineData("", "", true)]
    public void DrawInactiveFallsBackFromAttributeToElement(string attrs, string element, bool expected)
    {
        using var w = new AppWorld(false, Files(
            (Map, "<m><location name=\"A\"/></m>"),
            ("Levels/A", $"<level><scene name=\"a\" {attrs}/>{element}</level>")));
        Assert.Equal(expected, w.Controller.GetLevelParameters("A")!.DrawInactive);
    }

    [Fact]
    public void LocationWithoutLevelFileIsLeftOutButStillCountsInTheIndex()
    {
        // A is on the map but has no level file.
        using var w = new AppWorld(false, Files(
            (Map, "<m><location name=\"A\"/><location name=\"B\"/><location name=\"C\"/></m>"),
            ("Levels/B", Level("b")), ("Levels/C", Level("c"))));
        var c = w.Controller;
        Assert.False(c.LevelsData.ContainsKey("A"));
        // B keeps index 1 although it is the first entry stored. Indexes come from the place on
        // the map; closing the gap would shift them against the scene order.
        Assert.Equal(1, c.GetLevelParameters("B")!.LevelIndex);
        Assert.Equal(2, c.GetLevelParameters("C")!.LevelIndex);
        Assert.Equal(1, c.GetIndexByLevelName("A"));
        // A still counts here: three locations and three other scenes.
        Assert.Equal(6, HelpFunctions.GetSceneCountInGame());
    }

    [Fact]
    public void MalformedLevelFileIsLoggedAndSkipped()
    {
        // The scene tag of A is never closed, so the parser rejects that file while B still loads.
        using var w = new AppWorld(false, Files(
            (Map, "<m><location name=\"A\"/><location name=\"B\"/></m>"),
            ("Levels/A", "<level><scene name=\"a\"</level>"), ("Levels/B", Level("b"))));
        Assert.False(w.Controller.LevelsData.ContainsKey("A"));
        Assert.Equal(1, w.Controller.LevelsData["B"].LevelIndex);
        // Just the start is compared, since the rest of the line is the parser's own message.
        Assert.Contains(w.LogLines(LogType.Error), l => l.StartsWith("In: Levels/A error: "));
        // The look-ups for A still answer, with their defaults.
        Assert.Equal(2, w.Controller.GetSkipMapForLevel("A"));
        Assert.True(AppController.ShowAutoWellDoneForLevel("A"));
    }

    [Fact]
    public void MissingGameMapLeavesAnEmptyCatalogueAndAWorkingController()
    {
        using var w = new AppWorld(false);
        var c = w.Controller;
        Assert.Empty(c.LevelsData);
        Assert.Null(c.xmlGamemap);
        // What remains are the three scenes that are not locations.
        Assert.Equal(3, HelpFunctions.GetSceneCountInGame());
        Assert.Equal(0, c.GetIndexByLevelName("Garden"));
        Assert.True(c.isSkipMap);
        Assert.Null(c.GetMenuBackgroundMusic());
        Assert.False(c.hasRoute);
        // A session count of 1 shows that start-up went on past the missing map.
        Assert.Equal(1, c.SessionCount);
    }

    [Fact]
    public void MalformedGameMapIsLoggedLikeTheOtherDataFiles()
    {
        // The map breaks off after skip_map="no" and after location A, whose level file is good.
        // Neither is taken over: the catalogue stays empty and isSkipMap stays true, so a
        // malformed map is dropped as a whole.
        using var w = new AppWorld(false, Files((Map, "<m><map skip_map=\"no\"/><location name=\"A\">"), ("Levels/A", Level("a"))));
        Assert.Contains(w.LogLines(LogType.Error), l => l.StartsWith("In: Images/Map/gamemap error: "));
        Assert.Empty(w.Controller.LevelsData);
        Assert.True(w.Controller.isSkipMap);
        Assert.Equal(1, w.Controller.SessionCount);
    }

    [Fact]
    public void MalformedNumbersAndRepeatedNamesAreLoggedAndCreationGoesOn()
    {
        // Holds three faults: a roundToMax of "1,5", a baseScore of "12x" and a second location A.
        // The route file is there to show that loading continues after them.
        using var w = new AppWorld(false, Files(
            (Map, "<m><location name=\"A\" roundToMax=\"1,5\"/><location name=\"B\"/><location name=\"A\"/><location name=\"C\"/></m>"),
            ("Levels/A", Level("a", "baseScore=\"12x\" items_to_find=\"7\"")), ("Levels/B", Level("b")), ("Levels/C", Level("c")),
            ("Images/Map/route", "<r><routePoint step=\"s1\" location=\"A\"/></r>")));
        var c = w.Controller;
        Assert.Equal(new[] { "A", "B", "C" }, c.LevelsData.Keys);
        var a = c.LevelsData["A"];
        // A bad number falls back alone: RoundToMax to 12 and BaseScore to -1, while items_to_find
        // in the same tag is still read as 7.
        Assert.Equal((0, 12, -1, 7), (a.LevelIndex, a.RoundToMax, a.BaseScore, a.ItemsToFind));
        // The repeated A is not stored but uses up place 2, so C gets 3.
        Assert.Equal(3, c.LevelsData["C"].LevelIndex);
        var errors = w.LogLines(LogType.Error).ToList();
        Assert.Contains(errors, l => l.StartsWith("In: Images/Map/gamemap error: ") && l.Contains("roundToMax"));
        Assert.Contains(errors, l => l.StartsWith("In: Levels/A error: ") && l.Contains("baseScore"));
        // Tells the repeated name from the roundToMax error, which starts with the same path.
        Assert.Contains(errors, l => l.StartsWith("In: Images/Map/gamemap error: ") && l.Contains("\"A\""));
        Assert.True(c.hasRoute);
        Assert.Equal(1, c.SessionCount);
    }

    [Fact]
    public void SkipMapFollowsForceFlagThenLevelFileThenGameMap()
    {
        // The map says yes, A says no and B says nothing. The two names also replace the sample
        // scenes, so A is scene 2 and B scene 3.
        using var w = new AppWorld(false, Files(
            (Map, "<m><map skip_map=\"yes\"/><location name=\"A\"/><location name=\"B\"/></m>"),
            ("Levels/A", Level("a", "skip_map=\"no\"")), ("Levels/B", Level("b"))), locations: new[] { "A", "B" });
        var c = w.Controller;
        w.Load(2);
        Assert.False(c.IsSkipMap);
        w.Load(3);
        Assert.True(c.IsSkipMap);
        // The flag wins over the map's yes, which B was following a moment ago.
        c.forceLoadMap = true;
        Assert.False(c.IsSkipMap);
    }

    [Fact]
    public void StandRewardsCountPassesStarsAndTimedPasses()
    {
        using var w = new AppWorld();
        // The reward count is worked out from the preferences at the time of the call, so they can
        // be set after the world is made. The first key uses the location's name, the others its
        // scene number 2; FindInTime260 and FindInTime2120 add Garden's timeouts, 60 and 120, to
        // that number.
        PlayerPrefs.SetInt("FindGameGarden", 2);
        PlayerPrefs.SetFloat("Stars_L2", 3);
        PlayerPrefs.SetInt("FindInTime260", 1);
        PlayerPrefs.SetInt("FindInTime2120", 1);
        Assert.Equal(5, AppController.GetStandItemCountForLevel("Garden", 2));
        // This key, without a timeout, raises the total from 5 to 6.
        PlayerPrefs.SetInt("FindInTime2", 1);
        Assert.Equal(6, AppController.GetStandItemCountForLevel("Garden", 2));
        // Nothing was stored for Harbor here, yet it answers 1.
        Assert.Equal(1, AppController.GetStandItemCountForLevel("Harbor", 4));
    }

    [Fact]
    public void BrokenOrMissingStandFileGivesNoRewards()
    {
        // The stand text breaks off inside a tag; the look-ups must then answer empty or 0 and not
        // throw.
        using var w = new AppWorld(false, Files((Map, "<m><location name=\"A\"/></m>"), ("Images/Map/stand", "<stand><reward")));
        Assert.Empty(AppController.GetTimeoutForLevel("A"));
        Assert.Equal(0, AppController.GetAchievementsCount("A"));
        Assert.Contains(w.LogLines(LogType.Error), l => l.StartsWith("In: Images/Map/stand error: "));
    }

    [Fact]
    public void FolderFallsBackToTheLevelFilesNameElement()
    {
        using var w = new AppWorld(false, Files((Map, "<m><location name=\"A\"/></m>"),
            ("Levels/A", "<level><scene game_type=\"list\"/><name>alpha</name></level>")));
        // The scene has no name attribute, so the record's folder stays empty. The fallback to the
        // name element happens in GetFolderNameForLevel, which is why callers should ask that
        // method and not read FolderName.
        Assert.Equal("", w.Controller.LevelsData["A"].FolderName);
        Assert.Equal("alpha", AppController.GetFolderNameForLevel("A"));
        Assert.Equal("", AppController.GetFolderNameForLevel("Nowhere"));
    }

    [Fact]
    public void MusicOfALocationIsItsOwnClipElseTheMenuMusic()
    {
        using var w = new AppWorld(resources: s =>
        {
            s.Add("Sounds/menu", new AudioClip("menu", 1, null));
            s.Add("Sounds/level", new AudioClip("level", 1, null));
            s.Add("Sounds/final", new AudioClip("final", 1, null));
        });
        var c = w.Controller;
        Assert.Equal("menu", c.GetMenuBackgroundMusic()!.name);
        Assert.Equal("level", c.GetMusicForLevel(2)!.name);
        // Asking for the music also stores the clip's resource path, so the call is more than a
        // plain read.
        Assert.Equal("Sounds/level", PlayerPrefs.GetString("BackgroundSourceClip"));
        Assert.Equal("final", c.GetMusicForLevel(6)!.name);
        // Scenes 1 and 8 are MainMenu and LoadScreen in the build list, and both get the menu
        // clip.
        Assert.Equal("menu", c.GetMusicForLevel(1)!.name);
        Assert.Equal("menu", c.GetMusicForLevel(8)!.name);
    }

    [Fact]
    public void SameMusicOnTheNextLocationKeepsPlayingAndIsStillReported()
    {
        using var w = new AppWorld(resources: s => s.Add("Sounds/level", new AudioClip("level", 1, null)));
        var c = w.Controller;
        // Makes the level clip the current background music, so the next look-up finds the same
        // clip already in place.
        c.AudioManager!.BackgroundSource!.clip = c.GetMusicForLevel(2);
        // Removes the path stored by the first call; otherwise the last check could not tell
        // whether the second call wrote it again.
        PlayerPrefs.DeleteKey("BackgroundSourceClip");
        Assert.Equal("level", c.GetMusicForLevel(4)!.name);
        Assert.False(PlayerPrefs.HasKey("BackgroundSourceClip"));
    }
}
