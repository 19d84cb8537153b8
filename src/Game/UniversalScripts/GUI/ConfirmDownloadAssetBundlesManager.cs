using Engine;

namespace Game;

/// <summary>The consent and progress dialog of the on-demand asset packs.</summary>
public class ConfirmDownloadAssetBundlesManager : Component
{
    public GameObject? consentPanel;
    public Text? consentText, okText, declineText, infoText, cancelText, progressText;

    private static LoadingSceneTransition? Loader => LoadingSceneTransition.Instance;
    private static string L(string key) => LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;

    protected override void Awake()
    {
        var given = Loader is { downloadOnDemandAssetPackage: true };
        if (consentPanel) consentPanel!.SetActive(!given);
        if (!given)
        {
            Set(consentText, L("Next scenes require to download assets"));
            Set(okText, L("alert_ok"));
            Set(declineText, L("Cancel"));
        }
        Set(infoText, L("odr_downloading"));
        Set(cancelText, L("Cancel"));
    }

    private static void Set(Text? t, string value)
    {
        if (t) t!.text = value;
    }

    /// <summary>The player agrees to download: the consent panel closes and the consent is kept.</summary>
    public void GiveCosentForDownloading()
    {
        AudioManager.MenuClick();
        if (consentPanel) consentPanel!.SetActive(false);
        if (Loader) Loader!.GiveConsent();
    }

    /// <summary>The player declines: told they may download later, and the load is abandoned.</summary>
    public void DeclineDownloading()
    {
        AudioManager.MenuClick();
        var app = AppController.Instance;
        if (app) app!.DisplayDialog("", "You can download and continue in any time");
        Abandon();
    }

    /// <summary>Abandons the load and closes the dialog.</summary>
    public void CancelButton()
    {
        AudioManager.MenuClick();
        Abandon();
    }

    private void Abandon()
    {
        var loader = Loader;
        if (!loader)
        {
            Destroy(gameObject);
            return;
        }
        loader!.StopLoadingScene();
        loader.CloseDialog();
    }

    /// <summary>Closes the dialog.</summary>
    public void CloseDialogButton()
    {
        var holder = KeyInputManager.Instance;
        if (holder) holder!.DeactivateDialog(gameObject, true);
        else Destroy(gameObject);
    }

    /// <summary>Shows "downloaded/full Mb(percent%) (index of count)", megabytes to one decimal, halves rounded to even.</summary>
    public void SetProgress(float downloaded, float full, int index, int count)
    {
        var percent = full > 0 ? Math.Round(downloaded / full * 100, MidpointRounding.ToEven) : 0;
        Set(progressText, Math.Round(downloaded, 1, MidpointRounding.ToEven).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "/"
                          + Math.Round(full, 1, MidpointRounding.ToEven).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                          + " Mb(" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%) (" + index + " of " + count + ")");
    }
}
