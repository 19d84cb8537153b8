using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The extra-hint line: slides up out of the bottom panel with a coloured text set by scene scripts, and back when cleared.</summary>
public class ExtraHintPanelManager : Component
{
    /// <summary>Seconds a slide takes.</summary>
    public const float SlideSeconds = 2f;

    /// <summary>The text's font size as a share of the panel height: two lines still fit.</summary>
    public const float FontShare = 0.3f;

    private Coroutine? slide;
    private float minWidth, maxWidth, height;

    private Text? Line => GetComponentInChildren<Text>(true);

    /// <summary>Shows a hint text (in the game's marked colour) and slides the panel in.</summary>
    public void SetExtraHint(string hint)
    {
        var line = Line;
        if (line) line!.text = HelpFunctions.GetText(hint, HelpFunctions.GetVarFromGamemap("#markedTextColor"));
        FitText();
        if (gameObject.activeInHierarchy) Slide(true, false);
        else SetPosition(new Vector2(0, transform.rect.height));
    }

    /// <summary>Slides the panel out (at once with instantClose) and empties the text once it is down.</summary>
    public void ClearExtraHint(bool instantClose)
    {
        // The text goes with the panel: emptied at once it would leave a blank plate sliding down.
        if (gameObject.activeInHierarchy && !instantClose) Slide(false, false);
        else
        {
            if (slide is not null) StopCoroutine(slide);
            slide = null;
            SetPosition(Vector2.Zero);
            EmptyText();
        }
    }

    /// <summary>Sizes the panel for its text: the given size at least, wider up to widest for a long line, the font following the height.</summary>
    public void Fit(Vector2 size, float widest)
    {
        minWidth = size.X;
        maxWidth = Math.Max(size.X, widest);
        height = size.Y;
        FitText();
    }

    private void FitText()
    {
        var line = Line;
        if (!line || height <= 0) return;
        var size = Math.Max(8, (int)MathF.Round(height * FontShare));
        line!.fontSize = size;
        line.resizeTextMaxSize = size;
        line.resizeTextMinSize = Math.Max(6, size / 2);
        line.resizeTextForBestFit = true;
        var t = line.transform;
        var padding = t.offsetMin.X - t.offsetMax.X + size;
        var width = Math.Clamp(line.preferredWidth + padding, minWidth, maxWidth);
        transform.sizeDelta = new Vector2(width, height);
    }

    private void EmptyText()
    {
        var line = Line;
        if (line) line!.text = "";
    }

    /// <summary>Puts the panel at an anchored position.</summary>
    public void SetPosition(Vector2 position) => transform.anchoredPosition = position;

    private void Slide(bool show, bool instantClose)
    {
        if (slide is not null) StopCoroutine(slide);
        slide = StartCoroutine(ShowHint(show, instantClose));
    }

    /// <summary>Moves the panel to shown (its own height up) or hidden (0) over two seconds, or at once.</summary>
    public IEnumerator ShowHint(bool show, bool instantClose)
    {
        var target = show ? new Vector2(0, transform.rect.height) : Vector2.Zero;
        if (instantClose)
        {
            SetPosition(target);
            if (!show) EmptyText();
            yield break;
        }
        yield return null;
        var from = transform.anchoredPosition;
        var elapsed = 0f;
        while (elapsed < SlideSeconds)
        {
            if (!gameObject.activeInHierarchy) break;
            elapsed += Time.deltaTime;
            SetPosition(Vector2.Lerp(from, target, Math.Clamp(elapsed / SlideSeconds, 0, 1)));
            yield return null;
        }
        SetPosition(target);
        if (!show) EmptyText();
        slide = null;
    }
}
