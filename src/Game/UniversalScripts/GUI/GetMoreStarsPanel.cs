/*
 * Works out how many stars the player lacks, shows the figure in a dialog and closes it on a tap.
 * StartGetMoreStarsPanel must run first: it fills the text, sets the fade flags on both panels and
 * starts the EnableSkip timer. Update polls for the tap and acts only once that timer has set
 * readyToSkip.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A small dialog telling how many more stars the next location needs; a tap closes it.</summary>
public class GetMoreStarsPanel : Component
{
    public GameObject? starsCountInfoText;
    public GameObject? firstAchieveInfoText;
    public bool readyToSkip;

    /// <summary>Fills the count and opens the two text panels; taps close it after one second.</summary>
    public void StartGetMoreStarsPanel()
    {
        var app = AppController.Instance;
        var next = app?.GetLevelNameByIndex(SceneManager.GetActiveScene().buildIndex) ?? "";
        var required = HelpFunctions.GetMinStarsForLevel(next);
        var shortfall = EndScreenScore.StarsShortfall(required, PlayerPrefs.GetInt("starsCount", 0));
        // The true argument includes inactive children, so the text is found while its panel is
        // still hidden.
        var text = starsCountInfoText ? starsCountInfoText!.GetComponentInChildren<Text>(true) : null;
        if (text) text!.text = EndScreenController.ShortfallText(shortfall);
        // Skipped when the object is already active, so reopening does not activate the dialog a
        // second time.
        if (!gameObject.activeSelf) KeyInputManager.Instance?.ActivateDialog(gameObject);
        Open(starsCountInfoText);
        Open(firstAchieveInfoText);
        StartCoroutine(EnableSkip());
    }

    protected override void Update()
    {
        if (!readyToSkip || !Input.GetButtonDown("Fire1")) return;
        Hide(starsCountInfoText);
        Hide(firstAchieveInfoText);
        KeyInputManager.Instance?.DeactivateDialog(gameObject, false);
        // Makes further taps do nothing until another start has run its one-second wait.
        readyToSkip = false;
    }

    private IEnumerator EnableSkip()
    {
        yield return new WaitForSeconds(1f);
        readyToSkip = true;
    }

    private static void Open(GameObject? panel)
    {
        var fade = panel ? panel!.GetComponent<PanelFadeAnimationScript>() : null;
        // An unassigned panel, or one without the fade script, is passed over.
        if (fade is null) return;
        fade.resetPanel = true;
        fade.openPanel = true;
    }

    private static void Hide(GameObject? panel)
    {
        var fade = panel ? panel!.GetComponent<PanelFadeAnimationScript>() : null;
        if (fade is not null) fade.hidePanel = true;
    }
}
