/*
 * Exercises scene loading from the outside: when a requested load takes effect, how async loads
 * report progress, and how XML scene files turn into objects or into errors that name file and
 * line. Each test builds a headless host, fills its build list, and makes the first scene active
 * with LoadNow, which works at once and lets a broken file's exception reach the caller. Loads
 * requested through SceneManager afterwards need host.Step to take effect. The file tests store
 * their XML in the host's resources before loading, and a build entry without a callback takes its
 * content from there.
 */
using Engine;

namespace Game.Tests.Engine;

public class SceneTests
{
    [Fact]
    public void ScenesLoadByIndexAndByNameAtTheEndOfTheFrame()
    {
        // The callbacks become build entries 0, 1 and 2, which the test later addresses by name as
        // S1 and S2.
        using var host = World.WithScenes(_ => new GameObject("Zero"), _ => new GameObject("One"), _ => new GameObject("Two"));
        host.Runtime.Scenes.LoadNow(0);
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
        SceneManager.LoadScene("S2");
        // LoadScene only queues the change, so the old scene's objects can still be found until
        // the step has run.
        Assert.NotNull(GameObject.Find("Zero"));
        host.Step();
        Assert.Null(GameObject.Find("Zero"));
        Assert.NotNull(GameObject.Find("Two"));
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal("S1", SceneManager.GetActiveScene().name);
        // A bad name or index throws at the call itself, not in a later step. Index 3 is the first
        // one past the end of the three scenes.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(3));
    }

    [Fact]
    public void AsyncLoadHeldBackStaysAtNinetyPercentUntilAllowed()
    {
        using var host = World.WithScenes(_ => new GameObject("Zero"), _ => new GameObject("One"));
        host.Runtime.Scenes.LoadNow(0);
        var op = SceneManager.LoadSceneAsync(1);
        // Activation has to be forbidden before the first step, or the load could finish before
        // the test sees it waiting.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++) { host.Step(); seen.Add(op.progress); }
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        // Pairs each reading with the one after it, so the check is that progress never falls;
        // equal neighbours are fine while the load waits at 0.9.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.NotNull(GameObject.Find("Zero"));
        var completed = 0;
        // Counting the calls, rather than setting a flag, also catches a completion that is raised
        // twice.
        op.completed += _ => completed++;
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.NotNull(GameObject.Find("One"));
        Assert.Null(GameObject.Find("Zero"));
    }

    [Fact]
    public void AFailingSceneLoadedListenerDoesNotStopTheOthersOrTheFrame()
    {
        using var host = World.WithScenes(_ => { }, _ => new GameObject("One"));
        host.Runtime.Scenes.LoadNow(0);
        var heard = new List<string>();
        // The throwing listener is added first. In a plain multicast call its exception would keep
        // the second listener from running, so hearing S1 shows that the listeners are called
        // separately.
        SceneManager.sceneLoaded += (_, _) => throw new InvalidOperationException("listener broke");
        SceneManager.sceneLoaded += (s, _) => heard.Add(s.name);
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(new[] { "S1" }, heard);
        Assert.Contains(host.Runtime.Log.Recent, l => l.message.Contains("listener broke"));
    }
}

/// <summary>
/// Covers the XML scene format: building, includes, templates and the position given in error
/// messages. The error tests depend on the exact line breaks in their XML strings, so adding or
/// removing a newline there changes the expected numbers.
/// </summary>
public class SceneFileTests
{
    /// <summary>
    /// Scene files refer to this component by its bare type name and to its fields by attribute
    /// name, so renaming a member breaks the XML strings below. The fields cover the kinds of value
    /// the loader converts: numbers, a component reference, an object reference and a list of
    /// references.
    /// </summary>
    public sealed class SceneFileTarget : Component
    {
        public int count;
        public float speed;
        public Image? picture;
        public GameObject? other;
        public List<RectTransform> items = new();
        public string last = "";
        /// <summary>
        /// Called through a Button's onClick text in the form target:method:argument; the stored
        /// argument shows which call arrived.
        /// </summary>
        public void Hit(string arg) => last = arg;
    }

