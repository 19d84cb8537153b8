/*
 * Exercises AnimatedItemController, which plays keyframe scripts and frame lists, by stepping a
 * headless host one frame at a time. A test builds a scene through World, advances it with
 * w.Host.Step and reads the result from the object's components. In a script the root element
 * gives the starting values and becomes keypointsList[0]; its children are the keyframes. The
 * expected step counts fit 45 steps a second, rounded up for a single keyframe: dt 0.1 takes 5
 * steps, 0.2 takes 9 and 0.5 takes 23. Small fakes replace the group, player and level picture
 * that the controller talks to.
 */
using System.Numerics;
using System.Xml.Linq;
using Engine;

namespace Game.Tests.Rules;

public class KeyframeTests
{
    private static Sprite Pic(string name) => new(new Texture2D(4, 4, name: name), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name);

    /// <summary>
    /// Takes the end report when a controller's parent is set to this object. Ends is a count, not
    /// a mark, so a test can demand exactly one report.
    /// </summary>
    private sealed class FakeGroup : Component, IRuleScriptGroup
    {
        public int Ends;
        public void StartAnimation() { }
        public void StopAnimation() { }
        public void SetType(GameSettings.ItemType type) { }
        public void SetAlpha(float alpha, float duration) { }
        public void CheckForEndOfAllAnimations() => Ends++;
    }

    /// <summary>
    /// Sits above the animated object in the hierarchy. Ends counts end reports and Releases counts
    /// StopAllWaitings calls, so a test can tell the two messages apart.
    /// </summary>
    private sealed class FakePlayer : Component, IRuleCinematicPlayer
    {
        public int Ends, Releases;
        public string scriptName { get; set; } = "";
        public void ClearActiveElements() { }
        public void CheckForEndOfAllAnimations() => Ends++;
        public void StopAllWaitings() => Releases++;
    }

    /// <summary>A world whose scene holds one animated object "Cat" playing the given object element.</summary>
    private static RulesWorld World(string script, out AnimatedItemController anim, Action<AnimatedItemController, GameObject>? setup = null,
        string? sceneRules = null, Action<HeadlessHost>? beforeStart = null)
    {
        // A lambda cannot capture an out parameter, so the controller is kept in a local and
        // handed out once Start has run the build callback.
        AnimatedItemController? made = null;
        var w = RulesWorld.Start(sceneRules: sceneRules, beforeStart: beforeStart, build: root =>
        {
            var cat = new GameObject("Cat", root.transform);
            cat.AddComponent<Image>().sprite = Pic("cat");
            cat.transform.sizeDelta = new Vector2(10, 10);
            made = cat.AddComponent<AnimatedItemController>();
            made.xmlNode = XElement.Parse(script);
            // Looping is turned off before setup runs, so a test can still override it there,
            // along with the script source or the start position.
            made.isLooped = false;
            setup?.Invoke(made, root);
        });
        anim = made!;
        return w;
    }

    private static float X(AnimatedItemController a) => a.transform.anchoredPosition.X;

    /// <summary>
    /// Positions are reached in float steps, so a distance below 0.01 counts as equal.
    /// </summary>
    private static void Near(Vector2 expected, AnimatedItemController a)
        => Assert.True(Vector2.Distance(expected, a.transform.anchoredPosition) < 0.01f, $"expected {expected}, was {a.transform.anchoredPosition}");

    [Fact]
    public void HalfASecondIsTwentyThreeStepsOneFrameEach()
    {
        // Half a second is 22.5 steps, rounded up to 23, so a step moves 46 / 23 = 2 units.
        using var w = World("<object alignobject=\"1\"><k dt=\"0.5\" dx=\"46\"/></object>", out var anim);
        var xs = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            w.Host.Step();
            xs.Add(X(anim));
        }
        // Steps 1 to 22 give 2, 4 and so on up to 44, all strictly between the ends. Step 23
        // reaches 46 and the last seven steps must hold it.
        Assert.Equal(22, xs.Count(x => x > 0.01f && x < 45.99f));
        Assert.Equal(2f, xs[0], 3);
        Assert.Equal(46f, xs[^1], 3);
        Assert.Equal(0f, anim.transform.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData("<w/>")]
    [InlineData("<w time=\"wait\"/>")]
    [InlineData("<w dt=\"0\"/>")]
    public void AWaitPointHoldsUntilReleased(string waitPoint)
    {
        // The waiting keyframe is written in three ways: no time at all, the time "wait", or a dt
        // of zero. The first move needs only 5 steps, so after 60 the script would be long past
        // this point if it did not hold.
        using var w = World($"<object alignobject=\"1\"><a dt=\"0.1\" dx=\"10\"/>{waitPoint}<b dt=\"0.1\" dx=\"10\"/></object>", out var anim);
        w.Host.Step(60);
        Assert.Equal(10f, X(anim), 3);
        Assert.True(anim.waiting);
        // Releasing the wait lets the last keyframe run, and its offset adds to the place already
        // reached: 10 + 10 = 20.
        anim.StopWaiting();
        w.Host.Step(20);
        Assert.Equal(20f, X(anim), 3);
        Assert.True(anim.isEnded);
    }

