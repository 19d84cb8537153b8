/*
 * Lays the task list out on one centred line or two, and swaps it for a hint text or picture on
 * request. InitTextPanelWorker comes first, since it sets the spacing, the line heights and the
 * picture folder that the rest reads. TryAddWord builds an entry and tests by width whether a line
 * still takes it; ArrangeWords then works out the split again from the entries' rects and sets
 * positions and delimiters. wordsList is the shared state: its order is the reading order, and
 * only active entries take up width.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The task list: entries on one or two centred lines with delimiters, or a hint text or picture instead.</summary>
public class TextPanelWorker : Component
{
    /// <summary>Outcome of adding an entry.</summary>
    public enum AddWordResult { Ignored = 0, WasAdded = 1, NoFreeSpace = -1 }

    public GameObject? textTemplate;
    public GameObject? imageTemplate;
    public GameObject? delimiterTemplate;
    public GameObject? hintImage;
    public List<GameObject> wordsList = new();
    public List<GameObject> delimitersList = new();
    public Vector2 textPanelSize;
    /// <summary>
    /// 0 when nothing is shown, else the number of lines in use.
    /// </summary>
    public int actualStringsCount;
    /// <summary>
    /// Index into wordsList where the second line begins, or -1 for a single line.
    /// </summary>
    public int indexOfFirstWordOnSecondString = -1;
    public bool wordsIsHighlighted;
    public float ySingleLine, yFirstLine, ySecondLine;
    public string levelFolderName = "";

    private float W => textPanelSize.X;
    private float H => textPanelSize.Y;

    /// <summary>
    /// One value for all panels, held by GUIParameters; the setter also keeps a copy, so the getter
    /// still has the last value set here when no GUIParameters exists.
    /// </summary>
    private static float Spacing
    {
        get => GUIParameters.Instance is { } g && g ? g.textMinHorizontalSpacing : fallbackSpacing;
        set
        {
            if (GUIParameters.Instance is { } g && g) g.textMinHorizontalSpacing = value;
            fallbackSpacing = value;
        }
    }

    private static float fallbackSpacing;

    static TextPanelWorker() => StaticReset.Register(() => fallbackSpacing = 0f);

    private static TextParameters Params => GUIParameters.Instance is { } g && g ? g.TextParams : TextParameters.initForTablets();
    private static uint StringsCount => GUIParameters.Instance is { } g && g ? g.StringsCount : 2;

    private static bool IsFindScene => ModeInPlay.Is(GameModeKind.Find);
    private static bool IsPictureScene => IsFindScene && ModeInPlay.FindFamily is { isFindImage: true };

    /// <summary>Measures the panel and sets line positions and spacing.</summary>
    public void InitTextPanelWorker()
    {
        var p = Params;
        MeasurePanel();
        var own = GetComponent<Text>();
        if (own)
        {
            // WordSize never goes below the given size: for size 20 and a panel 50 high, 0.32 of
            // the height is 16, so 20 stays; at height 100 it gives 32, if the phones' size allows
            // it.
            own!.fontSize = WordSize(p.TaskPanelTextSize);
            own.resizeTextForBestFit = true;
            own.resizeTextMinSize = 10;
            own.resizeTextMaxSize = WordSize(p.TaskPanelTextSize);
            own.horizontalOverflow = HorizontalWrapMode.Wrap;
            own.verticalOverflow = VerticalWrapMode.Truncate;
        }

        // A throwaway entry with the text "WMW" is measured at the words' font size: its width
        // becomes the gap between words outside the find mode, and half its height the vertical
        // spacing. It is destroyed below and never joins wordsList.
        GameObject? sample = null;
        Text? sampleText = null;
        if (textTemplate)
        {
            sample = Instantiate(textTemplate!, transform);
            sample.SetActive(true);
            sampleText = TextOf(sample);
            if (sampleText)
            {
                sampleText!.fontSize = WordSize(p.WordsTextSize);
                sampleText.text = "WMW";
            }
        }

        if (IsFindScene) Spacing = H * (IsPictureScene ? GameSettings.imageMinHorizontalSpacingMultiplier : GameSettings.wordsMinHorizontalSpacingMultiplier);
        else Spacing = sampleText ? sampleText!.preferredWidth : 0;
        if (GUIParameters.Instance is { } g && g) g.textMinVerticalSpacing = sampleText ? sampleText!.preferredHeight * 0.5f : 0;

        ySingleLine = H * 0.5f;
        yFirstLine = H * GameSettings.centerOfFirstStringInPerncent;
        ySecondLine = H * GameSettings.centerOfSecondStringInPerncent;

        if (IsPictureScene) levelFolderName = AppController.GetFolderNameForLevel(SceneManager.GetActiveScene().name);

        if (sample) DestroyImmediate(sample);
        foreach (var e in wordsList)
            if (e) ResizeText(e, e.GetComponent<TaskObjectScript>());
    }

    // A tall panel (a portrait window) gets larger words, at most the phones' size, so they stay legible.
    private int WordSize(int size) => Math.Max(size, Math.Min((int)(H * 0.32f), Math.Min(2 * size, TextParameters.initForPhones().WordsTextSize)));

    /// <summary>
    /// Takes the parent's inner size, less any layout padding and never below zero; without a
    /// parent the panel's own rect counts.
    /// </summary>
    private void MeasurePanel()
    {
        var parent = transform.parent;
        if (parent is null) { textPanelSize = transform.rect.size; return; }
        var size = parent.rect.size;
        var layout = parent.gameObject.GetComponent<HorizontalLayoutGroup>();
        if (layout) size -= new Vector2(layout!.padding.left + layout.padding.right, layout.padding.top + layout.padding.bottom);
        textPanelSize = new Vector2(MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }

    private static Text? TextOf(GameObject entry)
    {
        var task = entry.GetComponent<TaskObjectScript>();
        if (task && task!.TextObject) return task.TextObject!.GetComponent<Text>();
        return entry.GetComponentInChildren<Text>(true);
    }

    /// <summary>Creates and files one entry; callers arrange the list afterwards.</summary>
    public AddWordResult TryAddWord(string itemName, string word, int count)
    {
        RecalculateParams();
        // Clears a hint and reactivates the entries, since the width sums in File skip inactive
        // ones. This happens even when the name turns out to be a duplicate.
        DisplayText(false, "");
        if (GetElementWithName(itemName, false)) return AddWordResult.Ignored;

        var hidden = false;
        Sprite? contour = null;
        // Only picture scenes look for a contour. When the item is not in the scene, no contour
        // exists or there is no image template, control falls through to a word entry.
        if (IsPictureScene)
        {
            var item = GameObject.Find(itemName);
            if (item)
            {
                hidden = item!.GetComponent<PickItem>()?.isHidden ?? false;
                // The sprite's name is tried first, then the item's; an empty path marks that
                // neither resource exists.
                var path = "Images/" + levelFolderName + "/" + HelpFunctions.GetSpriteName(item) + "_contour.png";
                if (!HelpFunctions.CheckForExist(path)) path = "Images/" + levelFolderName + "/" + itemName + "_contour.png";
                if (HelpFunctions.CheckForExist(path)) contour = HelpFunctions.LoadAsset<Sprite>(path);
                else path = "";
                if (path.Length > 0 && imageTemplate)
                {
                    var entryImage = MakeEntry(imageTemplate!);
                    var t = entryImage.GetComponent<TaskObjectScript>();
                    if (t)
                    {
                        // Must be set before File runs, because ResizeText picks the square size
                        // by it.
                        t!.isImage = true;
                        if (t.ImageScript) t.ImageScript!.sprite = contour;
                        if (t.SmallImageScript) t.SmallImageScript!.sprite = contour;
                    }
                    return File(entryImage, itemName, word, count, hidden, picture: true);
                }
            }
        }
        if (!textTemplate) return AddWordResult.NoFreeSpace;
        return File(MakeEntry(textTemplate!), itemName, word, count, hidden, picture: false);
    }

    private GameObject MakeEntry(GameObject template)
    {
        var e = Instantiate(template, transform);
        e.SetActive(true);
        return e;
    }

    /// <summary>
    /// Fills the entry in and decides where it goes: first line, new second line, existing second
    /// line, or nowhere. A rejected entry is destroyed and never reaches wordsList.
    /// </summary>
    private AddWordResult File(GameObject entry, string itemName, string word, int count, bool hidden, bool picture)
    {
        entry.name = itemName;
        var task = entry.GetComponent<TaskObjectScript>();
        if (task)
        {
            task!.Count = count;
            task.BaseText = word;
            task.UpdateText();
            task.ItemName = itemName;
            task.isHidden = hidden;
            task.SetHighlighted(wordsIsHighlighted);
        }
        ResizeText(entry, task);

        var n = wordsList.Count;
        // The first entry is taken without a width check, so even an overlong word is listed.
        if (n >= 1)
        {
            var pictureInFind = picture && IsFindScene;
            var text = TextOf(entry);
            var w = pictureInFind ? H * 0.7f : text ? text!.preferredWidth : entry.transform.rect.width;
            // n entries plus the new one need n gaps. With W 500, two words of 300 in all and a
            // gap of 40, a word of 100 needs 480 and fits; one of 130 needs 510 and has to try the
            // second line. An exact fit counts as too wide.
            if (!(W > GetWordsLengthInList() + Spacing * n + w))
            {
                var secondAllowed = StringsCount == 2 && !pictureInFind;
                if (secondAllowed && (actualStringsCount != 2 || indexOfFirstWordOnSecondString < 0))
                {
                    // The new entry opens the second line, with no check of its own width.
                    indexOfFirstWordOnSecondString = n;
                    actualStringsCount = 2;
                    wordsList.Add(entry);
                    return AddWordResult.WasAdded;
                }
                var i = indexOfFirstWordOnSecondString;
                // The second line already holds entries i to n - 1, so the new one makes it n - i
                // gaps.
                if (secondAllowed && i >= 0 && W > GetWordsLength(i, n) + Spacing * (n - i) + (text ? text!.preferredWidth : w))
                {
                    wordsList.Add(entry);
                    return AddWordResult.WasAdded;
                }
                DestroyImmediate(entry);
                return AddWordResult.NoFreeSpace;
            }
        }
        actualStringsCount = 1;
        wordsList.Add(entry);
        return AddWordResult.WasAdded;
    }

    /// <summary>Sizes an entry: a word to its text, a picture to a square of the panel height.</summary>
    public void ResizeText(GameObject entry, TaskObjectScript? task)
    {
        if (!entry) return;
        var text = TextOf(entry);
        if (task && task!.isImage && IsFindScene)
        {
            if (text) text!.gameObject.SetActive(false);
            entry.transform.sizeDelta = new Vector2(H, H);
            return;
        }
        if (!text) return;
        // The font size has to be set before preferredWidth is read, which depends on it. A text
        // 96 wide then gives an entry of 100.
        text!.fontSize = WordSize(Params.WordsTextSize);
        entry.transform.sizeDelta = new Vector2(text.preferredWidth + 4, H * 0.5f);
    }

    /// <summary>Recomputes the panel size and where the second line starts.</summary>
    public void RecalculateParams()
    {
        if (wordsList.Count == 0)
        {
            actualStringsCount = 0;
            indexOfFirstWordOnSecondString = -1;
            return;
        }
        MeasurePanel();
        var s = Spacing;
        var length = IsActive(0) ? Width(0) : 0;
        var split = false;
        // Splits at the first active entry that brings the running length to W. With W 300, a gap
        // of 20 and three words of 100 the length runs 100, 220, 340, so index 2 opens the second
        // line.
        for (var i = 1; i < wordsList.Count; i++)
        {
            if (!IsActive(i)) continue;
            length += s + Width(i);
            if (length >= W)
            {
                actualStringsCount = 2;
                indexOfFirstWordOnSecondString = i;
                split = true;
                break;
            }
            actualStringsCount = 1;
            indexOfFirstWordOnSecondString = -1;
        }
        // No active entry, as while a hint is shown, means no lines, and ArrangeWords then places
        // nothing.
        if (!split && length == 0) actualStringsCount = 0;
    }

    private bool IsActive(int i) => wordsList[i] && wordsList[i].activeSelf;
    private float Width(int i) => wordsList[i].transform.rect.width;

    /// <summary>Recomputes the lines and places every entry and delimiter.</summary>
    public void ArrangeWords()
    {
        wordsList.RemoveAll(e => !e);
        RecalculateParams();
        RemoveAllDelimiters();
        if (actualStringsCount == 0) return;
        var s = Spacing;
        var picture = IsPictureScene;
        var n = wordsList.Count;

        if (actualStringsCount == 2 && !picture && indexOfFirstWordOnSecondString > 0)
        {
            var i = indexOfFirstWordOnSecondString;
            // The line has i - 1 gaps, and half of the width left over goes before it: with W 500,
            // words of 100 and 140 and a gap of 20 take 260, so x starts at 120.
            PlaceLine(0, i, yFirstLine, (W - (GetWordsLength(0, i) + s * (i - 1))) / 2, lastGetsDelimiter: false);
            // Entries the second line cannot take stay in the list and are parked by
            // HideExtraWords.
            var k = FitCount(i, n);
            PlaceLine(i, i + k, ySecondLine, (W - (GetWordsLength(i, i + k) + s * (k - 1))) / 2, lastGetsDelimiter: false);
            HideExtraWords(i + k);
            return;
        }

        var count = FitCount(0, n);
        var l = GetWordsLength(0, count) + s * (count - 1);
        var x = picture ? (W - l + s) / 2 : (W - l) / 2;
        // Words get a closing delimiter when entries are left over that did not fit; pictures get
        // none at all.
        PlaceLine(0, count, ySingleLine, x, lastGetsDelimiter: !picture && count < n, delimiters: !picture);
        HideExtraWords(count);
    }

    // The largest k >= 1 of the entries from start whose widths and spacings stay below the width.
    private int FitCount(int start, int end)
    {
        var s = Spacing;
        // Starts at 1, so an entry wider than the panel is still placed. k + 1 entries need k
        // gaps: with W 300, a gap of 20 and words of 100, two take 220 and three take 340, so k
        // ends at 2.
        var k = 1;
        while (start + k < end && GetWordsLength(start, start + k + 1) + s * k < W) k++;
        return Math.Min(k, Math.Max(0, end - start));
    }

    private void PlaceLine(int from, int to, float y, float x, bool lastGetsDelimiter, bool delimiters = true)
    {
        var s = Spacing;
        var lastActive = -1;
        // Inactive entries are passed over below, so the last active one must be known to keep a
        // delimiter from trailing the line.
        for (var j = from; j < to; j++) if (IsActive(j)) lastActive = j;
        for (var j = from; j < to; j++)
        {
            if (!IsActive(j)) continue;
            var t = wordsList[j].transform;
            t.localPosition = new Vector3(x, y, t.localPosition.Z);
            var w = Width(j);
            // x is treated as the entry's left edge: at x 120, with width 100 and a gap of 20, the
            // delimiter goes to 230, mid-gap, and the next word to 240.
            if (delimiters && (j != lastActive || lastGetsDelimiter)) AddDelimiter(new Vector2(x + w + s * 0.5f, y));
            x += w + s;
        }
    }

    /// <summary>The first entry of an item name; picked entries are skipped when asked.</summary>
    public GameObject? GetElementWithName(string itemName, bool ignorePickedItems)
    {
        foreach (var e in wordsList)
        {
            if (!e) continue;
            var t = e.GetComponent<TaskObjectScript>();
            if (t is null || !string.Equals(t.ItemName, itemName, StringComparison.Ordinal)) continue;
            if (ignorePickedItems && t.IsPicked) continue;
            return e;
        }
        return null;
    }

    /// <summary>
    /// The index counts destroyed entries too until ArrangeWords drops them, unlike WordsCount; one
    /// out of range throws.
    /// </summary>
    public GameObject GetWordByIndex(int index) => wordsList[index];

    /// <summary>Entries on the list.</summary>
    public int WordsCount() => wordsList.Count(e => e);

    /// <summary>Removes an entry and destroys it; callers arrange the list.</summary>
    public void RemoveComponent(GameObject? entry)
    {
        // A plain reference test lets an already destroyed entry through, so that it still leaves
        // the list.
        if (entry is null) return;
        wordsList.Remove(entry);
        if (entry) DestroyImmediate(entry);
    }

    /// <summary>Gives every shown entry the highlight state.</summary>
    public void HighlightWords(bool isHighlighted)
    {
        // Remembered for entries added later, which File gives the same state.
        wordsIsHighlighted = isHighlighted;
        foreach (var e in wordsList)
            if (e && e.activeInHierarchy) e.GetComponent<TaskObjectScript>()?.SetHighlighted(isHighlighted);
    }

    /// <summary>Shows a hint text in place of the entries, or clears it.</summary>
    public void DisplayText(bool enable, string text)
    {
        var img = hintImage ? hintImage!.GetComponent<Image>() : null;
        if (img) img!.enabled = false;
        var own = GetComponent<Text>();
        if (own)
        {
            own!.enabled = enable;
            own.text = enable ? HelpFunctions.GetText(text, HelpFunctions.GetVarFromGamemap("#markedTextColor")) : "";
        }
        SetEntriesShown(!enable);
    }

    /// <summary>Shows a hint picture in place of the entries, or clears it.</summary>
    public void DisplayImage(bool enable, string path)
    {
        var own = GetComponent<Text>();
        if (own) own!.enabled = false;
        var img = hintImage ? hintImage!.GetComponent<Image>() : null;
        if (img)
        {
            img!.enabled = enable;
            // With an empty path the picture already set stays.
            if (enable && !string.IsNullOrEmpty(path)) img.sprite = HelpFunctions.LoadAsset<Sprite>(path);
        }
        SetEntriesShown(!enable);
    }

    private void SetEntriesShown(bool shown)
    {
        foreach (var e in wordsList) if (e) e.SetActive(shown);
        foreach (var d in delimitersList) if (d) d.SetActive(shown);
    }

    /// <summary>Summed width of the active entries from index1 up to index2 (exclusive).</summary>
    public float GetWordsLength(int index1, int index2)
    {
        // Only widths are summed; callers add the gaps. Indexes outside the list are cut to its
        // range, and an empty or reversed range gives 0.
        var sum = 0f;
        for (var i = Math.Max(0, index1); i < Math.Min(index2, wordsList.Count); i++)
            if (IsActive(i)) sum += Width(i);
        return sum;
    }

    /// <summary>Summed width of every active entry.</summary>
    public float GetWordsLengthInList() => GetWordsLength(0, wordsList.Count);

    /// <summary>Places a delimiter between two words.</summary>
    public void AddDelimiter(Vector2 position)
    {
        if (!delimiterTemplate) return;
        var d = Instantiate(delimiterTemplate!, transform);
        d.SetActive(true);
        var text = d.GetComponentInChildren<Text>(true);
        d.transform.sizeDelta = new Vector2((text ? text!.preferredWidth : 0) + 2, H * 0.5f);
        d.transform.localPosition = new Vector3(position.X, position.Y, 0);
        delimitersList.Add(d);
    }

    /// <summary>Destroys every placed delimiter.</summary>
    public void RemoveAllDelimiters()
    {
        foreach (var d in delimitersList) if (d) DestroyImmediate(d);
        delimitersList.Clear();
    }

    /// <summary>Parks the entries from an index below the text area.</summary>
    public void HideExtraWords(int startIndex)
    {
        // Parked entries stay active, so they keep counting in the width sums and come back into
        // view when a later ArrangeWords finds room.
        for (var i = Math.Max(0, startIndex); i < wordsList.Count; i++)
            if (IsActive(i)) wordsList[i].transform.localPosition = new Vector3(0, -H, 0);
    }
}
