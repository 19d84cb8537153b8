/*
 * Checks the route, an ordered list of steps read from the Images/Map/route resource, and the
 * stars and played objects that help decide which location comes next. The controller keeps the
 * position in PlayerPrefs twice, as a step name in routeStep and as a zero-based index in
 * routeStepIndex, and the two must agree. SetCurrentStep() moves one step on, while assigning
 * CurrentStep jumps to a named step; the end is the name "routeEnded" with an index equal to the
 * number of steps. The controller reads its prefs when it is created, so tests that plant such
 * values pass createController: false and call CreateControllerObject afterwards.
 */
using Engine;

namespace Game.Tests.AppCore;

public class RouteTests
{
    /// <summary>
    /// Builds a map, one level per location and a route that agree with each other. WithRoute(2)
    /// gives s1 at L1 showing B1 and s2 at L2 showing B2, so a test can work out names and indexes
    /// from the step count alone.
    /// </summary>
    private static Action<ResourceStore> WithRoute(int steps) => store =>
    {
        var map = string.Concat(Enumerable.Range(1, steps).Select(i => $"<location name=\"L{i}\"/>"));
        store.Add("Images/Map/gamemap", $"<m>{map}</m>");
        for (var i = 1; i <= steps; i++) store.Add("Levels/L" + i, $"<level><scene name=\"l{i}\" game_type=\"list\"/></level>");
        var points = string.Concat(Enumerable.Range(1, steps).Select(i => $"<routePoint step=\"s{i}\" location=\"L{i}\" showOnMap=\"B{i}\"/>"));
        store.Add("Images/Map/route", $"<route>{points}</route>");
    };