    /// <summary>
    /// Returns a host whose only build entry is Level, which is read from the resource
    /// Scenes/Level. The main path must therefore be that one for LoadNow(0) to find it, while the
    /// extra pairs serve includes and prefabs. The caller owns the host and disposes it.
    /// </summary>
    internal static HeadlessHost WithFile(string path, string xml, params (string path, string xml)[] more)
    {
        var host = World.WithScenes();
        host.Runtime.ResourcesStore.Add(path, xml);
        foreach (var (p, x) in more) host.Runtime.ResourcesStore.Add(p, x);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Level") });
        return host;
    }

    [Fact]
    public void BuildsObjectsComponentsFieldsAndReferences()
    {
        // Off is declared after the component that refers to it, so references can only be
        // resolved once the later objects exist. The form @?Gone marks a reference that may be
        // missing: it leaves a single field null and adds nothing to a list.
        using var host = WithFile("Scenes/Level", """
            <scene>
              <object name="Canvas">
                <Canvas/>
                <object name="Panel" tag="Items">
                  <rect anchors="0,0,1,1" pivot="0,1" pos="5,-5" size="-10,-10"/>
                  <Image color="#FF000080" raycastTarget="false"/>
                  <SceneFileTarget count="3" speed="1.5" picture="@Canvas/Panel" other="@Off" items="@Canvas/Panel, @?Gone, @Off"/>
                  <SceneFileTarget other="@?Gone"/>
                  <Button onClick="@Canvas/Panel:Hit:go"/>
                </object>
              </object>
              <object name="Off" active="false"/>
              <include path="Scenes/Common/Extra"/>
            </scene>
            """, ("Scenes/Common/Extra", """<scene><object name="Extra"/></scene>"""));
        host.Runtime.Scenes.LoadNow(0);
        var panel = GameObject.Find("Canvas/Panel")!;
        var t = panel.GetComponent<SceneFileTarget>()!;
        Assert.Null(panel.GetComponents<SceneFileTarget>()[1].other);
        Assert.Equal(3, t.count);
        Assert.Equal(1.5f, t.speed);
        // The attribute names the object Panel, but the field is an Image, so the loader picks the
        // component of the field's type from that object.
        Assert.Same(panel.GetComponent<Image>(), t.picture);
        Assert.False(t.picture!.raycastTarget);
        // The alpha byte 80 is hexadecimal for 128, and 128 / 255 is about 0.502, which equals 0.5
        // to two decimals.
        Assert.Equal(0.5f, t.picture.color.a, 2);
        Assert.Equal("Off", t.other!.name);
        Assert.False(t.other.activeSelf);
        // Three references were written and two arrive: the optional missing one is dropped
        // instead of leaving a null entry.
        Assert.Equal(new[] { "Panel", "Off" }, t.items.Select(i => i.gameObject.name));
        Assert.Equal("Items", panel.tag);
        Assert.Equal(new System.Numerics.Vector2(0, 1), panel.transform.pivot);
        Assert.NotNull(GameObject.Find("Extra"));
        panel.GetComponent<Button>()!.Press();
        Assert.Equal("go", t.last);
    }

    [Fact]
    public void AnIncludeInsideAnObjectBringsItsTemplatesAndBuildsUnderThatObject()
    {
        // The template exists only in the included file. {name} becomes the name of the object
        // using it, here 12, and that text is then converted to the integer count.
        using var host = WithFile("Scenes/Level", """
            <scene>
              <object name="Canvas">
                <include path="Scenes/Common/Dialogs"/>
              </object>
            </scene>
            """, ("Scenes/Common/Dialogs", """
            <scene>
              <template name="Dot"><rect size="7,7"/><SceneFileTarget count="{name}"/></template>
              <object name="Dialog"><object name="12" template="Dot"/></object>
            </scene>
            """));
        host.Runtime.Scenes.LoadNow(0);
        var dot = GameObject.Find("Canvas/Dialog/12")!;
        Assert.Equal(12, dot.GetComponent<SceneFileTarget>()!.count);
        Assert.Equal(new System.Numerics.Vector2(7, 7), dot.transform.sizeDelta);
    }

