using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

// The photo hint of find levels: the player picks a task word and sees that object's picture for five seconds.
public partial class GameButtonsPanel
{
    /// <summary>Seconds a photo stays up.</summary>
    public const float PhotoSeconds = 5f;

    /// <summary>The backdrop of the photo.</summary>
    public GameObject? photoHintBG;
    /// <summary>The image showing the photo.</summary>
    public Image? photoHintImage;
    /// <summary>Photo hints shown in this level.</summary>
    public int countScope;
    /// <summary>The task words are highlighted for a choice.</summary>
    public bool lightItem;

    private Coroutine? photoClose;

    /// <summary>The photo-hint button: in find levels it highlights the words to choose from (one word shows at once).</summary>
    public void OnButtonClickScope()
    {
        CloseMenuIfNeeded();
        AudioManager.MenuClick();
        if (levelType != GameSettings.LevelType.Find) return;
        var find = GameLogicFind.Instance;
        if (find is null || !find) return;
        if (find.isNullItems)
        {
            CheckSpecialItems();
            return;
        }
        var worker = find.Worker;
        if (worker && worker!.WordsCount() == 1 && worker.GetWordByIndex(0).GetComponent<TaskObjectScript>() is { } only)
        {
            textItemClick(only.ItemName);
            return;
        }
        if (lightItem)
        {
            LightItem(false);
            return;
        }
        LightItem(true);
        if (Tutorial is { isPhotoHintFirstInfoEnabled: true } tutorial) tutorial.ShowSecondPhotoTab();
    }

    /// <summary>Task-word highlighting on or off.</summary>
    public void LightItem(bool value)
    {
        lightItem = value;
        var worker = GameLogicFind.Instance is { } f && f ? f.Worker : GameLogicFindPair.Instance is { } p && p ? p.Worker : null;
        if (worker) worker!.HighlightWords(value);
    }

    /// <summary>Shows the photo of a task word's object.</summary>
    public void textItemClick(string itemName)
    {
        LightItem(false);
        var find = GameLogicFind.Instance;
        if (!photoHintImage || find is null || !find) return;
        photoHintImage!.sprite = find.GetSpriteFromSelectedItemsByItemName(itemName);
        SetPhotoHint();
    }

    /// <summary>With every listed object found: the photo of the first scripted object.</summary>
    public void CheckSpecialItems()
    {
        foreach (var mode in RuleTargets.FindModes().OfType<GameLogicFind>())
        {
            if (mode.activatedItems.Count == 0) continue;
            var first = mode.activatedItems.FirstOrDefault(o => o && !o.GetComponent<PlaceKeysController>());
            if (first && photoHintImage) photoHintImage!.sprite = first!.GetComponent<Image>()?.sprite;
            SetPhotoHint();
            return;
        }
    }

    /// <summary>Shows the photo on its backdrop for five seconds and spends a photo hint.</summary>
    public void SetPhotoHint()
    {
        var sprite = photoHintImage ? photoHintImage!.sprite : null;
        if (sprite is null || sprite.name is "UISprite" or "Background") return;
        countScope++;
        if (photoHintBG) photoHintBG!.SetActive(true);
        if (photoClose is not null) StopCoroutine(photoClose);
        photoClose = StartCoroutine(ClosePhotoHint());
        var app = AppController.Instance;
        var scope = GameObject.Find("ScopeText");
        if (!scope) TavUtils.TavDebugWarning("Cannot find ScopeText");
        else if (app && app!.ScopeColor == "green")
        {
            app.ScopeColor = "none";
            if (scope!.transform.parent?.GetComponent<Image>() is { } back) back.color = back.color with { a = 0 };
        }
        if (Tutorial is { isPhotoHintSecondInfoEnabled: true } tutorial)
        {
            // The tutorial's photo is free; the hint tab follows.
            tutorial.isPhotoHintSecondInfoEnabled = false;
            tutorial.CloseTabHelper("SecondPhotoHint", 0);
            tutorial.readyToShowHint = true;
        }
        else if (app && app!.tavPlayer is { } player && player)
        {
            player.TakePreviewHint(1);
            if (GameLogicFind.Instance is { } f && f && f.scope) f.scope!.text = HelpFunctions.GetScopeString(-1);
            if (scope && scope!.GetComponent<Text>() is { } count) count.text = HelpFunctions.GetScopeString(-1);
        }
        photoHintImage!.SetNativeSize();
        var t = photoHintImage.transform;
        var size = t.sizeDelta;
        var k = PhotoScale(size);
        t.sizeDelta = size * k;
    }

    /// <summary>The factor a photo of a native size is shown at: small ones grow, large ones shrink.</summary>
    public static float PhotoScale(Vector2 size)
    {
        if (size.X < 60 || size.Y < 60) return 2f;
        if (size.X < 100 || size.Y < 100) return 1.5f;
        if (size.X > 1000 || size.Y > 1000) return 0.3f;
        if (size.X > 600 || size.Y > 600) return 0.5f;
        return 1f;
    }

    /// <summary>Hides the photo at once.</summary>
    public void CloseLight()
    {
        if (photoClose is not null) StopCoroutine(photoClose);
        photoClose = null;
        if (photoHintBG) photoHintBG!.SetActive(false);
    }

    private IEnumerator ClosePhotoHint()
    {
        yield return Wait.Seconds(PhotoSeconds);
        photoClose = null;
        if (photoHintBG && photoHintBG!.activeSelf) photoHintBG.SetActive(false);
    }
}
