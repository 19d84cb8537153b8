/*
 * Tests the language selector of the options panel on the main menu. Panel loads the menu, adds
 * the manager and steps a frame so that it can read the current language. The arrow tests then
 * follow the list position, the stored preferences and the controller's language together, since a
 * press must change all of them.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.AppCore2;

public class LanguagePanelTests
{
    private static LanguagePanelManager Panel(AppWorld w)
    {
        w.Load(1);
        var p = new GameObject("OptionsPanel").AddComponent<LanguagePanelManager>();
        w.Host.Step();
        return p;
    }

    [Fact]
    public void ShowingTheSelectorStoresTheCurrentLanguageByName()
    {
        using var w = new AppWorld();
        var p = Panel(w);
        Assert.Equal(LanguagePanelManager.Language.english, p.currentLanguage);
        Assert.Equal(1, p.currentLanguageIndex);
        Assert.Equal("english", PlayerPrefs.GetString("choosenLanguage"));
        Assert.Equal(10, p.LanguageList.Count);
    }

    [Fact]
    public void ArrowsWrapAroundTheTenPositions()
    {
        using var w = new AppWorld();
        var p = Panel(w);
        // English is at position 1, so one step back reaches Russian at 0 and the next wraps to
        // Dutch at 9; going forward from 9 returns to 0.
        p.PreviousLanguageButton();
        Assert.Equal(0, p.currentLanguageIndex);
        Assert.Equal("ru", LanguageController.Instance!.GetLanguage());
        p.PreviousLanguageButton();
        Assert.Equal(9, p.currentLanguageIndex);
        Assert.Equal(9, PlayerPrefs.GetInt("CurrentLanguageIndex"));
        Assert.Equal("nl", LanguageController.Instance.GetLanguage());
        p.NextLanguageButton();
        Assert.Equal(0, p.currentLanguageIndex);
    }

    [Fact]
    public void TheSizeTextFollowsTheNewLanguage()
    {
        using var w = new AppWorld();
        var p = Panel(w);
        var size = new GameObject("SizeText").AddComponent<Text>();
        // The size is set before the switch, so the text must be rewritten in Russian for the size
        // in force.
        w.Controller.UISize = GameSettings.UISize.Big;
        p.PreviousLanguageButton();
        Assert.Equal("Крупный размер", size.text);
    }

    [Fact]
    public void AfterTheFirstTutorialTheStoredPositionDecides()
    {
        using var w = new AppWorld();
        // Both values must be stored before the panel starts. Position 2 is German, and it
        // replaces the language the controller had chosen.
        PlayerPrefs.SetInt("FirstTutorial", 1);
        PlayerPrefs.SetInt("CurrentLanguageIndex", 2);
        var p = Panel(w);
        Assert.Equal(LanguagePanelManager.Language.german, p.currentLanguage);
        Assert.Equal("de", LanguageController.Instance!.GetLanguage());
    }
}
