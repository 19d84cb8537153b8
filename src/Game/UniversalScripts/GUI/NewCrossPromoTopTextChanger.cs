/*
 * Keeps a text in step with the tile nearest the centre of the gallery's carousel. Init finds the
 * carousel, waits until its game IDs are filled in and shows the first title; only then does
 * isInitialized let Update follow the index. Both write through ShowTitle, which turns an index
 * into a game ID and that into a translated name.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The gallery's caption: the title of the game centred in its carousel.</summary>
public class NewCrossPromoTopTextChanger : Component
{
    public CoverFlowScroll? currentScrollScript;
    public SetupGalleryManager? setupGalleryManager;
    public Text? textField;
    public int currentGameIndex;
    public bool isInitialized;

    /// <summary>Name of the gallery's carousel object.</summary>
    public const string ScrollViewName = "SelectLevelScrollView";

    protected override void Start() => StartCoroutine(Init());

    private IEnumerator Init()
    {
        // The gallery's own carousel: the map beside it has one of the same name.
        var view = FindNear(ScrollViewName);
        currentScrollScript = view?.GetComponent<CoverFlowScroll>();
        setupGalleryManager = view?.GetComponent<SetupGalleryManager>();
        // Ending here leaves isInitialized false, so Update does nothing for good.
        if (currentScrollScript is null || setupGalleryManager is null) yield break;
        while (setupGalleryManager.galleryGameIDs.Count == 0) yield return null;
        textField = GetComponent<Text>();
        currentGameIndex = currentScrollScript.minDistanceButtonIndex;
        ShowTitle(currentGameIndex);
        isInitialized = true;
    }

    protected override void Update()
    {
        if (!isInitialized || currentScrollScript is null) return;
        var index = currentScrollScript.minDistanceButtonIndex;
        // Skips a negative index, an unchanged one and one past the list: with 5 IDs only 0 to 4
        // pass. The old title stays meanwhile.
        if (index < 0 || index == currentGameIndex || index >= setupGalleryManager!.galleryGameIDs.Count) return;
        currentGameIndex = index;
        ShowTitle(index);
    }

    /// <summary>
    /// An index without an ID leaves the text untouched; without a LanguageController the
    /// untranslated key is shown.
    /// </summary>
    private void ShowTitle(int index)
    {
        var id = setupGalleryManager!.GameIdAt(index);
        if (id is null || textField is null) return;
        var lc = LanguageController.Instance;
        var key = HelpFunctions.GetCurrentGameName(id);
        textField.text = lc ? lc!.GetString(key) : key;
    }

    // Looks in the enclosing panels first, widening to the whole scene.
    private GameObject? FindNear(string name)
    {
        // Climbs one parent at a time and searches everything below it, so the carousel sharing
        // the closest ancestor wins over the map's.
        for (var t = transform.parent; t is not null; t = t.parent)
            if (FindDown(t, name) is { } found) return found.gameObject;
        return GameObject.Find(name);
    }

    /// <summary>
    /// Searches depth first, checking a child before its descendants; t itself is not tested, and
    /// null means no match below it.
    /// </summary>
    private static RectTransform? FindDown(RectTransform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name) return child;
            if (FindDown(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
