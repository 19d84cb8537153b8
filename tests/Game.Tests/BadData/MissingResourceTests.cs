/*
 * Checks how scenes cope with lost pictures and broken scene files, at two scales. The first test
 * loads one small scene from text and inspects the object built. The others copy the shipped
 * content through BrokenContent, damage the copy, play it with Run and judge the exit code and the
 * log text. The damage must be done before Run, and it stays in place for later runs of the same
 * instance.
 */
using Desktop;
using Engine;
using Game.Tests.Engine;

namespace Game.Tests.BadData;

/// <summary>A missing or unreadable picture costs its object that picture, not the scene; a start scene that cannot be built gives way.</summary>
public class MissingResourceTests
{
    [Fact]
    public void AnObjectWhosePictureIsMissingIsBuiltWithoutItAndTheLogSaysWhere()
    {
        using var host = SceneFileTests.WithFile("Scenes/Level", "<scene>\n  <object name=\"Canvas\">\n    <Canvas/>\n    <object name=\"Art\"><Image sprite=\"Images/Missing\"/></object>\n  </object>\n</scene>");
        host.Runtime.Scenes.LoadNow(0);
        var art = GameObject.Find("Canvas/Art")!;
        // The Image component itself must exist; only its sprite is null.
        Assert.Null(art.GetComponent<Image>()!.sprite);
        Assert.Contains(host.Runtime.Log.Recent, l => l.message == "In: Scenes/Level error: line 4: no picture at 'Images/Missing' (missing or unreadable) for 'sprite'");
    }

    /// <summary>The shipped content copied aside, so a test may break files of it.</summary>
    private sealed class BrokenContent : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "broken-" + Guid.NewGuid().ToString("N"));
        public string Content => Path.Combine(Root, "content");
        public string Log => Path.Combine(Root, "engine.log");

        /// <summary>
        /// Each subfolder is created before the copy because File.Copy does not create folders.
        /// </summary>
        public BrokenContent()
        {
            var from = ContentPaths.Find()!;
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Content, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }

        /// <summary>
        /// Leaves the file in place with text for content, which tests decoding; deleting the file
        /// tests the lookup instead.
        /// </summary>
        public void Garble(string relative) => File.WriteAllBytes(Path.Combine(Content, relative), "not a picture"u8.ToArray());

        /// <summary>
        /// Returns the exit code of a whole headless run. Data and log are kept under Root, so they
        /// vanish with the copy on Dispose.
        /// </summary>
        public int Run(int scene, int frames)
        {
            var options = Options.Parse(new[] { "--headless", "--frames", frames.ToString(), "--scene", scene.ToString() });
            var setup = new Setup { ContentRoot = Content, DataDir = Path.Combine(Root, "data"), LogFile = Log, Scene = scene };
            return HeadlessRun.Run(options, setup);
        }

        public string LogText() => File.ReadAllText(Log);

        public void Dispose()
        {
            // A file still held open must not turn a passed test into a failed one, so an
            // IOException here is swallowed.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheShippedGardenPlaysWithAnUnreadableBackgroundAndAMissingObjectPicture()
    {
        using var c = new BrokenContent();
        c.Garble("Images/garden/background.png");
        File.Delete(Path.Combine(c.Content, "Images/garden/apple.png"));
        // Exit code 0 after 90 frames means that neither the garbled nor the deleted picture
        // stopped the scene.
        Assert.Equal(0, c.Run(2, 90));
        var log = c.LogText();
        Assert.Contains("In: " + Path.Combine(c.Content, "Images/garden/background.png") + " error: ", log);
        // The scene names the picture without its extension, so the background is reported twice:
        // by file path when decoding fails, and by this name when the scene asks for it.
        Assert.Contains("no picture at 'Images/garden/background'", log);
        Assert.DoesNotContain("could not be built", log);
    }

    [Fact]
    public void AStartSceneThatCannotBeBuiltGivesWayToTheMapThenTheTitle()
    {
        using var c = new BrokenContent();
        // The unclosed tags make the scene malformed. The damage adds up through the test: with
        // scene 2 broken the run starts on 1, with 1 broken as well it starts on 0.
        File.WriteAllText(Path.Combine(c.Content, "Scenes/Garden.xml"), "<scene><object name=\"x\">");
        Assert.Equal(0, c.Run(2, 30));
        Assert.Contains("Scene 2 cannot be built", c.LogText());
        Assert.Contains("Started on scene 1 instead of scene 2", c.LogText());

        File.WriteAllText(Path.Combine(c.Content, "Scenes/MainMenu.xml"), "<scene><object name=\"x\">");
        Assert.Equal(0, c.Run(2, 30));
        Assert.Contains("Started on scene 0 instead of scene 2", c.LogText());

        File.WriteAllText(Path.Combine(c.Content, "Scenes/PreMenu.xml"), "<scene><nothing/>");
        // With all three scenes broken nothing is left to fall back on, and the run ends with exit
        // code 1.
        Assert.Equal(1, c.Run(2, 30));
    }
}
