using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The one-time panel that teaches zooming (and, where enabled, panorama scrolling). It opens as a dialog,
/// closes itself a few seconds later and can be closed by hand once it is ready.
/// </summary>
public class ZoomInfoManager : Component, IZoomInfoTarget, IZoomInfoSetup
{
    public Sprite? wheelZoom, touchZoom, controllerZoom, mouseScroll, touchScroll, controllerScroll;
    public bool waitBeforeSetup;
    public bool readyToClose;
    public bool isClosing;
    public GameObject? zoomImage, zoomText, scrollImage, nextButton, closeButton;

    private bool shown;

    bool IZoomInfoSetup.waitBeforeSetup { get => waitBeforeSetup; set => waitBeforeSetup = value; }

    private static bool PanoramaPage => GameSettings.showPanoramaScrollTutorial && PanoramaScrollingManager.Live is not null;

    /// <summary>Its next button is shown and can be pressed.</summary>
    public bool CanNext => Pressable(nextButton);

    /// <summary>Its close button is shown and can be pressed.</summary>
    public bool CanClose => Pressable(closeButton);

    private static bool Pressable(GameObject? b) => b && b!.activeInHierarchy && b.GetComponent<Button>() is { interactable: true };

    protected override void Start()
    {
        if (GameSettings.showPrescriptBeforeScene) SetupInfoPanel();
    }

    protected override void Update()
    {
        // The opening script's end asks again; a panel already open stays as it is.
        if (waitBeforeSetup && !shown) SetupInfoPanel();
        if (readyToClose && Input.mouseScrollDelta.Y != 0) Advance();
    }

    /// <summary>Opens the panel through the dialog holder with the picture for the pointer in use.</summary>
    public void SetupInfoPanel()
    {
        shown = true;
        waitBeforeSetup = false;
        KeyInputManager.Instance?.ActivateDialog(gameObject);
        var image = GetComponent<Image>();
        if (image) image!.enabled = true;
        var animator = GetComponent<Animator>();
        if (animator) animator!.enabled = true;
        PlayerPrefs.SetInt("zoomInfoPanelWasShown", 1);
        SetSprite(zoomImage, Input.mousePresent ? wheelZoom : touchZoom);
        Interactable(nextButton, false);
        Interactable(closeButton, false);
        StartCoroutine(ReadyRoutine());
    }

    private IEnumerator ReadyRoutine()
    {
        yield return Wait.Seconds(1f);
        readyToClose = true;
        if (PanoramaPage) Interactable(nextButton, true);
        else StartCoroutine(CloseRoutine());
        yield return Wait.Seconds(4f);
        Advance();
    }

    // The end of the zoom page: on to the panorama page when it applies, else close.
    private void Advance()
    {
        if (PanoramaPage) NextButton();
        else CloseButton();
    }

    /// <summary>Shows the panorama page, which closes by itself as the first page does.</summary>
    public void NextButton()
    {
        StopAllCoroutines();
        readyToClose = false;
        if (closeButton) closeButton!.SetActive(true);
        if (scrollImage)
        {
            scrollImage!.SetActive(true);
            SetSprite(scrollImage, Input.mousePresent ? mouseScroll : touchScroll);
        }
        if (nextButton) nextButton!.SetActive(false);
        if (zoomImage) zoomImage!.SetActive(false);
        var text = zoomText ? zoomText!.GetComponent<Text>() : null;
        if (text)
        {
            const string key = "This is a 360 panorama, you can scroll it";
            text!.text = LanguageController.Instance is { } lc && lc ? lc.GetString(key) : key;
        }
        StartCoroutine(CloseRoutine());
    }

    private IEnumerator CloseRoutine()
    {
        yield return Wait.Seconds(0.5f);
        Interactable(closeButton, true);
        yield return Wait.Seconds(4f);
        CloseButton();
    }

    /// <summary>Closes the panel once, through the dialog holder, which destroys it.</summary>
    public void CloseButton()
    {
        if (isClosing) return;
        isClosing = true;
        Interactable(closeButton, false);
        StopAllCoroutines();
        GetComponent<Animator>()?.SetTrigger("closeZoomInfoPanel");
        if (KeyInputManager.Instance is { } k && k) k.DeactivateDialog(gameObject, true);
        else Destroy(gameObject);
    }

    private static void SetSprite(GameObject? go, Sprite? sprite)
    {
        var image = go ? go!.GetComponent<Image>() : null;
        if (image && sprite is not null) image!.sprite = sprite;
    }

    private static void Interactable(GameObject? go, bool value)
    {
        var b = go ? go!.GetComponent<Button>() : null;
        if (b) b!.interactable = value;
    }
}
