using Engine;

namespace Game;

/// <summary>
/// The main menu's button operations: play, the bonus level, panels, mute toggles, interface sizes, rating,
/// the maker's pages, the reset of progress and quitting. Stateless; each button calls one operation.
/// </summary>
public class MenuButtons : Component, IMenuButtonsTarget
{
    /// <summary>The panel or dialog a panel button opens or closes (scene data).</summary>
    public GameObject? panel;

    /// <summary>The maker's social page.</summary>
    public const string socialPage = "https://quorlane.example/social";
    /// <summary>The maker's privacy-policy page.</summary>
    public const string privacyPolicyPage = "https://quorlane.example/privacy";

    /// <summary>The maker's more-games page on a store: developer page, seller list or brand search.</summary>
    public static string? MoreGamesPage(GameSettings.AndroidSubPlatform store) => store switch
    {
        GameSettings.AndroidSubPlatform.GooglePlay => "https://play.google.com/store/apps/dev?id=hiddenroute",
        GameSettings.AndroidSubPlatform.SamsungGalaxyApps => "https://galaxystore.samsung.com/sellerApps/hiddenroute",
        GameSettings.AndroidSubPlatform.Amazon or GameSettings.AndroidSubPlatform.AmazonUnderground => "https://www.amazon.com/s?i=mobile-apps&k=hiddenroute",
        _ => null,
    };

    private static AppController? App => AppController.Instance is { } a && a ? a : null;

    protected override void Start()
    {
        if (gameObject.name == "NextSizeButton")
        {
            ShowSizeText(App?.UISize ?? GameSettings.UISize.Null);
            // The panel is drawn for scaling: it opens at the stored size, not at its drawn size.
            ScaleOptionsPanel();
        }
        if (gameObject.name == "PlayPuzzleButton") SetupPuzzleButton();
    }

    private void SetupPuzzleButton()
    {
        var app = App;
        if (app is null || !app.HaveNewUnlockedPuzzleLocation())
        {
            gameObject.SetActive(false);
            return;
        }
        app.CreatePopupBubble(gameObject, Translate("You got a Bonus level"), "PlayPuzzleButtonInfo", 3f,
            PopupInfoBubbleManager.BubbleArrowPosition.rightBottom, -1f, true);
    }

    /// <summary>Plays the location the route points at; on the first visit the title menu gives way to the intro script instead.</summary>
    public void PlayButton()
    {
        AudioManager.MenuClick();
        if (CloseMenu()) return;
        var app = App;
        if (app is null) return;
        app.MoveToLevel(app.GetNextLocation(), false, app.GetLocationOnRoute(false), false);
    }

    /// <summary>True when the title menu gave way to the intro script.</summary>
    public bool CloseMenu() => StartIntro(needsScript: true);

    private static bool StartIntro(bool needsScript)
    {
        var app = App;
        var holder = GameObject.Find("DialogCanvas")?.GetComponent<MainMenuObjectHolder>();
        if (app is null || holder is null || !holder.menuPanel || app.IsSkipMap) return false;
        if (!app.firstOpenMenu && !GameSettings.alwaysShowMenu) return false;
        var script = holder.prescriptCanvas ? holder.prescriptCanvas!.GetComponentInChildren<SetupLoadscreenSceneManager>(true) : null;
        // A route message that names no script file would leave Play showing nothing but the bare map.
        if (script is null || (needsScript && (script.filepath.Length == 0 || !HelpFunctions.CheckForExist(script.filepath)))) return false;
        holder.menuPanel!.SetActive(false);
        holder.prescriptCanvas!.SetActive(true);
        script.SetupLoadscreen();
        return true;
    }

    /// <summary>Plays the first open bonus location.</summary>
    public void PlayPuzzleButton()
    {
        AudioManager.MenuClick();
        var app = App;
        if (app is null) return;
        app.MoveToLevel(app.GetNextLocation(), false, app.GetPuzzleLocation(), false);
    }

    /// <summary>Opens this button's panel.</summary>
    public void OpenPanel() => OpenPanel(panel);

    /// <summary>Opens a panel as the active dialog; the tenth press since the scene load opens every level in debug builds and on test devices.</summary>
    public void OpenPanel(GameObject? target)
    {
        AudioManager.MenuClick();
        CountTrick();
        if (target) KeyInputManager.Instance?.ActivateDialog(target!);
    }

