using System.Globalization;
using Engine;

namespace Game;

// The route: steps from the route file, the player's position on it and where to go next.
public partial class AppController
{
    public const string RoutePath = "Images/Map/route";
    public const string RouteEnded = "routeEnded";

    /// <summary>Reads the route file; false when it is missing or does not parse.</summary>
    public bool LoadRoute()
    {
        route = new List<Route>();
        var doc = LoadXmlResource(RoutePath);
        if (doc is null) return false;
        foreach (var p in doc.GetElementsByTagName("routePoint").OfType<System.Xml.XmlElement>())
        {
            var step = p.GetAttribute("step");
            var location = p.GetAttribute("location");
            if (step.Length == 0 || location.Length == 0) continue;
            route.Add(new Route(step, location, p.GetAttribute("message"),
                HelpFunctions.SplitList(p.GetAttribute("showOnMap"), ','),
                HelpFunctions.SplitList(p.GetAttribute("hideOnMap"), ','),
                HelpFunctions.SplitList(p.GetAttribute("showImageOnMap"), ','),
                HelpFunctions.SplitList(p.GetAttribute("hideImageOnMap"), ',')));
        }
        return true;
    }

    private static void ApplyMapChanges(Route? step)
    {
        if (step is null) return;
        foreach (var n in step.hideOnMap) PlayerPrefs.SetString("showOnMap" + n, "false");
        foreach (var n in step.showOnMap) PlayerPrefs.SetString("showOnMap" + n, "true");
        foreach (var n in step.hideImageOnMap) PlayerPrefs.SetString("showImageOnMap" + n, "false");
        foreach (var n in step.showImageOnMap) PlayerPrefs.SetString("showImageOnMap" + n, "true");
    }

    private Route? StepAt(int index) => index >= 0 && index < route.Count ? route[index] : null;

    /// <summary>The index of the current step; the route's length once it has ended.</summary>
    public int CurrentStepIndex
    {
        get
        {
            if (currentStepIndex != -1) return currentStepIndex;
            if (!PlayerPrefs.HasKey("routeStepIndex"))
            {
                PlayerPrefs.SetInt("routeStepIndex", 0);
                return currentStepIndex = 0;
            }
            var stored = PlayerPrefs.GetInt("routeStepIndex", 0);
            if (stored < 0)
            {
                // An index written as -1 by an older build: find the position again from the stored step.
                var step = PlayerPrefs.GetString("routeStep", "");
                stored = step == RouteEnded ? route.Count : Math.Max(0, GetRouteIndexByStep(step));
                PlayerPrefs.SetInt("routeStepIndex", stored);
            }
            return currentStepIndex = stored;
        }
        set
        {
            currentStepIndex = value;
            if (value is 3 or 5 or 10)
            {
                var key = "Event" + value + "LevelCompleted";
                if (!PlayerPrefs.HasKey(key))
                {
                    PlayerPrefs.SetInt(key, 1);
                    AnalyticsManager.LogEvent(key);
                }
            }
            PlayerPrefs.SetInt("routeStepIndex", value);
        }
    }

    /// <summary>The current step id, or "routeEnded"; empty without a route. Setting it jumps along the route.</summary>
    public string CurrentStep
    {
        get
        {
            if (!hasRoute) return "";
            if (currentStep.Length > 0) return currentStep;
            if (!PlayerPrefs.HasKey("routeStep"))
            {
                currentStep = StepAt(CurrentStepIndex)?.step ?? RouteEnded;
                PlayerPrefs.SetString("routeStep", currentStep);
                ApplyMapChanges(StepAt(0));
                return currentStep;
            }
            currentStep = PlayerPrefs.GetString("routeStep", "");
            if (currentStep == RouteEnded && CurrentStepIndex < route.Count)
            {
                // The route grew with an update since it ended: go on from where it stopped.
                var resumed = route[CurrentStepIndex];
                currentStep = resumed.step;
                PlayerPrefs.SetString("routeStep", currentStep);
                PlayerPrefs.SetInt("finalScriptShown", 0);
                ApplyMapChanges(resumed);
            }
            return currentStep;
        }
        set
        {
            var index = value == RouteEnded ? route.Count : GetRouteIndexByStep(value);
            if (index < 0)
            {
                TavUtils.TavDebugError("AppCtrl: route has no step \"" + value + "\"");
                return;
            }
            currentStep = value;
            PlayerPrefs.SetString("routeStep", value);
            CurrentStepIndex = index;
            if (value != RouteEnded) ApplyMapChanges(StepAt(index));
        }
    }

    /// <summary>Advances the route by one step; false without a route or when it has ended.</summary>
    public bool SetCurrentStep()
    {
        if (!hasRoute) return false;
        var index = CurrentStepIndex;
        if (index + 1 < route.Count)
        {
            CurrentStepIndex = index + 1;
            var next = route[index + 1];
            currentStep = next.step;
            PlayerPrefs.SetString("routeStep", currentStep);
            ApplyMapChanges(next);
            RaisePassedLevels(index + 1);
            return true;
        }
        if (index != route.Count)
        {
            CurrentStepIndex = route.Count;
            RaisePassedLevels(route.Count);
        }
        currentStep = RouteEnded;
        PlayerPrefs.SetString("routeStep", RouteEnded);
        return false;
    }