    [Fact]
    public void AnAbsoluteTimeLastsUntilThatMomentOfTheScript()
    {
        using var w = World("<object alignobject=\"1\"><a dt=\"0.5\"/><b dt=\"0.5\"/><c time=\"2\" dx=\"45\"/></object>", out var anim);
        // Index 0 is the object element, so c is at 3. Its time is a moment counted from the start
        // of the script: 2 less the 0.5 and 0.5 before it leaves a duration of 1.
        Assert.Equal(1f, anim.keypointsList[3].deltaTime, 4);
        Assert.True(anim.keypointsList[3].isFixed);
        // Rounding is done per keyframe, so the two half seconds take 23 steps each, not 45
        // together. The move of c then needs 45 steps and gets 46.
        w.Host.Step(23 + 23);
        Assert.Equal(0f, X(anim), 3);
        w.Host.Step(46);
        Assert.Equal(45f, X(anim), 3);
    }

    [Fact]
    public void ATwoPartTimeOnlyMovesAndReleasesThePlayerAtItsEnd()
    {
        // The time parts 0 and 3 give a duration of 3, or 135 steps, so the object moves one unit
        // a step. Alpha, scale and rotate are written only to show that such a keyframe leaves
        // them alone.
        using var w = World("<object alignobject=\"1\" alpha=\"1\"><a time=\"0,3\" dx=\"135\" alpha=\"0\" scale=\"2\" rotate=\"30\"/></object>", out var anim,
            (a, root) => a.transform.SetParent(root.AddComponent<FakePlayer>().transform, false));
        var player = anim.GetComponentInParent<FakePlayer>()!;
        var k = anim.keypointsList[1];
        Assert.False(k.isFixed);
        Assert.Equal(3f, k.deltaTime);
        w.Host.Step(67);
        Assert.Equal(67f, X(anim), 2);
        Assert.Equal(1f, anim.GetComponent<Image>()!.color.a);
        Assert.Equal(1f, anim.transform.localScale.X);
        Assert.Equal(0f, anim.transform.localEulerAngles.Z);
        // The player's waiting objects are released when the move ends, not when it starts. 67 +
        // 70 = 137 steps go just past the 135 needed.
        Assert.Equal(0, player.Releases);
        w.Host.Step(70);
        Assert.Equal(135f, X(anim), 2);
        Assert.Equal(1, player.Releases);
    }

    [Fact]
    public void ThePictureSwitchesAtTheMiddleOfTheKeyframe()
    {
        // The image attribute is looked up under Images/ and without its extension, so the texture
        // is stored as Images/garden/cat2.
        using var w = World("<object alignobject=\"1\"><a dt=\"0.2\" image=\"garden/cat2.png\"/></object>", out var anim,
            beforeStart: h => h.Runtime.ResourcesStore.Add("Images/garden/cat2", new Texture2D(4, 4, name: "cat2")));
        var image = anim.GetComponent<Image>()!;
        // The keyframe takes 9 steps and its middle falls at 4.5, so the old picture still shows
        // after step 4 and the new one after step 5.
        w.Host.Step(4);
        Assert.Equal("cat", image.sprite!.name);
        w.Host.Step();
        Assert.Equal("cat2", image.sprite!.name);
    }

