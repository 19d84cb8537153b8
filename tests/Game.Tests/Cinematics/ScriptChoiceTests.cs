/*
 * Checks which script a scene's SetupLoadscreenSceneManager picks. Each test builds a world, sets
 * the controller's step, target level and flags and sometimes the PlayerPrefs, loads the scene,
 * and then asks the builder for a path by calling ChooseScript or a related lookup. The choice
 * depends on the scene kind, the route step, keys in PlayerPrefs and the resource files, which
 * some tests replace through the CineWorld callback. ChooseScript also writes PlayerPrefs keys, so
 * the order and number of calls matter.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Cinematics;

public class ScriptChoiceTests
{
    /// <summary>
    /// Writes entries like "key=value;key=value" to PlayerPrefs. An empty string writes nothing,
    /// because empty entries are dropped, but an entry without "=" throws on the second index.
    /// </summary>
    private static void Prefs(string prefs)
    {
        foreach (var pair in prefs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // The type stored follows the text: "finalScriptShown=1" parses and is stored as the
            // int 1, while "FirstLaunchLoadscreen=false" does not parse and is stored as the
            // string "false". The code that reads a key has to use the matching getter.
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            if (int.TryParse(value, out var n)) PlayerPrefs.SetInt(key, n);
            else PlayerPrefs.SetString(key, value);
        }
    }

    /// <summary>The script each scene kind chooses on the shipped route (steps s1..s6, Bridge and Attic with pre-scene scripts).</summary>
    [Theory]
    [InlineData("PreMenu", "s1", 0, false, false, "", "Images/Map/StartScript_onetime")]
    [InlineData("PreMenu", "s3", 0, false, false, "FirstLaunchLoadscreen=false", "Images/Map/StartScript")]
    [InlineData("LoadScreen", "s2", 3, false, false, "", "Images/Story/bridge_intro")]
    [InlineData("LoadScreen", "s6", 7, false, false, "", "Images/Story/attic_intro")]
    [InlineData("LoadScreen", "s3", 4, false, false, "", "")]
    [InlineData("LoadScreen", "s2", 3, false, false, "finalScriptShown=1", "Images/Map/FinalScript")]
    [InlineData("LoadScreen", "routeEnded", 8, false, false, "", "Images/Map/FinalScript")]
    [InlineData("LoadScreen", "routeEnded", 8, false, false, "finalScriptShown=1", "Images/Map/FinalScript")]
    [InlineData("LoadScreen", "s2", 1, true, false, "", "Images/Map/LoadingScript")]
    [InlineData("LoadScreen", "s2", 3, true, false, "", "Images/Map/LoadingScript")]
    [InlineData("LoadScreen", "routeEnded", 3, true, false, "", "Images/Map/FinalScript")]
    [InlineData("MainMenu", "s2", 1, false, false, "", "Images/Map/RouteScripts/ToTheRiver")]
    [InlineData("MainMenu", "s2", 1, false, false, "ShowOnMapPrescript_s2=1", "")]
    [InlineData("MainMenu", "s1", 1, false, false, "", "route_msg_1")]
    [InlineData("MainMenu", "routeEnded", 1, false, false, "", "")]
    [InlineData("Garden", "s1", 2, false, false, "", "")]
    public void EachSceneKindChoosesItsScript(string scene, string step, int target, bool showLoadscreen, bool firstOpenMenu, string prefs, string expected)
    {
        using var w = new CineWorld();
        // The preset gives the builder a non-empty path, so loading the scene does not pick a
        // script by itself and the explicit ChooseScript call below is the first one to run.
        w.ScriptScene(scene, preset: "wait");
        Prefs(prefs);
        w.Controller.CurrentStep = step;
        // A target index of 3 is the bridge and 7 the attic, both with a pre-scene script; 4 has
        // none and expects an empty path.
        w.Controller.levelToLoad = target;
        w.Controller.showLoadscreen = showLoadscreen;
        // Has to be false for the map cases, since a first opening of the menu holds the step
        // script back and would turn the held result true.
        w.Controller.firstOpenMenu = firstOpenMenu;
        w.Load(scene);
        var path = CineWorld.Builder.ChooseScript(w.Controller, out var held);
        Assert.False(held);
        Assert.Equal(expected, path);
    }

    [Fact]
    public void TheOneTimeStartScriptPlaysOnceAndTheFinalScriptIsMarked()
    {
        using var w = new CineWorld();
        w.ScriptScene("PreMenu", preset: "wait");
        w.ScriptScene("LoadScreen", preset: "wait");
        // Loading with the preset leaves the one-time key unwritten, so the first ChooseScript
        // below still sees a first start.
        w.Load("PreMenu");
        Assert.Equal("Images/Map/StartScript_onetime", CineWorld.Builder.ChooseScript(w.Controller, out _));
        // The key is written by the choice itself and not when the script has played, which is why
        // the very next call already returns the ordinary start script.
        Assert.Equal("false", PlayerPrefs.GetString("FirstLaunchLoadscreen"));
        Assert.Equal("Images/Map/StartScript", CineWorld.Builder.ChooseScript(w.Controller, out _));

        w.Controller.CurrentStep = AppController.RouteEnded;
        w.Controller.levelToLoad = w.LoadScreenIndex;
        w.Load("LoadScreen");
        // Proves that the mark comes from ChooseScript and not from loading the scene or from the
        // ended route.
        Assert.False(PlayerPrefs.HasKey("finalScriptShown"));
        Assert.Equal("Images/Map/FinalScript", CineWorld.Builder.ChooseScript(w.Controller, out _));
        Assert.Equal(1, PlayerPrefs.GetInt("finalScriptShown"));
    }

    [Fact]
    public void WithoutTheOneTimeFileTheStartScriptPlaysFromTheFirstStartAndNoKeyIsWritten()
    {
        // Filled by the scene factory below, so it stays null until LoadNow has run that factory.
        SetupLoadscreenSceneManager? builder = null;
        // Built without the sample content, so the one-time script cannot be found and the
        // ordinary path is returned even though no first-launch key exists.
        using var w = new AppWorld(sampleContent: false);
        w.Host.Runtime.Scenes.SetBuildList(new[]
        {
            new SceneEntry("PreMenu", _ => builder = new GameObject("Panel", new GameObject("Canvas").transform).AddComponent<SetupLoadscreenSceneManager>()),
        });
        w.Host.Runtime.Scenes.LoadNow(0);
        // Set by hand here because this bare world has no ScriptScene call to preset it, and the
        // builder is asked directly afterwards.
        builder!.filepath = "wait";
        Assert.Equal("Images/Map/StartScript", builder.ChooseScript(w.Controller, out _));
        Assert.False(PlayerPrefs.HasKey("FirstLaunchLoadscreen"));
    }

    [Fact]
    public void OnTheFirstMapOfARunTheStepScriptWaitsForTheMenuToClose()
    {
        using var w = new CineWorld();
        // No preset this time: the scene's own start-up has to choose the script, and the result
        // is read from the builder's filepath.
        w.ScriptScene("MainMenu");
        w.Controller.CurrentStep = "s2";
        Assert.True(w.Controller.firstOpenMenu);
        w.Load("MainMenu");
        Assert.Equal("Images/Map/RouteScripts/ToTheRiver", CineWorld.Builder.filepath);
        // The path is already known but nothing is built or shown, and the once-per-step key stays
        // unwritten, so the script can still play after the menu closes.
        Assert.False(CineWorld.Canvas.activeSelf);
        Assert.Empty(CineWorld.Player.activeElements);
        Assert.False(PlayerPrefs.HasKey("ShowOnMapPrescript_s2"));
    }

    [Theory]
    [InlineData("Images/Intro1", "Images/Intro1")]
    [InlineData("Images/RouteScripts/Intro1", "Images/RouteScripts/Intro1")]
    [InlineData("Images/Map/RouteScripts/Intro1", "Images/Map/RouteScripts/Intro1")]
    [InlineData("Images/Other", "Intro1")]
    public void AStepScriptIsLookedForInThreeFolders(string present, string expected)
    {
        // Changes the resource files before the world uses them. Only one of the candidate paths
        // exists in each case, so the returned path shows which folder was found.
        using var w = new CineWorld(r =>
        {
            r.Add(present, "<script/>");
            if (present != "Images/Intro1") r.Add("Images/Map/RouteScripts/Later", "<script/>");
            // Points the route's message at Intro1 in place of ToTheRiver, so the lookup searches
            // for a name that only this test supplies.
            r.Add("Images/Map/route", Resources.Load<TextAsset>("Images/Map/route")!.text.Replace("message=\"ToTheRiver\"", "message=\"Intro1\""));
        });
        w.ScriptScene("MainMenu", preset: "wait");
        w.Controller.CurrentStep = "s2";
        w.Load("MainMenu");
        // When no folder holds the file, as in the "Images/Other" case, the bare message name
        // comes back in place of a path.
        Assert.Equal(expected, CineWorld.Builder.GetFilepathPrescriptInMap());
    }

    [Theory]
    [InlineData("<scene name=\"bridge\" pre_script=\"own_intro\"/>", "Images/bridge/own_intro")]
    [InlineData("<scene name=\"bridge\"/><pre_script path=\"Story/x\"/>", "Images/Story/x")]
    [InlineData("<scene name=\"bridge\" pre_script_s2=\"Story/on_route\"/>", "")]
    [InlineData("<scene name=\"bridge\"><pre_script/></scene>", "")]
    public void OffTheRouteThePreSceneScriptComesFromTheLevelFile(string level, string expected)
    {
        using var w = new CineWorld(r =>
        {
            // Takes the route away, so the level file's plain pre_script entries count. An entry
            // meant for a step, such as pre_script_s2, is then ignored and gives an empty path.
            EndMap.EndMapWorld.NoRoute(r);
            r.Add("Levels/Bridge", "<level>" + level + "</level>");
        });
        w.ScriptScene("LoadScreen", preset: "wait");
        w.Controller.levelToLoad = 3;
        w.Load("LoadScreen");
        Assert.False(w.Controller.hasRoute);
        Assert.Equal(expected, CineWorld.Builder.ChooseScript(w.Controller, out _));
        // The folder comes from the scene name in the level file. It also explains the first case,
        // where the bare name own_intro becomes Images/bridge/own_intro.
        Assert.Equal("bridge/", CineWorld.Builder.folderName);
    }

    [Fact]
    public void ALevelFileThatDoesNotParseIsLoggedAndTheLookupGoesOn()
    {
        // The XML is cut off inside the scene tag, so parsing has to fail. The test expects an
        // empty path and a log line in place of an exception.
        using var w = new CineWorld(r => r.Add("Levels/Bridge", "<level><scene name=\"bridge\""));
        w.ScriptScene("LoadScreen", preset: "wait");
        w.Controller.CurrentStep = "s2";
        w.Controller.levelToLoad = 3;
        w.Load("LoadScreen");
        Assert.Equal("", CineWorld.Builder.ChooseScript(w.Controller, out _));
        // Only the start of the line is compared, because the rest is the parser's own message.
        Assert.Contains(w.Log(), l => l.StartsWith("In: Levels/Bridge error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptVariablesComeFromTheLevelFileThenTheGameMap()
    {
        using var w = new CineWorld(r => r.Add("Levels/Bridge", "<level><vars hero=\"Bea\" boat=\"skiff\"/><scene name=\"bridge\" pre_script_s2=\"Story/bridge_intro\"/></level>"));
        w.ScriptScene("LoadScreen", preset: "wait");
        w.Controller.CurrentStep = "s2";
        w.Controller.levelToLoad = 3;
        w.Load("LoadScreen");
        var b = CineWorld.Builder;
        // Clearing the path makes SetupLoadscreen do its own lookup, which reads the level file
        // and its vars on the way.
        b.filepath = "";
        b.SetupLoadscreen();
        // hero and boat are in the level's vars. markedTextColor is not, so its value comes from
        // the fallback, and a name found nowhere gives an empty string and not null.
        Assert.Equal(("Bea", "skiff", "#FFD700", ""), (b.GetScriptVar("hero"), b.GetScriptVar("boat"), b.GetScriptVar("markedTextColor"), b.GetScriptVar("none")));
    }
}