    [Theory]
    [InlineData("<Imag/>", "Scenes/Level(4)", "Imag")]
    [InlineData("<Image colour=\"#FFFFFF\"/>", "Scenes/Level(4)", "colour")]
    [InlineData("<SceneFileTarget count=\"three\"/>", "Scenes/Level(4)", "three")]
    [InlineData("<SceneFileTarget other=\"@Missing\"/>", "Scenes/Level(4)", "Missing")]
    [InlineData("<rect size=\"10\"/>", "Scenes/Level(4)", "size")]
    [InlineData("<Button onClick=\"@Canvas:NoSuchMethod\"/>", "Scenes/Level(4)", "NoSuchMethod")]
    [InlineData("<object name=\"x\" colour=\"1\"/>", "Scenes/Level(4)", "colour")]
    [InlineData("<Image>", "Scenes/Level(", "")]
    public void AWrongComponentOrFieldNamesTheFileAndLine(string line4, string where, string word)
    {
        using var host = WithFile("Scenes/Level", "<scene>\n  <object name=\"Canvas\">\n    <Canvas/>\n    " + line4 + "\n  </object>\n</scene>");
        var e = Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0));
        Assert.StartsWith(where, e.Message);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void AnErrorInAnIncludedFileNamesThatFile()
    {
        using var host = WithFile("Scenes/Level", "<scene>\n<include path=\"Scenes/Common/Bad\"/>\n</scene>",
            ("Scenes/Common/Bad", "<scene>\n\n<object name=\"B\"><Nothing/></object>\n</scene>"));
        var e = Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0));
        Assert.StartsWith("Scenes/Common/Bad(3)", e.Message);
    }

    [Fact]
    public void ObjectsStartFromASharedTemplateAndOverrideIt()
    {
        // Local builds on Shared, and Shared arrives through an include placed after the objects
        // that use it, so templates must be collected before objects are built.
        using var host = WithFile("Scenes/Level", """
            <scene>
              <template name="Local" template="Shared">
                <SceneFileTarget speed="2"/>
              </template>
              <object name="Canvas">
                <Canvas/>
                <object name="cup" template="Local">
                  <rect size="10,20"/>
                  <SceneFileTarget count="7"/>
                  <Image color="#FF0000"/>
                </object>
                <object name="lamp" template="Local" tag="Other">
                  <SceneFileTarget count="1"/>
                  <SceneFileTarget count="9"/>
                </object>
              </object>
              <include path="Scenes/Common/Shared"/>
            </scene>
            """, ("Scenes/Common/Shared", """
            <scene>
              <template name="Shared" tag="Items">
                <SceneFileTarget count="1" speed="1" other="@Canvas"/>
                <Button onClick="@.:Hit:{name}"/>
                <object name="{name}_shadow"/>
              </template>
            </scene>
            """));
        host.Runtime.Scenes.LoadNow(0);
        var cup = GameObject.Find("Canvas/cup")!;
        var t = cup.GetComponent<SceneFileTarget>()!;
        // Values are layered: Shared gives count 1 and speed 1, Local raises speed to 2, and the
        // object sets count to 7. An attribute that a layer leaves out keeps the earlier value.
        Assert.Equal((7, 2f), (t.count, t.speed));
        Assert.Equal("Canvas", t.other!.name);
        Assert.Single(cup.GetComponents<SceneFileTarget>());
        Assert.Equal(new System.Numerics.Vector2(10, 20), cup.transform.sizeDelta);
        Assert.Equal("Items", cup.tag);
        Assert.NotNull(cup.GetComponent<Image>());
        // {name} is filled from the object that uses the template, not from the template, and this
        // holds for child names as well.
        Assert.NotNull(GameObject.Find("Canvas/cup/cup_shadow"));
        // The target @. means the object holding the button, so Hit receives the expanded name of
        // that object.
        cup.GetComponent<Button>()!.Press();
        Assert.Equal("cup", t.last);
        var lamp = GameObject.Find("Canvas/lamp")!;
        // The object's own tag wins over the template's Items, and speed 2 still comes from Local.
        Assert.Equal(("Other", 1, 2f), (lamp.tag, lamp.GetComponent<SceneFileTarget>()!.count, lamp.GetComponent<SceneFileTarget>()!.speed));
        Assert.Null(lamp.GetComponent<Image>());
        // A second component of a type the template has once is one more component.
        Assert.Equal(new[] { 1, 9 }, lamp.GetComponents<SceneFileTarget>().Select(c => c.count));
        Assert.Null(GameObject.Find("Template"));
    }

    [Theory]
    [InlineData("<object name=\"a\" template=\"Nope\"/>", "", "Scenes/Level(4)", "Nope")]
    [InlineData("<object name=\"a\" template=\"T\"/>", "<template name=\"T\"><Nothing/></template>", "Scenes/Level(7)", "Nothing")]
    [InlineData("<object name=\"a\" template=\"T\"/>", "<template name=\"T\" template=\"T\"/>", "Scenes/Level(7)", "itself")]
    [InlineData("<object name=\"a\"/>", "<template name=\"Dup\"/><template name=\"Dup\"/>", "Scenes/Level(7)", "twice")]
    [InlineData("<object name=\"a\"/>", "<template/>", "Scenes/Level(7)", "name")]
    public void ATemplateFaultNamesWhereItLies(string use, string templates, string where, string word)
    {
        using var host = WithFile("Scenes/Level", "<scene>\n  <object name=\"Canvas\">\n    <Canvas/>\n    " + use + "\n  </object>\n\n" + templates + "\n</scene>");
        var e = Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0));
        Assert.StartsWith(where, e.Message);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void AFaultInsideAnIncludedTemplateNamesTheTemplatesFile()
    {
        using var host = WithFile("Scenes/Level", "<scene>\n<include path=\"Scenes/Common/T\"/>\n<object name=\"a\" template=\"T\"/>\n</scene>",
            ("Scenes/Common/T", "<scene>\n<template name=\"T\">\n\n<Image colour=\"#FFFFFF\"/>\n</template>\n</scene>"));
        var e = Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0));
        Assert.StartsWith("Scenes/Common/T(4)", e.Message);
    }

    [Fact]
    public void AFailedLoadUnderAParentLeavesNoHalfBuiltObjects()
    {
        // Half and its child are complete before Broken fails, so the load has to remove finished
        // siblings too, not just the object it was working on.
        using var host = WithFile("Scenes/Level", "<scene/>", ("Prefabs/Bad", "<scene><object name=\"Half\"><object name=\"Kid\"/></object><object name=\"Broken\"><Nothing/></object></scene>"));
        host.Runtime.Scenes.LoadNow(0);
        var parent = new GameObject("Parent");
        Assert.Throws<SceneFileException>(() => SceneFile.Load("Prefabs/Bad", parent.transform));
        Assert.Equal(0, parent.transform.childCount);
        Assert.Null(GameObject.Find("Half"));
    }
}