    [Fact]
    public void RotateTurnsClockwiseOnChildrenAndSetsTheAngleOnTheObject()
    {
        // On the object element rotate is the angle to set; on a keyframe it is a clockwise turn,
        // which lowers Z. The end is therefore 90 - 90 = 0, not 180.
        using var w = World("<object alignobject=\"1\" rotate=\"90\"><a dt=\"0.2\" rotate=\"90\"/></object>", out var anim);
        Assert.Equal(90f, anim.transform.localEulerAngles.Z, 2);
        w.Host.Step(3);
        var mid = anim.transform.localEulerAngles.Z;
        Assert.True(mid < 90f && mid > 0f);
        w.Host.Step(10);
        // The remainder lets an angle reported as 360 pass as 0.
        Assert.Equal(0f, anim.transform.localEulerAngles.Z % 360f, 2);
    }

    [Fact]
    public void PlacesAndOffsetsFollowTheirAttributes()
    {
        // Places are counted from startPosition, and y in a script grows downwards while the
        // anchored y grows upwards: 1000 + 100 and 500 - 50 give (1100, 450).
        using var w = World("<object x=\"100\" y=\"50\"><a dt=\"0.1\" dx=\"20\"/><b dt=\"0.1\" x=\"10\" dy=\"5\"/><c dt=\"0.1\" x=\"0\" y=\"0\"/></object>", out var anim,
            (a, _) => a.startPosition = new Vector3(1000, 500, 0));
        Near(new Vector2(1100, 450), anim);
        w.Host.Step(5);
        Near(new Vector2(1120, 450), anim);
        w.Host.Step(5);
        // The two axes are worked out separately: x is a place, 1000 + 10, while dy goes on from
        // the last y, 450 - 5.
        Near(new Vector2(1010, 445), anim);
        w.Host.Step(5);
        // A written zero is a real place, so x and y of 0 lead back to startPosition instead of
        // leaving the object where it was.
        Near(new Vector2(1000, 500), anim);
    }

    [Fact]
    public void AlphaAndScaleReachTheirTargets()
    {
        using var w = World("<object alignobject=\"1\" alpha=\"0\" scale=\"0.5\"><a dt=\"0.2\" alpha=\"1\" scale=\"1.5\"/></object>", out var anim);
        var image = anim.GetComponent<Image>()!;
        Assert.Equal(0f, image.color.a);
        Assert.Equal(0.5f, anim.transform.localScale.X);
        w.Host.Step(5);
        // Five of 9 steps would be about 0.56 for an even change; the wide range leaves the exact
        // curve open.
        Assert.InRange(image.color.a, 0.3f, 0.7f);
        w.Host.Step(10);
        // Compared without tolerance, so the last step has to land on the target itself, not
        // merely near it.
        Assert.Equal(1f, image.color.a);
        Assert.Equal(1.5f, anim.transform.localScale.X);
    }

    [Fact]
    public void ALoopingScriptStartsAgainFromTheObjectValues()
    {
        using var w = World("<object x=\"0\" y=\"0\"><a dt=\"0.1\" dx=\"30\"/></object>", out var anim, (a, _) => a.isLooped = true);
        w.Host.Step(5);
        Assert.Equal(30f, X(anim), 3);
        // The step after the end puts the object back at the place given by the object element.
        // Were the offset added to the current place instead, the object would drift 30 further in
        // every round.
        w.Host.Step();
        Assert.Equal(0f, X(anim), 3);
        Assert.False(anim.isEnded);
    }

    [Fact]
    public void TheEndIsReportedToTheRules()
    {
        using var w = World("<object alignobject=\"1\"><a dt=\"0.1\"/></object>", out var anim,
            sceneRules: RulesWorld.Rules("<rule event=\"didScriptFinished\" item=\"Cat\"><action type=\"setflag\" actor=\"catDone\"/></rule>"));
        // The script takes 5 steps, so nothing may be reported after 3. The later steps also leave
        // room for the rule's action, which runs on a later frame than its event.
        w.Host.Step(3);
        Assert.False(w.Gm.isFlag("catDone"));
        w.Host.Step(5);
        Assert.True(anim.isEnded);
        Assert.True(w.Gm.isFlag("catDone"));
    }

