/*
 * Checks ScriptController, which runs several AnimatedItemController members as one group and
 * reports a single end for them. Group builds a "Garden" scene with one member per keyframe script
 * and loads it, so playback is already running when a test gets the tuple. The tests then step
 * time and look at positions, alpha, the ended flags and the log. They cover ending, restarting,
 * fading and stopping, and the caller of Group has to dispose the world it returns.
 */
using System.Numerics;
using System.Xml.Linq;
using Engine;

namespace Game.Tests.Cinematics;

public class ScriptGroupTests
{
    /// <summary>
    /// A new 4 by 4 sprite for each call, so every member has an image whose alpha can be read.
    /// </summary>
    private static Sprite Pic() => new(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "pic");

    /// <summary>A play level holding a group "Birds" of members playing the given keyframe scripts.</summary>
    private static (CineWorld w, ScriptController group, List<AnimatedItemController> members) Group(params string[] scripts)
    {
        var w = new CineWorld();
        // Assigned inside the scene delegate below, as are the members, so neither may be used
        // before that delegate has run.
        ScriptController group = null!;
        var members = new List<AnimatedItemController>();
        w.W.Build("Garden", () =>
        {
            var root = new GameObject("Level");
            root.AddComponent<Canvas>();
            var g = new GameObject("Birds", root.transform);
            group = g.AddComponent<ScriptController>();
            for (var i = 0; i < scripts.Length; i++)
            {
                var m = new GameObject("Bird" + i, root.transform);
                m.AddComponent<Image>().sprite = Pic();
                var a = m.AddComponent<AnimatedItemController>();
                a.xmlNode = XElement.Parse(scripts[i]);
                // The members must be able to end, or the group could never reach its own end.
                a.isLooped = false;
                // The link is needed in both directions: the member knows its group through
                // parent, and the group reaches the member through scriptObjects.
                a.parent = g;
                group.scriptObjects.Add(m);
                members.Add(a);
            }
        });
        w.Load("Garden");
        return (w, group, members);
    }

    /// <summary>
    /// Counts whole log lines that match exactly, so reports from another actor or with extra text
    /// are not counted.
    /// </summary>
    private static int Reports(CineWorld w) => w.Log().Count(l => l == "event: didScriptFinished, actor: Birds");

    [Theory]
    [InlineData(0.2f, 0.6f, 1f)]
    [InlineData(1f, 0.2f, 0.6f)]
    [InlineData(0.6f, 1f, 0.2f)]
    public void AGroupReportsOnceAfterItsLastMemberWhateverTheOrder(float a, float b, float c)
    {
        // The invariant culture keeps the decimal point. Under a culture with a decimal comma, 0.2
        // would be written as "0,2" and the keyframe would get another duration.
        string S(float t) => $"<object alignobject=\"1\"><k dt=\"{t.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" dx=\"5\"/></object>";
        var (w, group, members) = Group(S(a), S(b), S(c));
        using (w)
        {
            // After 0.7 s the members of 0.2 s and 0.6 s are over but the one of 1 s is not, so
            // the group may not have reported, wherever that member stands in the list.
            w.Host.StepSeconds(0.7f);
            Assert.Equal(0, Reports(w));
            Assert.False(group.isEnded);
            // At 1.2 s in total the longest member is over as well.
            w.Host.StepSeconds(0.5f);
            Assert.True(group.isEnded);
            Assert.Equal(1, Reports(w));
            // A restart plays every member to its end again but adds no second report, so the
            // count stays at one.
            group.StartAnimation();
            w.Host.StepSeconds(1.5f);
            Assert.All(members, m => Assert.True(m.isEnded));
            Assert.Equal(1, Reports(w));
        }
    }