/// <summary>
/// Unlike LoadNow, a load that runs inside a step must not throw out of the frame; its error goes
/// to the log.
/// </summary>
public class SceneLoadDuringPlayTests
{
    [Fact]
    public void ABrokenSceneFileDuringPlayIsLoggedAndTheGameGoesOn()
    {
        using var host = new HeadlessHost();
        host.Runtime.ResourcesStore.Add("Scenes/Good", "<scene><object name=\"Here\"/></scene>");
        host.Runtime.ResourcesStore.Add("Scenes/Bad", "<scene><object name=\"Half\"/><object name=\"B\"><Nothing/></object></scene>");
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Good"), new SceneEntry("Bad") });
        host.Runtime.Scenes.LoadNow(0);
        SceneManager.LoadScene(1);
        host.Step(2);
        // The broken scene still becomes the active one, so a later load can replace it in the
        // usual way.
        Assert.Equal("Bad", SceneManager.GetActiveScene().name);
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Error && l.message.Contains("Scenes/Bad(1)"));
        SceneManager.LoadScene(0);
        host.Step(2);
        Assert.NotNull(GameObject.Find("Here"));
    }
}

public class SupersededLoadTests
{
    /// <summary>
    /// The first load is held back and then overtaken by the second. It must still report done
    /// although scene B never becomes active, or code waiting on it would wait forever.
    /// </summary>
    [Fact]
    public void ALoadReplacedByAnotherStillCompletes()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("A", _ => { }), new SceneEntry("B", _ => { }), new SceneEntry("C", _ => { }) });
        host.Runtime.Scenes.LoadNow(0);
        var first = SceneManager.LoadSceneAsync(1);
        first.allowSceneActivation = false;
        host.Step(5);
        var second = SceneManager.LoadSceneAsync(2);
        host.Step(5);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
        Assert.True(second.isDone);
        Assert.True(first.isDone);
    }
}
