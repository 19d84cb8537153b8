/*
 * Steps through the screen's lootboxes as a loop driven by outside calls. StartReveal launches a
 * coroutine for the box at lootboxIndex, and each accepted NextLootboxOrClosePanel call advances
 * the index and launches it again, until the index reaches the number of boxes. The progress lives
 * on the EndScreenController passed in, so this component keeps no fields of its own. The
 * lootboxReadyToSkip flag orders the two halves: the coroutine raises it after the opening pause,
 * and a call to move on does nothing before that.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The end screen's lootbox overlay "LootboxPanel": opens the earned lootboxes one by one (animation, title,
/// then after a moment the awards), and after the last one closes and lets a waiting Replay or Next run.
/// </summary>
public class LootboxReveal : Component, ILootboxReveal
{
    /// <summary>How long a lootbox opens before its awards show.</summary>
    public const float OpenTime = 1.5f;

    /// <summary>Opens the overlay and shows the first waiting lootbox.</summary>
    public void StartReveal(EndScreenController screen)
    {
        var overlay = screen.lootboxOverlayPanel ? screen.lootboxOverlayPanel! : gameObject;
        overlay.SetActive(true);
        KeyInputManager.Instance?.ActivateDialog(overlay);
        HideAwards(screen);
        StartCoroutine(ShowLootbox(screen));
    }

    /// <summary>Once the awards show: the next lootbox, or after the last one the overlay closes.</summary>
    public void NextLootboxOrClosePanel(EndScreenController screen)
    {
        // Clearing the flag at once makes a second press during the next opening a no-op, so no
        // box is skipped and two openings never overlap from here.
        if (!screen.lootboxReadyToSkip) return;
        screen.lootboxReadyToSkip = false;
        screen.lootboxIndex++;
        // With two boxes, the first call moves the index from 0 to 1 and shows the second; the
        // next makes it 2, which equals Count, and closes.
        if (screen.lootboxIndex >= screen.lootboxes.Count)
        {
            KeyInputManager.Instance?.CloseActiveDialog(true);
            screen.FinishLootboxes();
            return;
        }
        HideAwards(screen);
        StartCoroutine(ShowLootbox(screen));
    }

    /// <summary>
    /// ShowAwards only switches on the slots it fills, so slots left from a box with more awards
    /// must be cleared here first.
    /// </summary>
    private static void HideAwards(EndScreenController screen)
    {
        foreach (var item in screen.awardItems)
            if (item) item.SetActive(false);
        if (screen.continueText) screen.continueText!.SetActive(false);
        if (screen.closeButton) screen.closeButton!.SetActive(false);
    }

    private IEnumerator ShowLootbox(EndScreenController screen)
    {
        var index = screen.lootboxIndex;
        var box = index >= 0 && index < screen.lootboxes.Count ? screen.lootboxes[index] : null;
        // A missing box is only logged; the coroutine still raises the flag and shows the buttons
        // below, so the player can move on.
        if (box is null) TavUtils.TavDebugError("lootboxes[" + index + "] doesn't exist");
        else
        {
            screen.awards = box.Awards;
            var anim = box.Rarity switch
            {
                GameSettings.LootboxRarity.Gold => screen.goldLootboxAnimation,
                GameSettings.LootboxRarity.Silver => screen.silverLootboxAnimation,
                _ => null,
            };
            // For any other rarity anim is null, which matches neither object, so both animations
            // are switched off.
            foreach (var a in new[] { screen.goldLootboxAnimation, screen.silverLootboxAnimation })
                if (a) a!.SetActive(a == anim);
            var animator = anim ? anim!.GetComponent<Animator>() : null;
            if (animator) animator!.SetTrigger("animateLootbox");
            SetText(screen.titleText, Title(box.Type));
        }
        yield return Wait.Seconds(OpenTime);
        screen.lootboxReadyToSkip = true;
        if (screen.continueText) screen.continueText!.SetActive(true);
        if (screen.closeButton) screen.closeButton!.SetActive(true);
        if (box is not null) ShowAwards(screen, box, index);
    }

    private static void ShowAwards(EndScreenController screen, Lootbox box, int index)
    {
        try
        {
            // Award i goes to slot i until the shorter list ends: five awards with three slots
            // show three.
            for (var i = 0; i < box.Awards.Count && i < screen.awardItems.Count; i++)
            {
                var award = box.Awards[i];
                var item = screen.awardItems[i];
                var caption = Caption(award);
                // A skipped award leaves its slot hidden; later awards keep their own positions.
                if (!item || caption is null) continue;
                item.SetActive(true);
                item.GetComponent<LootboxItemController>()?.SetLootboxItem(Picture(award), caption);
                if (award.Type == GameSettings.AwardType.Artefact && box.StandItem)
                    box.StandItem!.GetComponent<StandItemController>()?.SetStandArtefactImage(Picture(award));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Slots filled before the exception stay visible. The number counts from 1, so index 0
            // is logged as #1.
            TavUtils.TavDebugError("problem with awards for #" + (index + 1) + " lootbox");
        }
    }

    private static Sprite? Picture(Award award)
        => award.Image.Length > 0 ? HelpFunctions.LoadAsset<Sprite>(award.Image) : null;

    /// <summary>The text under an award; null for a type the reveal does not show.</summary>
    public static string? Caption(Award award) => award.Type switch
    {
        GameSettings.AwardType.Artefact => Translate("Reward"),
        GameSettings.AwardType.PreviewHints => Translate("Earned %d Preview Hints").Replace("%d", award.Value),
        GameSettings.AwardType.Puzzle => Translate("Bonus"),
        _ => null,
    };

    /// <summary>The reveal's title for a lootbox's feat.</summary>
    public static string Title(StandItemController.StandItemType type) => type switch
    {
        StandItemController.StandItemType.SecondPass => Translate("Reward for replaying"),
        StandItemController.StandItemType.ThreeStars => EndScreenScore.WithStars(Translate("Reward for 3 star")),
        StandItemController.StandItemType.Timer => Translate("Reward for time"),
        _ => Translate("Congratulations"),
    };

    private static void SetText(GameObject? holder, string value)
    {
        var text = holder ? holder!.GetComponentInChildren<Text>(true) : null;
        if (text) text!.text = value;
    }

    /// <summary>
    /// Without a language controller the key itself is shown; the hints key contains %d, so its
    /// number is still filled in.
    /// </summary>
    private static string Translate(string key) => LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;
}
