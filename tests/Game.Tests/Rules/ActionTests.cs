/*
 * Runs rule actions in a headless scene and checks what they change: the look and state of
 * objects, flags, sounds, zoom and the calls made on scene services. In ActionTests, World builds
 * a scene with a Lamp and one rule; a test raises the tap on "switch", steps the host frame by
 * frame and then asserts. Fakes record the calls they get and are found either as components of
 * scene objects or through RuleTargets and HelpFunctions.RegisterMode, which the build callback
 * fills before the tap. SceneScriptActionTests has its own World for a start action whose actor is
 * no scene object, so that a script from the level file is played.
 */
using System.Numerics;
using System.Xml.Linq;
using Engine;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

/// <summary>
/// The expected numbers rest on 60 frames a second: Step(30) is half a second, and a quarter-second
/// fade takes 15 frames. The root handed to the build callbacks is the object named "LevelRoot", so
/// components added to it are read back with Obj("LevelRoot").
/// </summary>
public class ActionTests
{
    /// <summary>
    /// Gives texture and sprite the same name; the rect covers the whole 4 by 4 texture and the
    /// pivot is its centre.
    /// </summary>
    private static Sprite Pic(string name) => new(new Texture2D(4, 4, name: name), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name);

    /// <summary>
    /// Starts as active, so a test that expects latent or passive sees a real change made by the
    /// action.
    /// </summary>
    internal sealed class FakeItem : Component, IRuleFindableItem
    {
        public GameSettings.ItemType type { get; set; } = GameSettings.ItemType.active;
        public bool isEntrance { get; set; }
    }

    /// <summary>
    /// Internal rather than private because SceneScriptActionTests uses it too. By default the
    /// prescript has ended, nothing is paused and no items are left to select, so a checkcompleted
    /// action may end the level unless a test raises selectedItemsCount.
    /// </summary>
    internal sealed class FakeMode : Component, IRuleFindMode, IGameModeFlags
    {
        public bool PrescriptEnded { get; set; } = true;
        public bool Skippable { get; set; }
        public bool Paused { get; set; }
        public bool StandardLogicCancelled { get; set; }
        public bool ClicksIgnored { get; set; }
        public bool IsFindable(GameObject obj) => true;
        public int selectedItemsCount { get; set; }
        public GameObject? selectedItemToHint { get; set; }
        /// <summary>
        /// Names are kept in call order, with duplicates, so a test can see that an item was added
        /// exactly once.
        /// </summary>
        public List<string> Added = new(), Deactivated = new();
        public void AddItemToTextPanel(GameObject item) => Added.Add(item.name);
        public void DeactivateItem(GameObject item) => Deactivated.Add(item.name);
    }

    /// <summary>
    /// Counts calls instead of keeping a flag, so ending the level twice would show up as 2.
    /// </summary>
    internal sealed class FakeEnd : Component, IRuleLevelEnd
    {
        public int Calls;
        public void DialogTrue() => Calls++;
    }

    /// <summary>
    /// Writes the calls of its different methods into one list, so a test can compare their order
    /// across methods as well as their arguments.
    /// </summary>
    internal sealed class FakePanel : Component, IRuleLevelPanel
    {
        public List<string> Calls = new();
        /// <summary>
        /// Names the task objects the panel knows. SetTaskHidden returns true only for these, and a
        /// false result is what leads to the logged "Failed to find task object" error.
        /// </summary>
        public HashSet<string> Tasks = new();
        public GameObject? prescriptPanel => null;
        public void DisplayText(bool show, string text) => Calls.Add($"text {show} {text}");
        public void DisplayImage(bool show, string imageName) => Calls.Add($"image {show} {imageName}");
        public bool SetTaskHidden(string objectName, bool hidden)
        {
            // Recorded before the lookup, so a call for an unknown task still appears in Calls.
            Calls.Add($"hidden {objectName} {hidden}");
            return Tasks.Contains(objectName);
        }
        public void SetExtraHint(string hint) => Calls.Add("extra " + hint);
        public void ClearExtraHint(bool animated) => Calls.Add("clear extra");
        public void ScrollMoveToObj(GameObject target, float duration) => Calls.Add("scroll " + target.name);
    }

    /// <summary>
    /// Has no slots and no first item. IsObjectInRepo answers from Added, so an object counts as
    /// owned as soon as it has been handed over.
    /// </summary>
    internal sealed class FakeInventory : Component, IRuleInventory
    {
        public List<string> Added = new();
        public string? GetObjectInSlotName(string slotName) => null;
        public bool IsObjectInRepo(string objectName) => Added.Contains(objectName);
        public void AddItemToRepository(string objectName) => Added.Add(objectName);
        public IReadOnlyList<IRuleInventorySlot> Slots => Array.Empty<IRuleInventorySlot>();
        public GameObject? FirstRepoItem => null;
        public string? FirstRepoItemId => null;
    }

