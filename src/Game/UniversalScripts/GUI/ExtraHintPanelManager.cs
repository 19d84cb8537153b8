using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The extra-hint line: slides up out of the bottom panel with a coloured text set by scene scripts, and back when cleared.</summary>
public class ExtraHintPanelManager : Component
{
    /// <summary>Seconds a slide takes.</summary>
    public const float SlideSeconds = 2f;

    private Coroutine? slide;

    private Text? Line => GetComponentInChildren<Text>(true);

    /// <summary>Shows a hint text (in the game's marked colour) and slides the panel in.</summary>
    public void SetExtraHint(string hint)
    {
        var line = Line;
        if (line) line!.text = HelpFunctions.GetText(hint, HelpFunctions.GetVarFromGamemap("#markedTextColor"));
        if (gameObject.activeInHierarchy) Slide(true, false);
        else SetPosition(new Vector2(0, transform.rect.height));
    }

    /// <summary>Empties the text and slides the panel out (at once with instantClose).</summary>
    public void ClearExtraHint(bool instantClose)
    {
        var line = Line;
        if (line) line!.text = "";
        if (gameObject.activeInHierarchy) Slide(false, instantClose);
        else SetPosition(Vector2.Zero);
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
        slide = null;
    }
}