    private static void RaisePassedLevels(int newIndex)
    {
        var passed = PlayerPrefs.GetInt("PassedLevelsCount", 0);
        if (passed < newIndex) PlayerPrefs.SetInt("PassedLevelsCount", passed + 1);
    }

    /// <summary>The route entry of a step, or null.</summary>
    public Route? GetRouteByStep(string? step)
    {
        // Walked in place: every rule event asks for the current step's entry.
        foreach (var r in route)
            if (r.step == step) return r;
        return null;
    }
    /// <summary>The index of a step in the route; -1 when it is not there.</summary>
    public int GetRouteIndexByStep(string? step) => route.FindIndex(r => r.step == step);
    /// <summary>The first route entry at a location, or null.</summary>
    public Route? GetFirstRouteByLocation(string? location) => route.FirstOrDefault(r => r.location == location);

    private Route? CurrentRoute => CurrentStep == RouteEnded ? null : GetRouteByStep(CurrentStep);
    private bool RouteRuns => hasRoute && CurrentStep != RouteEnded;

    /// <summary>Whether the route has reached the first step of a location (off the route: opened).</summary>
    public bool IsLocationOpened(string? location)
    {
        var first = route.FindIndex(r => r.location == location);
        return first < 0 || CurrentStepIndex >= first;
    }

    /// <summary>Whether the current step's location is the target of the scene change (or else the active scene).</summary>
    public bool CheckOnRoute
    {
        get
        {
            var target = GameSettings.showPrescriptBeforeScene ? GetLevelNameByIndex(levelToLoad - 1) : SceneManager.GetActiveScene().name;
            checkOnRoute = RouteRuns && CurrentRoute is { } r && r.location == target;
            return checkOnRoute;
        }
    }

    /// <summary>The location to play now: on the route, or the free-play choice after it.</summary>
    public string GetLocationOnRoute(bool ignoreLogic)
    {
        if (!hasRoute) return "";
        if (RouteRuns) return ignoreLogic ? CurrentRoute?.location ?? "" : GetMapPointerLocation();
        var tags = TAGsManager;
        var finalScriptDue = tags && tags!.getTAGsValue(TAGsManager.showFinalScript) == "true" && !PlayerPrefs.HasKey("isLastDialogShown");
        return finalScriptDue ? "" : FreePlayChoice();
    }

    /// <summary>The scene index to open next.</summary>
    public int GetNextLocation()
    {
        var max = MaxPlayedLevel;
        if (max < HelpFunctions.GetSceneCountInGame() - 1) return max;
        return GetIndexByLevelName(FreePlayChoice()) + 1;
    }

    /// <summary>The location under the map's pointer: the current step's when its stars allow, else the previous step's.</summary>
    public string GetMapPointerLocation()
    {
        var index = CurrentStepIndex;
        var current = StepAt(index);
        if (current is null) return "";
        if (LevelAvailableByStars(GetIndexByLevelName(current.location))) return current.location;
        return StepAt(index - 1)?.location ?? current.location;
    }

    /// <summary>The first step's location from the current index + shift that is not a bridge; empty past the end.</summary>
    public string GetNextNotBridgeLocation(int shift)
    {
        for (var i = Math.Max(0, CurrentStepIndex + shift); i < route.Count; i++)
            if (ShowEndscreen(route[i].location)) return route[i].location;
        return "";
    }

    /// <summary>The first visible, never played puzzle or difference location; empty when none.</summary>
    public string GetPuzzleLocation()
    {
        foreach (var (name, p) in LevelsData)
        {
            if (p.LevelType is not (GameSettings.LevelType.Puzzle or GameSettings.LevelType.Difference)) continue;
            if (!ShowEndscreen(name)) continue;
            var visible = PlayerPrefs.GetString("showOnMap" + name, "") == "true" || PlayerPrefs.GetInt("location_" + name + "_unlocked", 0) == 1;
            if (visible && PlayerPrefs.GetInt("FindGame" + name, 0) == 0) return name;
        }
        return "";
    }

    /// <summary>Whether a puzzle or difference location is shown or unlocked on the map and not yet played.</summary>
    public bool HaveNewUnlockedPuzzleLocation() => GetPuzzleLocation().Length > 0;