    private static void CountTrick()
    {
        var app = App;
        if (app is null) return;
        app.trickCounter++;
        // A player who taps the same button ten times must not skip the whole route.
        if (app.trickCounter <= 9 || !(Application.isDebugBuild || TestDevice.IsTestDevice)) return;
        TavUtils.TavDebugWarning("All levels are opened now");
        app.openAllLevels = true;
    }

    /// <summary>Closes this button's dialog.</summary>
    public void BackButton() => BackButton(panel);

    /// <summary>Closes a dialog (kept for later).</summary>
    public void BackButton(GameObject? dialog)
    {
        AudioManager.MenuClick();
        if (dialog) KeyInputManager.Instance?.DeactivateDialog(dialog, false);
    }

    /// <summary>Closes this button's dialog, starting the intro script on the first visit.</summary>
    public void CloseMenuButton() => CloseMenuButton(panel);

    /// <summary>On the first visit shows the intro script, then closes the dialog.</summary>
    public void CloseMenuButton(GameObject? dialog)
    {
        AudioManager.MenuClick();
        StartIntro(needsScript: false);
        if (dialog) KeyInputManager.Instance?.DeactivateDialog(dialog, false);
    }

    /// <summary>Mutes the sounds when they are full, restores them when muted.</summary>
    public void SoundButton()
    {
        AudioManager.MenuClick();
        var app = App;
        if (app is null) return;
        if (Toggled(app.SoundVolume) is { } v) app.SoundVolume = v;
        ApplyVolumes();
    }

    /// <summary>Mutes the music when it is full, restores it when muted.</summary>
    public void MusicButton()
    {
        AudioManager.MenuClick();
        var app = App;
        if (app is null) return;
        if (Toggled(app.MusicVolume) is { } v) app.MusicVolume = v;
        ApplyVolumes();
    }

    /// <summary>Music and sounds together, decided by the sound volume.</summary>
    public void MusicAndSoundButton()
    {
        AudioManager.MenuClick();
        var app = App;
        if (app is null) return;
        if (Toggled(app.SoundVolume) is { } v) app.SoundVolume = app.MusicVolume = v;
        ApplyVolumes();
    }

    /// <summary>The mute toggle acts only at the two ends; a volume set in between belongs to the slider.</summary>
    public static float? Toggled(float volume) => volume >= 0.99f ? 0f : volume <= 0.01f ? 1f : null;

    private void ApplyVolumes()
    {
        App?.AudioManager?.UpdateVolumes(false);
        GetComponent<VolumeSetter>()?.SetOffGO();
        ShowStoredSettings(false);
    }

    /// <summary>Sliders (and, when asked, the mute buttons and size text) show the stored settings again.</summary>
    public static void ShowStoredSettings(bool all)
    {
        foreach (var v in GameObject.FindObjectsOfType<VolumeController>(true)) v.ShowStoredVolumes();
        if (!all) return;
        foreach (var b in GameObject.FindObjectsOfType<VolumeSetter>(true)) b.SetOffGO();
        ShowSizeText(App?.UISize ?? GameSettings.UISize.Null);
        ScaleOptionsPanel();
    }

    /// <summary>Small, Medium, Big, then Small again.</summary>
    public void NextSizeButton() => StepSize(+1);

    /// <summary>Big, Medium, Small, then Big again.</summary>
    public void PreviousSizeButton() => StepSize(-1);

    /// <summary>The size one step on (Null stays Null).</summary>
    public static GameSettings.UISize NextSize(GameSettings.UISize size, int by)
    {
        if (size == GameSettings.UISize.Null) return size;
        return (GameSettings.UISize)((((int)size + by) % 3 + 3) % 3);
    }

    private static void StepSize(int by)
    {
        AudioManager.MenuClick();
        var app = App;
        if (app is null) return;
        var size = NextSize(app.UISize, by);
        if (size != app.UISize) app.UISize = size;
        ShowSizeText(size);
        ScaleOptionsPanel();
    }

    private static void ScaleOptionsPanel()
    {
        var app = App;
        var options = GameObject.Find("OptionsPanel");
        if (app is null || !options) return;
        var t = options!.transform;
        // The size's scale, but never larger than the window shows whole (a wide window's canvas is short).
        var scale = app.GetUIScale();
        var size = t.rect.size;
        var room = t.parent?.rect.size ?? size;
        if (size.X > 0 && size.Y > 0 && room.X > 0 && room.Y > 0)
            scale = Math.Min(scale, 0.98f * Math.Min(room.X / size.X, room.Y / size.Y));
        t.localScale = new System.Numerics.Vector3(scale, scale, scale);
    }

