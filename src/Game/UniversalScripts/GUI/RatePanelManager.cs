using Engine;

namespace Game;

/// <summary>The rate-the-game dialog "RateDialog": rate now or later.</summary>
public class RatePanelManager : Component, IRateDialogTarget
{
    public GameObject? TextRate;
    public GameObject? ButtonRate;
    public GameObject? ButtonRateLater;

    /// <summary>Opens the dialog on top and fills its texts.</summary>
    public void OpenRateDialog()
    {
        gameObject.SetActive(true);
        KeyInputManager.Instance?.ActivateDialog(gameObject);
        SetText(TextRate, "RateText");
        SetText(ButtonRate, "YesRate");
        SetText(ButtonRateLater, "btnLater");
    }

    private static void SetText(GameObject? holder, string key)
    {
        var text = holder ? holder!.GetComponentInChildren<Text>(true) : null;
        if (text) text!.text = LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;
    }

    /// <summary>Opens the store page (rated only when it opened) and closes the dialog either way.</summary>
    public void Rate()
    {
        AudioManager.MenuClick();
        MenuButtons.OpenRatePage("Rate");
        Close();
    }

    /// <summary>Later: logs it and closes the dialog.</summary>
    public void CloseDialog()
    {
        AudioManager.MenuClick();
        AnalyticsManager.LogEvent("RateLater");
        Close();
    }

    private void Close() => KeyInputManager.Instance?.DeactivateDialog(gameObject, false);
}
