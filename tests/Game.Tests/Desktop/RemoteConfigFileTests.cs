using Desktop;
using Engine;

namespace Game.Tests.Desktop;

/// <summary>A remote configuration file given to the desktop game holds from the first start on the shipped title screen.</summary>
public class RemoteConfigFileTests
{
    [Theory]
    [InlineData("option", """{"showPromo":"false"}""", false)]
    [InlineData("option", """{"showPromo":false}""", false)]
    [InlineData("data folder", """{"showPromo":"FALSE"}""", false)]
    [InlineData("option", """{"showPromo":"true"}""", true)]
    [InlineData("none", "", true)]
    public void TheStartPanelFollowsTheFileOnAFirstStart(string where, string json, bool panelOpens)
    {
        var root = Path.Combine(Path.GetTempPath(), "hr-remote-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        try
        {
            var file = where == "option" ? Path.Combine(root, "mine.json") : Path.Combine(data, "remote-config.json");
            if (where != "none") File.WriteAllText(file, json);
            var args = new List<string> { "--headless", "--frames", "60" };
            if (where == "option") args.AddRange(new[] { "--remote-config", file });
            var options = Options.Parse(args.ToArray());
            var setup = new Setup
            {
                ContentRoot = ContentPaths.Find()!, DataDir = data, LogFile = Path.Combine(root, "engine.log"), Scene = 0,
                RemoteConfigFile = options.RemoteConfigFile,
            };
            Assert.Equal(0, HeadlessRun.Run(options, setup));

            // The title screen counts the starts without the panel; an opened panel sets the count back to 0.
            var prefs = new PrefStore(setup.PrefsFile, new EngineLog(null));
            Assert.Equal(panelOpens ? 0 : 1, prefs.GetInt(PremenuManager.SessionsKey, -1));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
