/*
 * Tests how LanguageController chooses a language, looks up texts and tells the scene about a
 * change. World builds a one-scene host whose controller starts with the given device language;
 * hooks let a test store preferences or add text tables before the load and hang more components
 * under the controller. After that, tests call CheckLanguage with a language name and read codes,
 * texts, fonts and sprites straight away, as the change is applied within the call.
 */
using Engine;

namespace Game.Tests.AppCore2;

public class LanguageControllerTests
{
    private static HeadlessHost World(SystemLanguage system, Action<HeadlessHost>? beforeLoad = null, Action<GameObject>? more = null)
    {
        var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null, device: new HeadlessDevice { SystemLanguage = system, IsDebugBuild = true });
        // Runs before the scene exists, because the controller picks its language and reads its
        // texts at startup; a preference or table added after the load would come too late for
        // that.
        beforeLoad?.Invoke(host);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Main", _ =>
        {
            var go = new GameObject("Controller");
            go.AddComponent<LanguageController>();
            // Extra objects are built in the same scene load as the controller, so they take part
            // in its startup.
            more?.Invoke(go);
        }) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        return host;
    }

    /// <summary>
    /// Portuguese and Ukrainian are not offered as device languages and give "en"; the other rows
    /// keep their own code.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "en")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh-CHS")]
    [InlineData(SystemLanguage.Russian, "ru")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Ukrainian, "en")]
    public void SystemLanguageChoosesTheCode(SystemLanguage system, string code)
    {
        using var host = World(system);
        Assert.Equal(code, LanguageController.Instance!.GetLanguage());
    }

    [Fact]
    public void StoredChoiceWinsOverTheDevice()
    {
        using var host = World(SystemLanguage.Russian, h => h.Runtime.Prefs.SetString("choosenLanguage", "german"));
        Assert.Equal("de", LanguageController.Instance!.GetLanguage());
    }

    [Fact]
    public void LanguageWithoutTablesKeepsItsCodeAndFallsBackToEnglishTexts()
    {
        // Korean is a known code without a text table, so the code stays "ko" while texts come
        // from English and a log line reports it.
        using var host = World(SystemLanguage.Korean);
        var lc = LanguageController.Instance!;
        Assert.Equal("ko", lc.GetLanguage());
        Assert.Equal("OK", lc.GetString("alert_ok"));
        Assert.Contains(host.Runtime.Log.Recent, l => l.message.Contains("LanguageController : unsupported language"));
    }

    [Fact]
    public void MissingKeyAnswersTheKey()
    {
        using var host = World(SystemLanguage.English);
        Assert.Equal("no_such_key", LanguageController.Instance!.GetString("no_such_key"));
    }

    [Fact]
    public void PlatformThenSensorVariantIsPreferred()
    {
        // The table holds three forms of one key, from general to specific: tap, tap_android and
        // tap_android_sensor. Asking for "tap" must give the most specific one.
        using var host = World(SystemLanguage.English, h => h.Runtime.ResourcesStore.Add("Texts/en",
            "<texts lang='en'><t k='tap'>plain</t><t k='tap_android'>android</t><t k='tap_android_sensor'>touch</t><t k='empty'></t></texts>"));
        var lc = LanguageController.Instance!;
        Assert.Equal("touch", lc.GetString("tap"));
        // An entry with an empty text counts as missing, so the key itself comes back.
        Assert.Equal("empty", lc.GetString("empty"));
    }

    [Fact]
    public void IdeographicPunctuationIsSpacedOnlyForCjkCodes()
    {
        using var host = World(SystemLanguage.Japanese, h =>
        {
            // Both tables hold the same string, so a difference in the result comes from the
            // language code alone.
            h.Runtime.ResourcesStore.Add("Texts/ja", "<texts lang='ja'><t k='s'>あ、い。う，え</t></texts>");
            h.Runtime.ResourcesStore.Add("Texts/en", "<texts lang='en'><t k='s'>あ、い。う，え</t></texts>");
        });
        var lc = LanguageController.Instance!;
        // The ideographic comma and full stop each gain a following space, and the full-width
        // comma becomes an ASCII comma with a space.
        Assert.Equal("あ、 い。 う, え", lc.GetString("s"));
        lc.CheckLanguage("english");
        Assert.Equal("あ、い。う，え", lc.GetString("s"));
    }

    [Fact]
    public void UnofferedLanguageLeavesTheCurrentOne()
    {
        using var host = World(SystemLanguage.German);
        var lc = LanguageController.Instance!;
        // The request is still written to the preferences, although the active language stays
        // German; stored choice and active code differ from here on.
        lc.CheckLanguage("portuguese");
        Assert.Equal("de", lc.GetLanguage());
        Assert.Equal("portuguese", host.Runtime.Prefs.GetString("choosenLanguage"));
    }

    [Fact]
    public void ChangeOfLanguageUpdatesTextsFontsAndPictures()
    {
        var latin = new Font("latin", null);
        var cjk = new Font("cjk", null);
        var enSprite = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), "en");
        var ruSprite = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), "ru");
        var sceneSprite = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), "scene");
        Text label = null!, fonted = null!;
        Image picture = null!;
        using var host = World(SystemLanguage.English, more: go =>
        {
            var l = new GameObject("Label", go.transform);
            label = l.AddComponent<Text>();
            // The label gets only a key; its text must come from the controller.
            l.AddComponent<TextLocalizationController>().key = "alert_cancel";
            var f = new GameObject("Fonted", go.transform);
            fonted = f.AddComponent<Text>();
            fonted.font = latin;
            var fc = f.AddComponent<FontChanger>();
            // baseFont is used for Japanese and alternativeFont for English, Russian and German,
            // so a switch can be seen by which font object is set.
            fc.baseFont = cjk;
            fc.alternativeFont = latin;
            var p = new GameObject("Picture", go.transform);
            picture = p.AddComponent<Image>();
            picture.sprite = sceneSprite;
            var li = p.AddComponent<LocalizeImagesScript>();
            // Only English and Russian have pictures, so Japanese and German must bring back the
            // sprite the image had in the scene.
            li.translatedSprite_en = enSprite;
            li.translatedSprite_ru = ruSprite;
        });
        host.Step();
        var changes = new List<string>();
        // Subscribed after startup, so the list holds later changes only and the first entry is
        // "ru".
        LanguageController.Instance!.LanguageChanged += (_, e) => changes.Add(e.language);
        Assert.Equal("Cancel", label.text);
        Assert.Same(enSprite, picture.sprite);

        LanguageController.Instance.CheckLanguage("russian");
        Assert.Equal(new[] { "ru" }, changes);
        Assert.Equal("Отмена", label.text);
        Assert.Same(ruSprite, picture.sprite);
        Assert.Same(latin, fonted.font);

        LanguageController.Instance.CheckLanguage("japanese");
        Assert.Same(cjk, fonted.font);
        Assert.Same(sceneSprite, picture.sprite);

        LanguageController.Instance.CheckLanguage("german");
        Assert.Same(latin, fonted.font);
        Assert.Equal("Abbrechen", label.text);
        Assert.Same(sceneSprite, picture.sprite);
    }

    [Fact]
    public void SecondControllerDestroysItsObject()
    {
        using var host = World(SystemLanguage.English);
        var first = LanguageController.Instance;
        var other = new GameObject("Other");
        other.AddComponent<LanguageController>();
        // The duplicate takes its whole object with it, and that is visible after a frame.
        host.Step();
        Assert.Same(first, LanguageController.Instance);
        Assert.False(other);
    }
}