    [Fact]
    public void ARestartedGroupPlaysItsScriptsFrameForFrameAsTheFirstTimeWithoutAllocating()
    {
        // Fades, moves and turns one after another for 0.2 + 0.3 + 0.1 = 0.6 s. The second member
        // uses the same script with a dx of 12, so mixed-up members would show in the recorded
        // frames.
        const string script = "<object x=\"0\" y=\"0\" alpha=\"0\"><k dt=\"0.2\" alpha=\"1\"/><k dt=\"0.3\" dx=\"30\" dy=\"-10\"/><k dt=\"0.1\" rotate=\"15\"/></object>";
        var (w, group, members) = Group(script, script.Replace("30", "12"));
        using (w)
        {
            List<string> Play()
            {
                // One line per member and frame with position, alpha, angle and ended flag. Any
                // frame that differs after a restart breaks the comparison of the lists.
                var frames = new List<string>();
                for (var i = 0; i < 45; i++)
                {
                    w.Step();
                    foreach (var m in members)
                        frames.Add($"{m.transform.anchoredPosition} {m.thisImage!.color.a:0.###} {m.transform.localEulerAngles.Z:0.###} {m.isEnded}");
                }
                return frames;
            }
            var first = Play();
            Assert.True(group.isEnded);
            for (var round = 0; round < 2; round++)
            {
                // Measured only after a full first run, so one-time allocations made there do not
                // count. Play stays outside the measurement because it allocates its own strings.
                var before = GC.GetAllocatedBytesForCurrentThread();
                group.StartAnimation();
                // This step belongs to the measurement and is not recorded, so the compared frames
                // start one step after the restart.
                w.Step();
                var restart = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(0, restart);
                var again = Play();
                Assert.Equal(first, again);
            }
        }
    }

    [Fact]
    public void FadingToZeroStopsTheGroupAndMakesItTransparentFromTheFirstStep()
    {
        var (w, group, members) = Group("<object alignobject=\"1\"><k dt=\"3\" dx=\"90\"/></object>");
        using (w)
        {
            w.Host.StepSeconds(0.5f);
            // Half a second into a movement of 3 s, the member is on its way; this position must
            // not change once the group is faded out.
            var x = members[0].transform.anchoredPosition.X;
            // Fading to zero ignores the duration of 1 s: the image is already transparent before
            // the next step.
            group.SetAlpha(0, 1);
            Assert.Equal(0f, members[0].thisImage!.color.a);
            w.Host.StepSeconds(1.5f);
            Assert.Equal(0f, members[0].thisImage!.color.a);
            Assert.Equal(x, members[0].transform.anchoredPosition.X, 3);
        }
    }

    [Fact]
    public void FadingInTakesThirtyStepsForHalfASecondAndRestartsTheGroupAfterIt()
    {
        var (w, group, members) = Group("<object alignobject=\"1\" alpha=\"0\"><k dt=\"2\" dx=\"90\"/></object>");
        using (w)
        {
            w.Step();
            // Stopped first, so that movement seen after the fade can only come from the fade
            // restarting the group.
            group.StopAnimation();
            var image = members[0].thisImage!;
            group.SetAlpha(1, 0.5f);
            // Read before any step. SetAlpha has already applied the first part of the fade, hence
            // the expected 1/30 below.
            var seen = new List<float> { image.color.a };
            for (var i = 0; i < 40; i++)
            {
                w.Step();
                seen.Add(image.color.a);
            }
            Assert.Equal(1f / 30, seen[0], 4);
            // There are 41 samples but only 30 different values: the fade climbs in thirtieths up
            // to 1 and then stays there.
            Assert.Equal(30, seen.Distinct().Count());
            Assert.Equal(1f, seen[^1]);
            var x = members[0].transform.anchoredPosition.X;
            w.Host.StepSeconds(0.3f);
            Assert.True(members[0].transform.anchoredPosition.X > x);
        }
    }

    [Fact]
    public void AFadeWithoutDurationSetsTheValueInOneStep()
    {
        var (w, group, members) = Group("<object alignobject=\"1\"/>");
        using (w)
        {
            var steps = 0;
            // Driven by hand and not by the engine, so each yield would count as one step. With no
            // duration the routine finishes on its first MoveNext.
            var routine = group.ChangeAlpha(members[0].gameObject, 0.4f, 0);
            while (routine.MoveNext()) steps++;
            Assert.Equal(0, steps);
            Assert.Equal(0.4f, members[0].thisImage!.color.a);
        }
    }

    [Fact]
    public void StoppingAGroupMakesItsFindableMembersLatentAndDeaf()
    {
        var (w, group, members) = Group("<object alignobject=\"1\"/>");
        using (w)
        {
            // Added after the group was built and loaded, so the stop has to find these components
            // on the member at the time of the call.
            var item = members[0].gameObject.AddComponent<PickItem>();
            var button = members[0].gameObject.AddComponent<Button>();
            group.StopAnimation();
            Assert.Equal(GameSettings.ItemType.latent, item.type);
            Assert.False(members[0].thisImage!.raycastTarget);
            Assert.False(button.interactable);
            // Setting the type through the group reaches its members, so a stopped item can be
            // made active again.
            group.SetType(GameSettings.ItemType.active);
            Assert.Equal(GameSettings.ItemType.active, item.type);
        }
    }
}