    /// <summary>Stars needed to open a location position, from the remote pairs "position:stars".</summary>
    public int GetRequiredStarsForLevel(int levelIndex)
    {
        var tags = TAGsManager;
        var value = tags ? tags!.getTAGsValue(TAGsManager.varRequiredPreviousStars) ?? "" : "";
        if (value.Length == 0) return 0;
        var result = 0;
        foreach (var pair in value.Split(','))
        {
            var parts = pair.Split(':');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var position)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stars))
            {
                TavUtils.TavDebugError("Error parsing varRequiredPreviousStars");
                return 0;
            }
            if (position <= levelIndex) result = stars;
        }
        return result;
    }

    /// <summary>The stars gate of a 1-based location position.</summary>
    public bool LevelAvailableByStars(int levelIndex)
    {
        try
        {
            if (HelpFunctions.GetStarsForLevel(levelIndex + 1) > 0 || !hasRoute || CurrentStep == RouteEnded || levelIndex == 1) return true;
            var current = CurrentRoute;
            if (current is null || current.location != GetLevelNameByIndex(levelIndex)) return true;
            var required = GetRequiredStarsForLevel(levelIndex);
            if (required <= 0) return true;
            var previous = StepAt(CurrentStepIndex - 1);
            if (previous is null) return true;
            return HelpFunctions.GetStarsForLevel(GetIndexByLevelName(previous.location) + 1) >= required;
        }
        catch (Exception)
        {
            return true;
        }
    }

    // Free play after the route.

    private sealed record Candidate(string Name, int SceneIndex, int Earned, int Rewards, bool HasPass, int Played, int Max);

    private IEnumerable<Candidate> Candidates(GameSettings.LevelType type)
    {
        var active = SceneManager.GetActiveScene().name;
        var position = 0;
        foreach (var location in Locations())
        {
            position++;
            var name = location.GetAttribute("name");
            if (!LevelsData.TryGetValue(name, out var p) || p.LevelType != type) continue;
            if (!ShowEndscreen(name) || name == active) continue;
            var sceneIndex = position + 1;
            yield return new Candidate(name, sceneIndex, GetStandItemCountForLevel(name, sceneIndex), GetAchievementsCount(name),
                location.HasAttribute("pass"), HelpFunctions.GetPlayedItemsCountForLevel(sceneIndex), HelpFunctions.GetMaxPlayedItemsCountForLevel(sceneIndex));
        }
    }

    private static string FewestEarned(IEnumerable<Candidate> list, Func<Candidate, bool> qualifies, ref int bound)
    {
        var best = "";
        foreach (var c in list)
        {
            if (!qualifies(c) || c.Earned >= bound) continue;
            best = c.Name;
            bound = c.Earned;
        }
        return best;
    }

    /// <summary>A find location with the largest share of unplayed objects, else the one with the fewest rewards earned; empty when none.</summary>
    public string GetLocationWithLessPassesAndStandItems()
    {
        var list = Candidates(GameSettings.LevelType.Find).ToList();
        var a = "";
        var boundA = 100;
        var bestShare = 0f;
        foreach (var c in list)
        {
            if (c.HasPass || c.Played >= c.Max || c.Max <= 0) continue;
            var share = (float)(c.Max - c.Played) / c.Max;
            if (share <= bestShare || c.Earned > boundA) continue;
            a = c.Name;
            bestShare = share;
            boundA = c.Earned;
        }
        var boundB = 100;
        var b = FewestEarned(list, c => c.Rewards > 0 && c.Earned != c.Rewards, ref boundB);
        return a.Length > 0 ? a : b;
    }

    /// <summary>A difference location with the most unplayed objects, else the one with the fewest rewards earned; empty when none.</summary>
    public string GetLocationDiffWithLessPassesAndStandItems()
    {
        var list = Candidates(GameSettings.LevelType.Difference).ToList();
        var a = "";
        var bound = 100;
        var bestLeft = 0;
        foreach (var c in list)
        {
            if (c.HasPass || c.Played >= c.Max) continue;
            var left = c.Max - c.Played;
            if (left <= bestLeft || c.Earned > bound) continue;
            a = c.Name;
            bestLeft = left;
            bound = c.Earned;
        }
        var b = FewestEarned(list, c => c.Rewards > 0 && c.Earned != c.Rewards, ref bound);
        return a.Length > 0 ? a : b;
    }

    /// <summary>The puzzle location with the fewest rewards earned of those with rewards left; empty when none.</summary>
    public string GetLocationPuzzleWithLessStandItems()
    {
        var bound = 100;
        return FewestEarned(Candidates(GameSettings.LevelType.Puzzle), c => c.Rewards > 0 && c.Earned != c.Rewards, ref bound);
    }

    /// <summary>The pair location with the fewest rewards earned of those not complete; empty when none.</summary>
    public string GetLocationPairsWithLessStandItems()
    {
        var bound = 100;
        return FewestEarned(Candidates(GameSettings.LevelType.FindPair), c => c.Earned != c.Rewards, ref bound);
    }

    /// <summary>A catalogue location other than the active scene, drawn at random; the only one when there is no other.</summary>
    public string GetRandomLocation()
    {
        var names = LevelsData.Keys.ToList();
        if (names.Count == 0) return "";
        var active = SceneManager.GetActiveScene().name;
        var others = names.Where(n => n != active).ToList();
        if (others.Count == 0) return names[0];
        return others[Rng.Range(0, others.Count)];
    }

    private string FreePlayChoice()
    {
        foreach (var choice in new Func<string>[]
                 {
                     GetLocationWithLessPassesAndStandItems, GetLocationDiffWithLessPassesAndStandItems,
                     GetLocationPuzzleWithLessStandItems, GetLocationPairsWithLessStandItems, GetRandomLocation
                 })
        {
            var name = choice();
            if (name.Length > 0) return name;
        }
        return "";
    }
}