    [Fact]
    public void TheEndIsReportedToTheGroupOrThePlayerInstead()
    {
        FakeGroup? group = null;
        // The rule names no item, so it would catch an end report about any object. An unset flag
        // therefore shows that the group was told in place of the rules.
        using (var w = World("<object alignobject=\"1\"><a dt=\"0.1\"/></object>", out _,
                   (a, root) => a.parent = (group = new GameObject("Group", root.transform).AddComponent<FakeGroup>()).gameObject,
                   sceneRules: RulesWorld.Rules("<rule event=\"didScriptFinished\"><action type=\"setflag\" actor=\"told\"/></rule>")))
        {
            w.Host.Step(10);
            Assert.Equal(1, group!.Ends);
            Assert.False(w.Gm.isFlag("told"));
        }
        // The block above has disposed its world before this one starts, so the two do not
        // overlap.
        using (var w = World("<object alignobject=\"1\"><a dt=\"0.1\"/></object>", out var anim,
                   (a, root) => a.transform.SetParent(root.AddComponent<FakePlayer>().transform, false),
                   sceneRules: RulesWorld.Rules("<rule event=\"didScriptFinished\"><action type=\"setflag\" actor=\"told\"/></rule>")))
        {
            w.Host.Step(10);
            Assert.Equal(1, anim.GetComponentInParent<FakePlayer>()!.Ends);
            Assert.False(w.Gm.isFlag("told"));
        }
    }

    [Fact]
    public void KeyframeSoundsPlayAndStopOnTheObjectChannel()
    {
        AudioManager? audio = null;
        using var w = World("<object alignobject=\"1\" sound=\"creak\"><a dt=\"0.1\" soundloop=\"wind\" volume=\"0.5\"/><b dt=\"0.1\" sound=\"stop\"/></object>", out var anim,
            (a, root) =>
            {
                // The index picks the sound channel, here SpecificSource[2].
                a.objectIndex = 2;
                audio = root.AddComponent<AudioManager>();
            },
            beforeStart: h =>
            {
                h.Runtime.ResourcesStore.Add("Sounds/creak", new AudioClip("creak", 1f, null));
                h.Runtime.ResourcesStore.Add("Sounds/wind", new AudioClip("wind", 5f, null));
            });
        // The object element's own sound plays during the start of the world, before any step. The
        // first keyframe then puts wind on the same channel.
        Assert.Contains("creak", w.Host.Runtime.Audio.History);
        w.Host.Step(2);
        var channel = audio!.SpecificSource[2]!;
        Assert.Equal("wind", channel.clip!.name);
        Assert.True(channel.loop && channel.isPlaying);
        Assert.Equal(0.5f, channel.volume, 3);
        // Eight steps in all go past the 5 of the first keyframe, so the second has begun. Its
        // sound value "stop" is a command, not a clip name, and silences even a looping clip.
        w.Host.Step(6);
        Assert.False(channel.isPlaying);
    }

    [Fact]
    public void ATriggerResumesAStoppedScriptAndReplaysAnEndedOne()
    {
        using var w = World("<object x=\"0\" y=\"0\"><a dt=\"0.2\" dx=\"90\"/></object>", out var anim,
            sceneRules: RulesWorld.Rules("<rule event=\"didScriptFinished\" item=\"Cat\"><action type=\"setflag\" actor=\"done\"/></rule>"));
        w.Host.Step(4);
        // The script moves 10 units a step for 9 steps, so this cuts it off at about 40 without
        // marking it as ended.
        anim.StopAllCoroutines();
        var stoppedAt = X(anim);
        w.Host.Step(5);
        Assert.Equal(stoppedAt, X(anim));
        anim.triggerActive = true;
        w.Host.Step(20);
        Assert.Equal(90f, X(anim), 3);
        Assert.True(anim.isEnded && w.Gm.isFlag("done"));

        // Clearing the flag makes its return proof of a second end report. Two steps into the
        // replay the object must be short of 90 again, so the script has started over.
        w.Gm.ClearFlag("done");
        anim.triggerActive = true;
        w.Host.Step(2);
        Assert.False(anim.isEnded);
        Assert.True(X(anim) < 90f);
        w.Host.Step(15);
        Assert.True(anim.isEnded && w.Gm.isFlag("done"));
    }

    [Fact]
    public void SkippingRunsThroughTimedKeyframesToTheNextWaitPoint()
    {
        using var w = World("<object alignobject=\"1\"><a dt=\"1\" dx=\"10\"/><b dt=\"1\" dx=\"10\"/><w/><c dt=\"1\" dx=\"10\"/></object>", out var anim);
        w.Host.Step(3);
        // Unskipped, the two moves would need 90 steps. Their offsets still count in full, 10 +
        // 10, and the skip is used up at the wait point: tryToIncreaseIndex is back at 0, so c is
        // not skipped as well.
        anim.NextKeypoint();
        w.Host.Step(3);
        Assert.Equal(20f, X(anim), 3);
        Assert.True(anim.waiting);
        Assert.Equal(0, anim.tryToIncreaseIndex);
    }