    /// <summary>
    /// Both zoom values are the same number, so a test sets one value and knows the factor by which
    /// picture distances are scaled.
    /// </summary>
    internal sealed class FakePicture : Component, IRuleLevelPicture
    {
        public float zoom { get; set; } = 1;
        public float cummulativeZoom => zoom;
    }

    /// <summary>A location with a lamp (a findable object with a button) and the given extras, answering taps on "switch".</summary>
    private static RulesWorld World(string actions, Action<GameObject>? build = null, Action<HeadlessHost>? beforeStart = null)
        => RulesWorld.Start(
            sceneRules: RulesWorld.Rules($"<rule event=\"tapped\" item=\"switch\">{actions}</rule>"),
            beforeStart: h =>
            {
                // Set before the test's own beforeStart runs, so that callback can still change
                // it.
                h.Device.IsDebugBuild = true;
                beforeStart?.Invoke(h);
            },
            build: root =>
            {
                // The lamp is created before the test's build callback, which can therefore rely
                // on it. Image, Button and FakeItem are the three parts that hide, show and
                // activate are checked against.
                var lamp = new GameObject("Lamp", root.transform);
                lamp.AddComponent<Image>().sprite = Pic("lamp");
                lamp.AddComponent<Button>();
                lamp.AddComponent<FakeItem>();
                build?.Invoke(root);
            });

    /// <summary>
    /// A missing object is not reported here: the null is passed on and fails where the caller
    /// first uses it.
    /// </summary>
    private static GameObject Obj(string name) => GameObject.Find(name)!;
    private static float Alpha(string name) => Obj(name).GetComponent<Image>()!.color.a;