    [Fact]
    public void SampleRouteIsReadInFileOrder()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        Assert.True(c.hasRoute);
        Assert.Equal(new[] { "s1", "s2", "s3", "s4", "s5", "s6" }, c.route.Select(r => r.step));
        Assert.Equal(AppWorld.SampleLocations, c.route.Select(r => r.location));
        Assert.Equal(new[] { "fog_tower" }, c.route[4].hideImageOnMap);
        // Indexes count from zero, so s4 is at 3. An unknown step gives -1 here and null from
        // GetRouteByStep, and callers must handle both.
        Assert.Equal(3, c.GetRouteIndexByStep("s4"));
        Assert.Equal(-1, c.GetRouteIndexByStep("s9"));
        Assert.Null(c.GetRouteByStep("s9"));
        Assert.Equal("s3", c.GetFirstRouteByLocation("Harbor")!.step);
    }

    [Fact]
    public void FirstStartStoresTheFirstStepAndItsMapChanges()
    {
        using var w = new AppWorld();
        Assert.Equal("s1", w.Controller.CurrentStep);
        Assert.Equal("s1", PlayerPrefs.GetString("routeStep"));
        // The fallback of -5 keeps a missing key from passing as a stored 0.
        Assert.Equal(0, PlayerPrefs.GetInt("routeStepIndex", -5));
        Assert.Equal("true", PlayerPrefs.GetString("showOnMapLevel1Button"));
        Assert.Equal("true", PlayerPrefs.GetString("showImageOnMappath_garden"));
        // A step's map changes are written when that step becomes current, so the second button
        // must not be there yet.
        Assert.False(PlayerPrefs.HasKey("showOnMapLevel2Button"));
    }

    [Fact]
    public void AdvancingPastTheLastStepEndsTheRouteOnce()
    {
        using var w = new AppWorld(false, WithRoute(2));
        var c = w.Controller;
        Assert.Equal("s1", c.CurrentStep);
        // True means there was a further step to move to. With two steps the index goes from 0 to
        // 1 here; the next call takes it to 2, stores "routeEnded" and returns false.
        Assert.True(c.SetCurrentStep());
        Assert.Equal("s2", PlayerPrefs.GetString("routeStep"));
        Assert.Equal("true", PlayerPrefs.GetString("showOnMapB2"));
        Assert.False(c.SetCurrentStep());
        Assert.Equal("routeEnded", PlayerPrefs.GetString("routeStep"));
        Assert.Equal(2, PlayerPrefs.GetInt("routeStepIndex"));
        Assert.Equal(2, PlayerPrefs.GetInt("PassedLevelsCount"));
        // Calling again after the end must leave both the index and the passed levels count at 2.
        Assert.False(c.SetCurrentStep());
        Assert.Equal(2, PlayerPrefs.GetInt("routeStepIndex"));
        Assert.Equal(2, PlayerPrefs.GetInt("PassedLevelsCount"));
    }

    [Fact]
    public void EndedRouteResumesWhenItGrows()
    {
        using var first = new AppWorld(false, WithRoute(5));
        // Four moves go from s1 to s5 and the fifth ends the route, leaving the stored index at 5.
        for (var i = 0; i < 5; i++) first.Controller.SetCurrentStep();
        Assert.Equal("routeEnded", first.Controller.CurrentStep);
        PlayerPrefs.SetInt("finalScriptShown", 1);
        // The stored index 5 was one past the end of five steps, but in a route of seven it points
        // at s6, so play resumes there. The final script flag set above must fall back to 0,
        // because the longer route has a new ending to reach.
        using var next = first.NextRun(WithRoute(7), sampleContent: false);
        Assert.Equal("s6", next.Controller.CurrentStep);
        Assert.Equal(5, next.Controller.CurrentStepIndex);
        Assert.Equal(0, PlayerPrefs.GetInt("finalScriptShown"));
        Assert.Equal("true", PlayerPrefs.GetString("showOnMapB6"));
    }

    [Fact]
    public void ReachingIndexThreeTwiceSendsItsEventOnce()
    {
        using var w = new AppWorld(false, WithRoute(6));
        // The breadcrumbs are counted from the reporter at the end, so it has to be ready before
        // the first step is taken.
        w.WaitForCrashReporter();
        var c = w.Controller;
        for (var i = 0; i < 3; i++) c.SetCurrentStep();
        // Jumps back to index 2 so that the next move reaches index 3 a second time. The
        // Event3LevelCompleted pref marks the event as sent, so the breadcrumb count stays at 1.
        c.CurrentStep = "s3";
        c.SetCurrentStep();
        Assert.Equal(3, c.CurrentStepIndex);
        Assert.Equal(1, PlayerPrefs.GetInt("Event3LevelCompleted"));
        var crumbs = w.Reporter.ReadBack().Breadcrumbs.Count(b => b.message.StartsWith("Log Event Event3LevelCompleted"));
        Assert.Equal(1, crumbs);
    }

    [Fact]
    public void JumpToRouteEndedNeverStoresMinusOne()
    {
        using var w = new AppWorld(false, WithRoute(3));
        w.Controller.CurrentStep = "routeEnded";
        // "routeEnded" is not the name of any point, so a plain lookup would give -1; the step
        // count, 3, is stored instead and the next run loads it unchanged.
        Assert.Equal(3, PlayerPrefs.GetInt("routeStepIndex"));
        using var next = w.NextRun(WithRoute(3), sampleContent: false);
        Assert.Equal("routeEnded", next.Controller.CurrentStep);
        Assert.Equal(3, next.Controller.CurrentStepIndex);
        Assert.False(next.Controller.SetCurrentStep());
        Assert.Equal("", next.Controller.GetNextNotBridgeLocation(0));
    }

    /// <summary>
    /// An index of -1 is repaired from the stored step name when the controller is created:
    /// "routeEnded" becomes the step count 3, s2 becomes 1, and a name no longer on the route falls
    /// back to 0. The repaired value is also written back to the prefs.
    /// </summary>
    [Theory]
    [InlineData("routeEnded", 3)]
    [InlineData("s2", 1)]
    [InlineData("gone", 0)]
    public void StoredIndexOfMinusOneIsFoundAgainFromTheStep(string storedStep, int expectedIndex)
    {
        using var w = new AppWorld(false, WithRoute(3), createController: false);
        PlayerPrefs.SetString("routeStep", storedStep);
        PlayerPrefs.SetInt("routeStepIndex", -1);
        AppController.CreateControllerObject();
        Assert.Equal(expectedIndex, w.Controller.CurrentStepIndex);
        Assert.Equal(expectedIndex, PlayerPrefs.GetInt("routeStepIndex"));
        // The results do not matter; these calls use the index and must not throw after the
        // repair.
        _ = w.Controller.GetMapPointerLocation();
        _ = w.Controller.GetLocationOnRoute(true);
    }

    [Fact]
    public void JumpToAnUnknownStepChangesNothing()
    {
        using var w = new AppWorld(false, WithRoute(3));
        Assert.Equal("s1", w.Controller.CurrentStep);
        // The jump is refused as a whole: step and index stay as they were, and the error log
        // quotes the unknown name.
        w.Controller.CurrentStep = "s9";
        Assert.Equal("s1", w.Controller.CurrentStep);
        Assert.Equal(0, PlayerPrefs.GetInt("routeStepIndex"));
        Assert.Contains(w.LogLines(LogType.Error), l => l.Contains("\"s9\""));
    }

    [Fact]
    public void NoRouteFileMeansPlayingWithoutARoute()
    {
        // A map without a route is a valid setup. Queries answer with empty strings,
        // SetCurrentStep returns false and the stars gate counts as open.
        using var w = new AppWorld(false, s => s.Add("Images/Map/gamemap", "<m><location name=\"A\"/></m>"));
        var c = w.Controller;
        Assert.False(c.hasRoute);
        Assert.Equal("", c.CurrentStep);
        Assert.False(c.SetCurrentStep());
        Assert.Equal("", c.GetLocationOnRoute(false));
        Assert.True(c.LevelAvailableByStars(2));
    }

    [Fact]
    public void BrokenRouteFileIsLoggedAndIgnored()
    {
        // The XML is cut off in the middle of a tag. The parse error is logged with the resource
        // path, and hasRoute stays false as if there were no route.
        using var w = new AppWorld(false, s => s.Add("Images/Map/route", "<route><routePoint step="));
        Assert.False(w.Controller.hasRoute);
        Assert.Contains(w.LogLines(LogType.Error), l => l.StartsWith("In: Images/Map/route error: "));
    }

    [Fact]
    public void RouteWithoutUsablePointsHasEndedAtOnce()
    {
        // This file parses, but one point lacks a location and the other a step, so both are
        // skipped. Unlike a broken file, it leaves hasRoute true with an empty list, and the route
        // ends at once without any map changes.
        using var w = new AppWorld(false, s => s.Add("Images/Map/route", "<route><routePoint step=\"s1\"/><routePoint location=\"A\"/></route>"));
        Assert.True(w.Controller.hasRoute);
        Assert.Empty(w.Controller.route);
        Assert.Equal("routeEnded", w.Controller.CurrentStep);
        Assert.DoesNotContain(PlayerPrefs_Keys(w), k => k.StartsWith("showOnMap"));
    }

    /// <summary>
    /// Searching by prefix needs the whole set of keys, so it is taken from a snapshot of the
    /// runtime's prefs.
    /// </summary>
    private static IEnumerable<string> PlayerPrefs_Keys(AppWorld w) => w.Host.Runtime.Prefs.Snapshot().Keys;

    /// <summary>
    /// The value lists position:stars pairs, and the last pair at or below the asked position
    /// counts. With "2:1,5:3", position 1 lies before the first pair and needs 0, position 4 still
    /// uses 2:1 and needs 1, and position 6 uses 5:3 and needs 3. A trailing comma spoils the whole
    /// value, so 0 is answered and an error logged, whereas an empty value gives 0 without an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("2:1,5:3", 1, 0)]
    [InlineData("2:1,5:3", 2, 1)]
    [InlineData("2:1,5:3", 4, 1)]
    [InlineData("2:1,5:3", 5, 3)]
    [InlineData("2:1,5:3", 6, 3)]
    [InlineData("2:1,5:3,", 5, 0)]
    [InlineData("", 5, 0)]
    public void RequiredStarsComeFromTheLastPairAtOrBelowThePosition(string value, int position, int expected)
    {
        using var w = new AppWorld(createController: false);
        PlayerPrefs.SetString("varRequiredPreviousStars", value);
        AppController.CreateControllerObject();
        Assert.Equal(expected, w.Controller.GetRequiredStarsForLevel(position));
        Assert.Equal(value.EndsWith(','), w.LogLines(LogType.Error).Contains("Error parsing varRequiredPreviousStars"));
    }

    [Fact]
    public void StarsGateHoldsTheCurrentStepUntilThePreviousHasEnoughStars()
    {
        using var w = new AppWorld(createController: false);
        // Asks for two stars at position 3. Two moves then bring the route to Harbor, where the
        // map pointer stays on Bridge until level 3 has its two stars.
        PlayerPrefs.SetString("varRequiredPreviousStars", "3:2");
        AppController.CreateControllerObject();
        var c = w.Controller;
        c.SetCurrentStep();
        c.SetCurrentStep();
        Assert.Equal("Harbor", c.GetLocationOnRoute(true));
        Assert.False(c.LevelAvailableByStars(3));
        Assert.Equal("Bridge", c.GetMapPointerLocation());
        HelpFunctions.SetStarsForLevel(3, 2);
        Assert.True(c.LevelAvailableByStars(3));
        Assert.Equal("Harbor", c.GetLocationOnRoute(false));
        Assert.True(c.IsLocationOpened("Harbor"));
        Assert.False(c.IsLocationOpened("Attic"));
        // A location that is not on the route counts as opened, while Attic, which lies further
        // along it, is still closed.
        Assert.True(c.IsLocationOpened("Nowhere"));
    }

    [Fact]
    public void StarsKeepTheBestAndCountThreeStarLevels()
    {
        using var w = new AppWorld();
        HelpFunctions.SetStarsForLevel(2, 3);
        // A worse result must not lower the stored 3 or change the count of three-star levels.
        // Level 3 below rises from 2 to 3 and is counted once, giving 2.
        HelpFunctions.SetStarsForLevel(2, 2);
        Assert.Equal(3f, HelpFunctions.GetStarsForLevel(2));
        Assert.Equal(1, w.Controller.AchivMaxStarsLevels);
        HelpFunctions.SetStarsForLevel(3, 2);
        HelpFunctions.SetStarsForLevel(3, 3);
        Assert.Equal(3f, HelpFunctions.GetStarsForLevel(3));
        Assert.Equal(2, w.Controller.AchivMaxStarsLevels);
        // -1 marks a level with no stored result, which keeps it distinct from a real score.
        Assert.Equal(-1f, HelpFunctions.GetStarsForLevel(4));
    }

    [Fact]
    public void PlayedObjectsAreCountedAndAppendedOnce()
    {
        using var w = new AppWorld();
        HelpFunctions.SetPlayedItemsForLevel(2, new[] { "cup", "key" });
        // "key" comes up a second time: the stored list keeps it once, but its own counter 2_key
        // goes to 2. The list ends in a comma, which must not turn into an empty item when it is
        // read back.
        HelpFunctions.SetPlayedItemsForLevel(2, new[] { "key", "lamp" });
        Assert.Equal("cup,key,lamp,", PlayerPrefs.GetString("PlayedItems_2"));
        Assert.Equal(new[] { "cup", "key", "lamp" }, HelpFunctions.GetPlayedItemsForLevel(2));
        Assert.Equal(3, HelpFunctions.GetPlayedItemsCountForLevel(2));
        Assert.Equal(2, PlayerPrefs.GetInt("2_key"));
        // 999 is the answer while no maximum has been set for the level.
        Assert.Equal(999, HelpFunctions.GetMaxPlayedItemsCountForLevel(2));
        Assert.Empty(HelpFunctions.GetPlayedItemsForLevel(3));
    }

    [Fact]
    public void AfterTheRouteTheFreePlayChoicePrefersFindLocationsWithObjectsLeft()
    {
        using var w = new AppWorld(createController: false);
        // Without this flag the location stays empty once the route has ended, as the last test
        // shows, so it is set before the controller is created.
        PlayerPrefs.SetInt("isLastDialogShown", 1);
        AppController.CreateControllerObject();
        var c = w.Controller;
        c.CurrentStep = "routeEnded";
        // Level 2 has 1 of 10 objects left and level 7 has 8 left, so Attic is chosen. Once level
        // 7 reaches 10 of 10 nothing is left there, and the choice falls to Garden.
        HelpFunctions.SetMaxPlayedItemsCountForLevel(2, 10);
        PlayerPrefs.SetInt("PlayedItemsCount_2", 9);
        HelpFunctions.SetMaxPlayedItemsCountForLevel(7, 10);
        PlayerPrefs.SetInt("PlayedItemsCount_7", 2);
        Assert.Equal("Attic", c.GetLocationOnRoute(false));
        PlayerPrefs.SetInt("PlayedItemsCount_7", 10);
        Assert.Equal("Garden", c.GetLocationWithLessPassesAndStandItems());
        c.maxPlayedLevel = 7;
        Assert.Equal(7, c.GetNextLocation());
        // 7 was still answered as it is, but 8 goes back to level 2, so the free-play cycle starts
        // over.
        c.maxPlayedLevel = 8;
        Assert.Equal(2, c.GetNextLocation());
    }

    [Fact]
    public void FinalScriptDueKeepsTheLocationEmptyAfterTheRoute()
    {
        using var w = new AppWorld();
        w.Controller.CurrentStep = "routeEnded";
        Assert.Equal("", w.Controller.GetLocationOnRoute(false));
    }
}