    [Fact]
    public void ALoopingScriptThatIsSkippingDoesNotSpin()
    {
        using var w = World("<object alignobject=\"1\"><a dt=\"1\" dx=\"1\"/></object>", out var anim, (a, _) => a.isLooped = true);
        // There is no wait point to halt the skip, so a loop that gave up no frame while skipping
        // would keep Step from returning. Getting past Step is the main thing tested here.
        anim.NextKeypoint();
        w.Host.Step(5);
        Assert.False(anim.isEnded);
    }

    [Fact]
    public void AnObjectWithoutKeyframesEndsEvenWhenLooping()
    {
        using var w = World("<object/>", out var anim, (a, _) =>
        {
            // Without an xmlNode the controller turns to xmlPath, and nothing is stored there. A
            // loop over no keyframes would have nothing to take up time, so the script must end in
            // spite of isLooped.
            a.xmlNode = null;
            a.xmlPath = "Images/garden/missing";
            a.isLooped = true;
        });
        w.Host.Step(3);
        Assert.Empty(anim.keypointsList);
        Assert.True(anim.isEnded);
    }

    [Fact]
    public void AScriptFileIsReadByObjectIndexAndItsBadElementsSkipped()
    {
        // The comma in dt="0,1" does not read as a number, so that element is logged and dropped
        // while its neighbour b is kept.
        const string file = "<scripts><object alignobject=\"1\"><a dt=\"0.1\" dx=\"5\"/></object>" +
                            "<group><object alignobject=\"1\"><a dt=\"0,1\" dx=\"5\"/><b dt=\"0.1\" dx=\"7\"/></object></group></scripts>";
        using var w = World("<object/>", out var anim, (a, _) =>
        {
            a.xmlNode = null;
            a.xmlPath = "Images/garden/cat_anim";
            // Object elements are counted from 0 in document order and at any depth, so index 1 is
            // the one inside the group.
            a.objectIndex = 1;
        }, beforeStart: h => h.Runtime.ResourcesStore.Add("Images/garden/cat_anim", file));
        // The two entries are the object element and b. With a dropped, the object ends at 7 and
        // not at 12.
        Assert.Equal(2, anim.keypointsList.Count);
        Assert.Contains(w.Errors, l => l.StartsWith("In: Images/garden/cat_anim error: ") && l.Contains("dt"));
        w.Host.Step(10);
        Assert.Equal(7f, X(anim), 3);
    }

    [Fact]
    public void AMalformedScriptFileLogsAndDoesNotAnimate()
    {
        using var w = World("<object/>", out var anim, (a, _) =>
        {
            a.xmlNode = null;
            // The a element is never closed, so the whole file fails to parse: the log names the
            // path and no keyframe is made.
            a.xmlPath = "Images/garden/broken";
        }, beforeStart: h => h.Runtime.ResourcesStore.Add("Images/garden/broken", "<object><a dt=\"1\"></object>"));
        Assert.Empty(anim.keypointsList);
        Assert.Contains(w.Errors, l => l.StartsWith("In: Images/garden/broken error: "));
    }

    /// <summary>
    /// Both zoom properties read one settable field, so a test can change the zoom between two
    /// resizes.
    /// </summary>
    private sealed class FakePicture : Component, IRuleLevelPicture
    {
        public float Zoom = 2;
        public float zoom => Zoom;
        public float cummulativeZoom => Zoom;
    }

    [Fact]
    public void RepeatedResizesRefitFromTheUnscaledSize()
    {
        FakePicture? art = null;
        using var w = World("<object alignobject=\"1\"/>", out var anim, (a, root) =>
        {
            root.AddComponent<GUIParameters>();
            art = new GameObject("BackgroundArt", root.transform).AddComponent<FakePicture>();
        });
        Assert.Equal(2f, anim.kZoom);
        Assert.Equal(new Vector2(20, 20), anim.transform.sizeDelta);
        w.Host.Resize(1000, 700);
        w.Host.Step();
        w.Host.Resize(1280, 720);
        w.Host.Step();
        // World makes the object 10 by 10 and zoom 2 fits it to 20. A refit starts from the stored
        // 10; scaling the current size would give 40 and then 80. Likewise zoom 3 gives 30 below,
        // not 60.
        Assert.Equal(new Vector2(20, 20), anim.transform.sizeDelta);
        art!.Zoom = 3;
        w.Host.Resize(900, 600);
        w.Host.Step();
        Assert.Equal(new Vector2(30, 30), anim.transform.sizeDelta);
    }