    /// <summary>
    /// Without a duration, hide takes 0.25 s, which is 15 frames. After 8 frames alpha is about 1 -
    /// 8/15 = 0.47, and after 17 the fade is over. The object whose name is the actor's plus
    /// "_shading" must fade along with it.
    /// </summary>
    [Fact]
    public void HideFadesOverAQuarterSecondAndTakesTheObjectOutOfPlay()
    {
        using var w = World("<action type=\"hide\" actor=\"Lamp\"/>", root =>
            new GameObject("Lamp_shading", root.transform).AddComponent<Image>().sprite = Pic("shade"));
        w.Raise(ET_tapped, "switch");
        w.Host.Step(8);
        Assert.InRange(Alpha("Lamp"), 0.4f, 0.6f);
        Assert.InRange(Alpha("Lamp_shading"), 0.4f, 0.6f);
        w.Host.Step(9);
        Assert.Equal(0f, Alpha("Lamp"));
        Assert.Equal(0f, Alpha("Lamp_shading"));
        // An invisible object must not go on taking taps, so its item turns latent and both the
        // image's raycasts and the button are switched off.
        Assert.Equal(GameSettings.ItemType.latent, Obj("Lamp").GetComponent<FakeItem>()!.type);
        Assert.False(Obj("Lamp").GetComponent<Image>()!.raycastTarget);
        Assert.False(Obj("Lamp").GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Show alone makes a latent item visible but only passive; it takes activate to make it
    /// active, turn its colour to full white and add it to the mode's text panel.
    /// </summary>
    [Fact]
    public void AShownLatentObjectBecomesPassiveAndActivateMakesItActive()
    {
        using var w = World("<action type=\"show\" actor=\"Lamp\" duration=\"0.1\"/><action type=\"activate\" actor=\"Lamp\" delay=\"0.5\"/>",
            root => HelpFunctions.RegisterMode(GameModeKind.Find, root.AddComponent<FakeMode>()));
        var item = Obj("Lamp").GetComponent<FakeItem>()!;
        // The lamp starts as a hidden object would: latent, transparent and grey. The grey lets
        // the last colour check tell activate's white from a mere change of alpha.
        item.type = GameSettings.ItemType.latent;
        var image = Obj("Lamp").GetComponent<Image>()!;
        image.color = new Color(0.5f, 0.5f, 0.5f, 0);
        w.Raise(ET_tapped, "switch");
        // At 0.3 s the 0.1 s show is over while activate, due at 0.5 s, is still waiting, so the
        // passive state can be seen.
        w.Host.StepSeconds(0.3f);
        Assert.Equal(GameSettings.ItemType.passive, item.type);
        Assert.Equal(1f, image.color.a);
        Assert.True(image.raycastTarget);
        // Now 0.7 s after the tap, so activate has run.
        w.Host.StepSeconds(0.4f);
        Assert.Equal(GameSettings.ItemType.active, item.type);
        Assert.Equal(new Color(1, 1, 1, 1), image.color);
        Assert.Equal(new[] { "Lamp" }, Obj("LevelRoot").GetComponent<FakeMode>()!.Added);
    }

    /// <summary>
    /// A missing alpha counts as 0, and reaching 0 this way leaves the item latent just as hide
    /// does. With duration 0 there is no fade to wait for, so three frames are enough.
    /// </summary>
    [Fact]
    public void OpacityWithoutAlphaFadesToNothing()
    {
        using var w = World("<action type=\"opacity\" actor=\"Lamp\" duration=\"0\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.Step(3);
        Assert.Equal(0f, Alpha("Lamp"));
        Assert.Equal(GameSettings.ItemType.latent, Obj("Lamp").GetComponent<FakeItem>()!.type);
    }

    [Fact]
    public void ShowingAnAnimatedObjectTriggersItAtOnceAndHidingStopsIt()
    {
        using var w = World("<action type=\"show\" actor=\"Bird\"/><action type=\"hide\" actor=\"Bird\" delay=\"1\"/>", root =>
        {
            var bird = new GameObject("Bird", root.transform);
            bird.AddComponent<Image>().sprite = Pic("bird");
            var anim = bird.AddComponent<AnimatedItemController>();
            // The keyframe moves the object 100 units in 0.5 s. With playOnStart off, only the
            // show action can set it going.
            anim.xmlNode = XElement.Parse("<object alignobject=\"1\" alpha=\"0\"><a dt=\"0.5\" dx=\"100\"/></object>");
            anim.playOnStart = false;
        });
        var anim = Obj("Bird").GetComponent<AnimatedItemController>()!;
        w.Raise(ET_tapped, "switch");
        // Two frames after the tap the bird has not moved yet; ten frames later, about 0.2 s in,
        // it must have passed 10 of its 100 units.
        w.Host.Step(2);
        Assert.Equal(0f, anim.transform.anchoredPosition.X);
        w.Host.Step(10);
        Assert.True(anim.transform.anchoredPosition.X > 10);
        // Brings the time to about 1.2 s, past the hide's delay of 1 s. Hiding an animated object
        // has to disable its controller.
        w.Host.StepSeconds(1f);
        Assert.False(anim.enabled);
    }

    [Fact]
    public void StartAndStopDriveTheKeyframes()
    {
        using var w = World("<action type=\"start\" actor=\"Bird\"/><action type=\"stop\" actor=\"Bird\" delay=\"0.2\"/>", root =>
        {
            var bird = new GameObject("Bird", root.transform);
            bird.AddComponent<Image>();
            var anim = bird.AddComponent<AnimatedItemController>();
            // 45 units in one second, stopped after 0.2 s, gives 45 * 0.2 = 9 units. The range
            // from 5 to 12 allows for a few frames either way.
            anim.xmlNode = XElement.Parse("<object alignobject=\"1\"><a dt=\"1\" dx=\"45\"/></object>");
            anim.playOnStart = false;
        });
        var bird = Obj("Bird").transform;
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.5f);
        var x = bird.anchoredPosition.X;
        Assert.InRange(x, 5f, 12f);
        // Ten more frames must change nothing: the stopped object keeps the place it had reached
        // and neither goes on nor jumps back.
        w.Host.Step(10);
        Assert.Equal(x, bird.anchoredPosition.X);
    }

    private sealed class ZoomedWorld
    {
        /// <summary>
        /// Builds a BackgroundArt object whose picture reports the given zoom. Scenes without it
        /// leave moveby distances unscaled.
        /// </summary>
        public static Action<GameObject> Art(float zoom) => root =>
            new GameObject("BackgroundArt", root.transform).AddComponent<FakePicture>().zoom = zoom;
    }

    /// <summary>
    /// Distances in the rule are picture units, so zoom 2 turns x=10 into 20 on screen. Rule y
    /// points down while the transform's y points up, so y=10 ends at -20.
    /// </summary>
    [Fact]
    public void MoveByStepsSixtyTimesASecondOnTheZoomedPicture()
    {
        using var w = World("<action type=\"moveby\" actor=\"Lamp\" x=\"10\" y=\"10\" duration=\"1\"/>", ZoomedWorld.Art(2));
        w.Raise(ET_tapped, "switch");
        // Halfway through the second, 30 of 60 steps are done and x is 20 * 30/60 = 10. The narrow
        // range would catch a step count that is off by one.
        w.Host.Step(30);
        Assert.InRange(Obj("Lamp").transform.anchoredPosition.X, 9.9f, 10.1f);
        // Ten frames more than the move needs, to show that it stops at the target and does not
        // overshoot.
        w.Host.Step(40);
        var p = Obj("Lamp").transform.anchoredPosition;
        Assert.Equal(20f, p.X, 3);
        Assert.Equal(-20f, p.Y, 3);
    }

    /// <summary>
    /// With no duration, 60 units take 60 frames, or one unit a frame: about 30 after 31 frames and
    /// exactly 60 at the end. A missing y adds no vertical demand, and with no BackgroundArt there
    /// is no zoom factor.
    /// </summary>
    [Fact]
    public void MoveByWithoutDurationTakesOneSecond()
    {
        using var w = World("<action type=\"moveby\" actor=\"Lamp\" x=\"60\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.Step(31);
        Assert.InRange(Obj("Lamp").transform.anchoredPosition.X, 29f, 31f);
        w.Host.Step(40);
        Assert.Equal(60f, Obj("Lamp").transform.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Positive z angles turn anticlockwise, so a clockwise turn of 30 degrees reads as 360 - 30 =
    /// 330. One frame is enough, as there is no animation.
    /// </summary>
    [Fact]
    public void RotateTurnsClockwiseAtOnce()
    {
        using var w = World("<action type=\"rotate\" actor=\"Lamp\" angle=\"30\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.Step();
        Assert.Equal(330f, Obj("Lamp").transform.localEulerAngles.Z, 3);
    }

    /// <summary>
    /// The longer delay is written first on purpose. If delays ran one after the other, "early"
    /// would be set only at 1 + 0.5 = 1.5 s; side by side it is set at 0.5 s, before "late".
    /// </summary>
    [Fact]
    public void DelaysRunSideBySideAndDoNotAddUp()
    {
        using var w = World("<action type=\"setflag\" actor=\"late\" delay=\"1\"/><action type=\"setflag\" actor=\"early\" delay=\"0.5\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.45f);
        Assert.False(w.Gm.isFlag("early"));
        // Now at 0.55 s, between the two delays.
        w.Host.StepSeconds(0.1f);
        Assert.True(w.Gm.isFlag("early"));
        Assert.False(w.Gm.isFlag("late"));
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Gm.isFlag("late"));
    }

    /// <summary>
    /// Ten frames into a one-second fade alpha is somewhere between its ends. After the stop, the
    /// wait of 1.5 s is longer than both the flag's delay and the fade, so anything still running
    /// would show.
    /// </summary>
    [Fact]
    public void StoppingAllActionsDropsPendingDelaysAndFades()
    {
        using var w = World("<action type=\"setflag\" actor=\"late\" delay=\"0.5\"/><action type=\"hide\" actor=\"Lamp\" duration=\"1\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.Step(10);
        var alpha = Alpha("Lamp");
        Assert.InRange(alpha, 0.1f, 0.95f);
        w.Gm.StopAllActions();
        w.Host.StepSeconds(1.5f);
        Assert.False(w.Gm.isFlag("late"));
        Assert.Equal(alpha, Alpha("Lamp"));
    }

    [Fact]
    public void ActionsForAnotherSceneAreDroppedExceptQuickInventoryMoves()
    {
        // The scene's own rule has no actions, since the rule under test is built by hand below
        // and run directly.
        using var w = World("", root => RuleTargets.Inventory = root.AddComponent<FakeInventory>());
        var rule = new Rule(XElement.Parse("<rule/>"));
        rule.ReadBody(XElement.Parse("<rule><action type=\"setflag\" actor=\"f\"/><action type=\"torepo\" actor=\"key\" delay=\"1\"/><action type=\"torepo\" actor=\"coin\" delay=\"3\"/></rule>"), _ => { });
        // Runs the rule in the name of "Harbor" while another scene is loaded. The flag is not set
        // and is logged as an error. The torepo with delay 1 goes through within two frames, so
        // its delay is not waited out, while the one with delay 3 adds nothing.
        rule.RunEvent(ET_tapped, null, "Harbor");
        w.Host.Step(2);
        Assert.False(w.Gm.isFlag("f"));
        Assert.Equal(new[] { "key" }, Obj("LevelRoot").GetComponent<FakeInventory>()!.Added);
        Assert.Contains("ERROR:action for scene Harbor", w.Log);
    }

    /// <summary>
    /// The second hide has no actor, so it falls back on the event's actor, "switch", which is only
    /// a name in the rule and not an object in the scene. Both actions end with a logged line and
    /// no exception.
    /// </summary>
    [Fact]
    public void AMissingObjectEndsTheActionWithItsLine()
    {
        using var w = World("<action type=\"hide\" actor=\"Ghost\"/><action type=\"hide\" delay=\"0.1\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.2f);
        Assert.Contains("ERROR::action, can't find objectId: Ghost", w.Log);
        Assert.Contains("ERROR::action, can't find objectId: switch", w.Log);
    }

    [Fact]
    public void TheEventsActorStandsInForAMissingActor()
    {
        using var w = World("<action type=\"rotate\" angle=\"-90\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.Step();
        Assert.Contains("ERROR::action, can't find objectId: switch", w.Log);
        // The rule only answers taps on "switch", so it is run directly to give it another actor.
        // The scene name has to be the loaded one, or the action would be dropped. An angle of -90
        // turns anticlockwise and reads as 90.
        var rule = w.Gm.sceneRules[0];
        rule.RunEvent(ET_tapped, "Lamp", RulesWorld.Scene);
        w.Host.Step();
        Assert.Equal(90f, Obj("Lamp").transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void CompletedReachesTheLevelEnd()
    {
        using var w = World("<action type=\"completed\"/>", root => new GameObject("GameController", root.transform).AddComponent<FakeEnd>());
        w.Raise(ET_tapped, "switch");
        w.Host.Step(2);
        Assert.Equal(1, Obj("GameController").GetComponent<FakeEnd>()!.Calls);
    }

    /// <summary>
    /// Actions that end or leave the level must block input from the tap on, or the player could
    /// still act during the delay. A completed action without a level end must not, because nothing
    /// would follow and the wall would stay up. Hide is the ordinary action that never locks.
    /// </summary>
    [Theory]
    [InlineData("completed", true, true)]
    [InlineData("checkcompleted", true, true)]
    [InlineData("opentarget", false, true)]
    [InlineData("completed", false, false)]
    [InlineData("hide", true, false)]
    public void EndingActionsRaiseTheInputWallBeforeTheirDelay(string type, bool levelEnd, bool locked)
    {
        using var w = World($"<action type=\"{type}\" actor=\"Lamp\" delay=\"1\"/>", root =>
        {
            var wall = new GameObject("InputWall", root.transform);
            // Starts inactive, so an active wall later on can only come from the action.
            wall.SetActive(false);
            root.AddComponent<GameButtonsPanel>().WallGO = wall;
            if (levelEnd) new GameObject("GameController", root.transform).AddComponent<FakeEnd>();
            HelpFunctions.RegisterMode(GameModeKind.Find, root.AddComponent<FakeMode>());
        });
        var wallObject = GameButtonsPanel.Instance!.WallGO!;
        w.Raise(ET_tapped, "switch");
        // At 0.3 s the one-second delay is still running: the wall must already be in its final
        // state, but the level end must not have been called.
        w.Host.StepSeconds(0.3f);
        Assert.Equal(locked, wallObject.activeSelf);
        if (levelEnd) Assert.Equal(0, Obj("GameController").GetComponent<FakeEnd>()!.Calls);
        // At 1.3 s the delay is over and the level end has been called once. Hide is left out, as
        // it has nothing to do with the level end.
        w.Host.StepSeconds(1f);
        if (levelEnd && type != "hide") Assert.Equal(1, Obj("GameController").GetComponent<FakeEnd>()!.Calls);
    }

    /// <summary>
    /// With 2 items left the level end is not called; with 0 left it is called once.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    public void CheckCompletedEndsTheLevelOnlyWhenNothingIsLeftToSelect(int left, int calls)
    {
        using var w = World("<action type=\"checkcompleted\"/>", root =>
        {
            new GameObject("GameController", root.transform).AddComponent<FakeEnd>();
            var mode = root.AddComponent<FakeMode>();
            mode.selectedItemsCount = left;
            HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        });
        w.Raise(ET_tapped, "switch");
        w.Host.Step(3);
        Assert.Equal(calls, Obj("GameController").GetComponent<FakeEnd>()!.Calls);
    }

    /// <summary>
    /// The delays rise in steps of 0.1 s, so the calls arrive in a known order and can be compared
    /// as one list.
    /// </summary>
    [Fact]
    public void PanelActionsReachTheLevelPanel()
    {
        using var w = World(
            "<action type=\"sethint\" actor=\"find_lamp\"/><action type=\"clearhint\" delay=\"0.1\"/><action type=\"setimagehint\" actor=\"lamp\" delay=\"0.2\"/>" +
            "<action type=\"sethidden\" actor=\"Lamp\" delay=\"0.3\"/><action type=\"setnothidden\" actor=\"Vase\" delay=\"0.4\"/>" +
            "<action type=\"scrolltoitem\" actor=\"Lamp\" delay=\"0.5\"/><action type=\"setextrahint\" actor=\"look up\" duration=\"0.2\" delay=\"0.6\"/>",
            root =>
            {
                var panel = root.AddComponent<FakePanel>();
                // Only Lamp is a known task, so setnothidden for Vase reaches the panel, gets
                // false back and is logged as an error.
                panel.Tasks.Add("Lamp");
                RuleTargets.LevelPanel = panel;
            });
        w.Raise(ET_tapped, "switch");
        // The last action starts at 0.6 s and lasts 0.2 s, so its "clear extra" comes at about 0.8
        // s, well inside this wait.
        w.Host.StepSeconds(1.2f);
        Assert.Equal(new[] { "text True find_lamp", "text False ", "image True lamp", "hidden Lamp True", "hidden Vase False", "scroll Lamp", "extra look up", "clear extra" },
            Obj("LevelRoot").GetComponent<FakePanel>()!.Calls);
        Assert.Contains("Failed to find task object Vase", w.Errors);
    }

    [Fact]
    public void ActionsWithoutTheirTargetDoNothingAndSayOncePerSceneWhatIsMissing()
    {
        // Two actions each for the inventory, the panel and the zoom canvas, all without a target,
        // so a warning per action would give 2 where 1 is expected.
        using var w = World("<action type=\"torepo\" actor=\"key\"/><action type=\"torepo\" actor=\"coin\"/><action type=\"sethint\" actor=\"x\"/>" +
                            "<action type=\"clearhint\"/><action type=\"completed\"/><action type=\"zoomtoobject\" actor=\"Lamp\"/><action type=\"zoomout\"/>");
        // Counts warnings over the whole run, so the numbers after the reload below include those
        // from before it.
        int Lines(string seam) => w.Host.Runtime.Log.Recent.Count(l => l.type == LogType.Warning && l.message.StartsWith("Seam " + seam + ": no target in scene Garden"));
        w.Raise(ET_tapped, "switch");
        w.Host.Step(5);
        Assert.Contains("GamePlay: no level end in this scene", w.Log);
        Assert.Contains(Seams.AbsentLine(typeof(IRuleInventory), "Garden", "torepo key"), w.Log);
        Assert.Equal(1, Lines("IRuleInventory"));
        Assert.Equal(1, Lines("IRuleLevelPanel"));
        Assert.Equal(1, Lines("IRuleZoomCanvas"));

        // The same scene loaded again is a new scene: each missing target is named once more.
        w.Host.Runtime.Scenes.LoadNow(2);
        // The rules are loaded again by hand after the scene change, so that the second tap finds
        // them.
        w.Gm.LoadRulesForScene(RulesWorld.Scene, RulesWorld.Folder);
        w.Host.Step();
        w.Raise(ET_tapped, "switch");
        w.Host.Step(5);
        Assert.Equal(2, Lines("IRuleInventory"));
        Assert.Equal(2, Lines("IRuleLevelPanel"));
    }

    /// <summary>
    /// Repository starts inactive, so finding it active shows that torepo opened the inventory as
    /// well as adding the key.
    /// </summary>
    [Fact]
    public void ToRepoShowsTheInventoryAndHandsTheObjectOver()
    {
        using var w = World("<action type=\"torepo\" actor=\"key\"/>", root =>
        {
            var bar = new GameObject("Repository", root.transform);
            RuleTargets.Inventory = bar.AddComponent<FakeInventory>();
            bar.SetActive(false);
        });
        w.Raise(ET_tapped, "switch");
        w.Host.Step(2);
        var bar = w.Host.Runtime.AllObjects(false).First(o => o.name == "Repository");
        Assert.True(bar.activeSelf);
        Assert.Equal(new[] { "key" }, bar.GetComponent<FakeInventory>()!.Added);
    }

    /// <summary>
    /// Unlocking stores 1 and locking stores 0 under the actor's name; the default of -1 tells a
    /// stored 0 from a missing key. Here a missing actor is not replaced by the event's, so no key
    /// is written for "switch".
    /// </summary>
    [Fact]
    public void LocationLocksUseTheActorAsWritten()
    {
        using var w = World("<action type=\"unlocklocation\" actor=\"Harbor\"/><action type=\"locklocation\" actor=\"Tower\"/><action type=\"locklocation\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.Step(2);
        Assert.Equal(1, PlayerPrefs.GetInt("location_Harbor_unlocked", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("location_Tower_unlocked", -1));
        Assert.False(PlayerPrefs.HasKey("location_switch_unlocked"));
    }

    /// <summary>
    /// Builds the nesting that zoom and shake work on: a canvas at scale 1, a scroll view in it,
    /// and LevelPanel as the scrolled content with the background picture inside.
    /// </summary>
    private static void LevelCanvas(GameObject root, float contentW = 1000, float contentH = 800)
    {
        var canvas = new GameObject("LevelCanvas", root.transform);
        canvas.AddComponent<CanvasScaler>().scaleFactor = 1;
        var view = new GameObject("Scroll", canvas.transform);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("LevelPanel", view.transform);
        content.transform.sizeDelta = new Vector2(contentW, contentH);
        scroll.content = content.transform;
        new GameObject("BackgroundArt", content.transform).AddComponent<FakePicture>().zoom = 1;
    }

    /// <summary>
    /// The rectangle's centre is (200, 300) and that of the 1000 by 800 panel is (500, 400).
    /// Bringing the first to the middle moves the content by 300 in x and, as rule y points down,
    /// by -100 in y. The scale goes from 1 to 1.5 and is near 1.25 at half time.
    /// </summary>
    [Fact]
    public void ZoomRectZoomsByAtLeastHalfOverOneSecond()
    {
        using var w = World("<action type=\"zoomrect\" x=\"100\" y=\"200\" width=\"200\" height=\"200\"/>", root => LevelCanvas(root));
        var scaler = Obj("LevelCanvas").GetComponent<CanvasScaler>()!;
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.5f);
        Assert.InRange(scaler.scaleFactor, 1.1f, 1.4f);
        w.Host.StepSeconds(1f);
        Assert.InRange(scaler.scaleFactor, 1.45f, 1.5f);
        var content = Obj("LevelPanel").transform.anchoredPosition;
        Assert.InRange(content.X, 290f, 300f);
        Assert.InRange(content.Y, -100f, -95f);
    }

    /// <summary>
    /// Waits longer than a zoom would take, so an unchanged scale means that none was started.
    /// </summary>
    [Fact]
    public void ZoomRectWithoutARectangleDoesNothingAndLogs()
    {
        using var w = World("<action type=\"zoomrect\"/>", root => LevelCanvas(root));
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(1.5f);
        Assert.Equal(1f, Obj("LevelCanvas").GetComponent<CanvasScaler>()!.scaleFactor);
        Assert.Contains(w.Errors, l => l.Contains("zoomrect without a rectangle"));
    }

    [Fact]
    public void ShakeDisplayShakesTheLevelPanelAndReturnsIt()
    {
        using var w = World("<action type=\"shakedisplay\" duration=\"0.5\"/>", root => LevelCanvas(root));
        var panel = Obj("LevelPanel").transform;
        var start = panel.position;
        w.Raise(ET_tapped, "switch");
        // Five frames are well inside the half-second shake, so the panel must be away from its
        // place. A second later it must be back at exactly the same position, with no drift left
        // over.
        w.Host.Step(5);
        Assert.NotEqual(start, panel.position);
        w.Host.StepSeconds(1f);
        Assert.Equal(start, panel.position);
    }

    [Fact]
    public void SoundActionsPlayOnChannelZeroAndChangeTheMusic()
    {
        using var w = World("<action type=\"playsoundfile\" file=\"Sounds/click.wav\"/><action type=\"playbacksound\" file=\"music/garden_night.ogg\"/>",
            root =>
            {
                var audio = root.AddComponent<AudioManager>();
                audio.BackgroundSource = root.AddComponent<AudioSource>();
                // A different clip is already set, so the test sees the music change and not just
                // start.
                audio.BackgroundSource.clip = new AudioClip("menu", 10, null);
            },
            h =>
            {
                // The rules name files with an extension, while resources are stored without one.
                // The music is also looked up under "Sounds/", although the rule says "music/".
                h.Runtime.ResourcesStore.Add("Sounds/click", new AudioClip("click", 0.1f, null));
                h.Runtime.ResourcesStore.Add("Sounds/garden_night", new AudioClip("garden_night", 20f, null));
            });
        w.Raise(ET_tapped, "switch");
        w.Host.Step(2);
        var audio = Obj("LevelRoot").GetComponent<AudioManager>()!;
        Assert.Equal("click", audio.SpecificSource[0]!.clip!.name);
        Assert.Equal("garden_night", audio.BackgroundSource!.clip!.name);
        // The chosen music is stored as its resource path, not as the file name in the rule.
        Assert.Equal("Sounds/garden_night", PlayerPrefs.GetString("BackgroundSourceClip"));
    }
}

public class SceneScriptActionTests
{
    private sealed class FakePlayer : Component, IRuleCinematicPlayer
    {
        public int Cleared;
        /// <summary>
        /// Holds an old name so that a test can see the start action replace it.
        /// </summary>
        public string scriptName { get; set; } = "old";
        public void ClearActiveElements() => Cleared++;
        public void CheckForEndOfAllAnimations() { }
        public void StopAllWaitings() { }
    }

    private sealed class FakeBuilder : Component, IRuleScriptBuilder
    {
        public string filepath { get; set; } = "";
        public string folderName { get; set; } = "";
        public bool isScript { get; set; }
        public int Setups;
        public void SetupLoadscreen() => Setups++;
    }

    /// <summary>
    /// Unlike FakePanel, it hands out a prescript panel, which is what a scene script is shown on;
    /// its other methods do nothing.
    /// </summary>
    private sealed class Panel : Component, IRuleLevelPanel
    {
        public GameObject? Prescript;
        public GameObject? prescriptPanel => Prescript;
        public void DisplayText(bool show, string text) { }
        public void DisplayImage(bool show, string imageName) { }
        public bool SetTaskHidden(string objectName, bool hidden) => true;
        public void SetExtraHint(string hint) { }
        public void ClearExtraHint(bool animated) { }
        public void ScrollMoveToObj(GameObject target, float duration) { }
    }

    /// <summary>
    /// "gate" names an image and so has a script to play; "empty" is listed but has none.
    /// </summary>
    private const string Level =
        "<level><scene name=\"garden\" game_type=\"list\"/><items>" +
        "<obj actionId=\"gate\"><image path=\"gate_intro\"/></obj><obj actionId=\"empty\"/></items></level>";

    private static RulesWorld World(string actor, bool withLevelFile)
        => RulesWorld.Start(
            sceneRules: RulesWorld.Rules($"<rule event=\"tapped\" item=\"x\"><action type=\"start\" actor=\"{actor}\"/></rule>"),
            beforeStart: h =>
            {
                if (withLevelFile) h.Runtime.ResourcesStore.Add("Levels/Garden", Level);
                // Present in every case, so when no script starts the cause is the level file or
                // its entry and not a missing script resource.
                h.Runtime.ResourcesStore.Add("Images/garden/gate_intro", "<script/>");
            },
            build: root =>
            {
                var mode = root.AddComponent<ActionTests.FakeMode>();
                HelpFunctions.RegisterMode(GameModeKind.Find, mode);
                var prescript = new GameObject("PrescriptPanel", root.transform);
                prescript.AddComponent<FakePlayer>();
                prescript.AddComponent<FakeBuilder>();
                // Inactive at first, so the tests can tell whether the action opened it.
                prescript.SetActive(false);
                var panel = root.AddComponent<Panel>();
                panel.Prescript = prescript;
                RuleTargets.LevelPanel = panel;
            });

    /// <summary>
    /// The actor "gate" is no object, so it is looked up in the level file. Its image path and the
    /// scene name "garden" make up the script path "Images/garden/gate_intro". The panel opens, the
    /// game pauses and the load screen is set up once.
    /// </summary>
    [Fact]
    public void StartWithoutAnObjectPlaysTheLevelsSceneScript()
    {
        using var w = World("gate", withLevelFile: true);
        w.Raise(Rule.EventType.ET_tapped, "x");
        w.Host.Step();
        var panel = w.Host.Runtime.AllObjects(false).First(o => o.name == "PrescriptPanel");
        var builder = panel.GetComponent<FakeBuilder>()!;
        Assert.True(panel.activeSelf);
        Assert.True(HelpFunctions.isGamePaused());
        Assert.Equal(("Images/garden/gate_intro", "garden/", true, 1), (builder.filepath, builder.folderName, builder.isScript, builder.Setups));
        Assert.Equal("gate", panel.GetComponent<FakePlayer>()!.scriptName);
    }

    /// <summary>
    /// Covers three ways to find no script: no level file, an entry without an image, and an actor
    /// that is not listed. In each the panel must stay closed and the game unpaused, or the player
    /// would be stuck behind an empty panel.
    /// </summary>
    [Theory]
    [InlineData("gate", false)]
    [InlineData("empty", true)]
    [InlineData("nothing", true)]
    public void AMissingSceneScriptLeavesTheGameNeitherPausedNorCovered(string actor, bool withLevelFile)
    {
        using var w = World(actor, withLevelFile);
        w.Raise(Rule.EventType.ET_tapped, "x");
        w.Host.Step(2);
        var panel = w.Host.Runtime.AllObjects(false).First(o => o.name == "PrescriptPanel");
        Assert.False(panel.activeSelf);
        Assert.False(HelpFunctions.isGamePaused());
        Assert.Equal(0, panel.GetComponent<FakeBuilder>()!.Setups);
    }
}