    /// <summary>The text key naming a size; null for Null.</summary>
    public static string? SizeKey(GameSettings.UISize size) => size switch
    {
        GameSettings.UISize.Small => "Small size",
        GameSettings.UISize.Medium => "Medium size",
        GameSettings.UISize.Big => "Big size",
        _ => null,
    };

    /// <summary>Writes the size's name into "SizeText", when both exist.</summary>
    public static void ShowSizeText(GameSettings.UISize size)
    {
        var key = SizeKey(size);
        var text = GameObject.Find("SizeText")?.GetComponent<Text>();
        if (key is not null && text) text!.text = Translate(key);
    }

    /// <summary>Opens this game's store page; counts as rated only when the page opened.</summary>
    public void LikeButton()
    {
        AudioManager.MenuClick();
        if (!OpenRatePage("RateMenu")) TavUtils.TavDebugOut("ERROR:: no url to open");
    }

    /// <summary>Opens the rating page and, when it opened, records the rating and logs the event; false when there is no page or it did not open.</summary>
    public static bool OpenRatePage(string eventName)
    {
        var page = HelpFunctions.GetRateURL();
        if (string.IsNullOrEmpty(page)) return false;
        TavUtils.TavDebugOut("Open rate url: " + page);
        if (!HelpFunctions.OpenStoreLink(page)) return false;
        if (App is { } app) app.PlayerRatedGame = 1;
        AnalyticsManager.LogEvent(eventName);
        return true;
    }

    /// <summary>Opens the maker's social page.</summary>
    public void FacebookButton()
    {
        AudioManager.MenuClick();
        HelpFunctions.OpenStoreLink(socialPage);
    }

    /// <summary>Opens the maker's privacy policy.</summary>
    public void PrivacyPolicyButton()
    {
        AudioManager.MenuClick();
        HelpFunctions.OpenStoreLink(privacyPolicyPage);
    }

    /// <summary>Opens the maker's games on the build's store.</summary>
    public void MoreGamesButton()
    {
        AudioManager.MenuClick();
        var page = MoreGamesPage(App?.subPlatform ?? GameSettings.AndroidSubPlatform.GooglePlay);
        if (page is null) return;
        TavUtils.TavDebugOut("Open more games url: " + page);
        HelpFunctions.OpenStoreLink(page);
    }

    /// <summary>Shows the privacy-options form of the ad service.</summary>
    public void UpdateConsent()
    {
        AudioManager.MenuClick();
        var ads = App?.ADsManager;
        if (ads) ads!.ShowPrivacyOptionsForm();
    }

    /// <summary>Forgets the advertising consent, so it is asked again (a developer button).</summary>
    public void ResetConsentInformation()
    {
        var ads = App?.ADsManager;
        if (ads) ads!.ResetConsentInformation();
    }

    /// <summary>Deletes all progress and settings behind this button's confirmation.</summary>
    public void ClearStoredProgress() => ClearStoredProgress(panel!);

    /// <summary>Deletes every stored key, resets the controller's caches, refreshes the map and closes the confirmation.</summary>
    public void ClearStoredProgress(GameObject dialog)
    {
        AudioManager.MenuClick();
        PlayerPrefs.DeleteAll();
        var app = App;
        if (app is not null)
        {
            app.ResetProgress();
            // The settings caches would otherwise keep the deleted values for the rest of the run.
            app.musicVolume = app.soundVolume = -1;
            app.currentSize = GameSettings.UISize.Null;
            app.AudioManager?.UpdateVolumes(false);
        }
        ShowStoredSettings(true);
        // The map's buttons and the carousel's tiles both show progress, so every level button is refreshed.
        foreach (var level in GameObject.FindObjectsOfType<SelectLevel>(true)) level.UpdateLevelState();
        var menu = GameObject.Find("MenuCanvas");
        if (menu)
            foreach (var bubble in menu!.GetComponentsInChildren<PopupInfoBubbleManager>(true)) bubble.CloseBubble();
        if (dialog) KeyInputManager.Instance?.DeactivateDialog(dialog, false);
    }

    /// <summary>Quits the game.</summary>
    public void ExitButton()
    {
        AudioManager.MenuClick();
        Application.Quit();
    }

    private static string Translate(string key) => LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;
}