    private const string Frames = "<frames><Frame FrameName=\"f1\" FrameDelay=\"10\"/><Frame FrameName=\"f2\" FrameDelay=\"20\"/></frames>";

    /// <summary>
    /// The list lies inside its folder under the folder's own name, fire/fire, beside pictures
    /// named by FrameName. LoadFrameList is given only the folder.
    /// </summary>
    private static Action<HeadlessHost> FramePictures(string list) => h =>
    {
        h.Runtime.ResourcesStore.Add("Images/garden/fire/fire", list);
        h.Runtime.ResourcesStore.Add("Images/garden/fire/f1", new Texture2D(2, 2, name: "f1"));
        h.Runtime.ResourcesStore.Add("Images/garden/fire/f2", new Texture2D(2, 2, name: "f2"));
    };

    [Fact]
    public void AFrameListShowsEachFrameForItsDelay()
    {
        using var w = World("<object/>", out var anim, (a, _) =>
        {
            a.xmlNode = null;
            a.LoadFrameList("Images/garden/fire");
        }, beforeStart: FramePictures(Frames));
        var image = anim.GetComponent<Image>()!;
        Assert.Equal(new[] { 10, 20 }, anim.frameDelayList);
        Assert.Equal("f1", image.sprite!.name);
        // These checks place the change to f2 at step 4 or 5 and the return to f1 at step 14 or
        // 15, so the frame with twice the delay stays about twice as long.
        w.Host.Step(3);
        Assert.Equal("f1", image.sprite!.name);
        w.Host.Step(2);
        Assert.Equal("f2", image.sprite!.name);
        w.Host.Step(8);
        Assert.Equal("f2", image.sprite!.name);
        w.Host.Step(2);
        Assert.Equal("f1", image.sprite!.name);
    }

    /// <summary>
    /// In the second list only the last frame survives: the others lack a delay, lack a name or
    /// have a delay that is not a number. A delay of 0 is accepted, as the third list shows.
    /// </summary>
    [Theory]
    [InlineData("<frames/>", 0)]
    [InlineData("<frames><Frame FrameName=\"f1\"/><Frame FrameDelay=\"5\"/><Frame FrameName=\"f2\" FrameDelay=\"x\"/><Frame FrameName=\"f2\" FrameDelay=\"0\"/></frames>", 1)]
    [InlineData("<frames><Frame FrameName=\"f1\" FrameDelay=\"0\"/><Frame FrameName=\"f2\" FrameDelay=\"0\"/></frames>", 2)]
    public void BrokenOrZeroDelayFrameListsNeitherCrashNorSpin(string list, int frames)
    {
        using var w = World("<object/>", out var anim, (a, _) =>
        {
            a.xmlNode = null;
            a.LoadFrameList("Images/garden/fire");
        }, beforeStart: FramePictures(list));
        Assert.Equal(frames, anim.animationSpritesList.Count);
        // Pictures and delays are parallel lists, so a dropped frame has to be missing from both.
        Assert.Equal(frames, anim.frameDelayList.Count);
        var image = anim.GetComponent<Image>()!;
        var seen = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            w.Host.Step();
            seen.Add(image.sprite?.name);
        }
        // f1 already shows before the first step, so the record starts with f2. A zero delay still
        // costs one step, which keeps the loop from spinning within a frame.
        if (frames == 2) Assert.Equal(new[] { "f2", "f1", "f2", "f1", "f2", "f1" }, seen);
    }

    [Fact]
    public void AFrameListThatEndsTellsTheRulesEvenUnderAPlayer()
    {
        using var w = World("<object/>", out var anim, (a, root) =>
        {
            a.xmlNode = null;
            // Frame lists have their own loop switch, apart from isLooped. Their end goes to the
            // rules even with a player above, whereas the end of a keyframe script goes to the
            // player instead.
            a.isLoopedAnimation = false;
            a.LoadFrameList("Images/garden/fire");
            a.transform.SetParent(root.AddComponent<FakePlayer>().transform, false);
        }, beforeStart: FramePictures(Frames), sceneRules: RulesWorld.Rules("<rule event=\"didScriptFinished\" item=\"Cat\"><action type=\"setflag\" actor=\"burnt\"/></rule>"));
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Gm.isFlag("burnt"));
    }
}
