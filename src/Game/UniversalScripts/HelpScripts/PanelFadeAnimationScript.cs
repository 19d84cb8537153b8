using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A dialog's open animation (grows from 0.3 to full size) and hide animation (its pictures and texts fade).</summary>
public class PanelFadeAnimationScript : Component
{
    public bool hidePanel;
    public bool openPanel;
    public bool resetPanel;
    public bool applyScaling = true;
    public List<float> imagesAlphaValue = new();
    public List<float> textAlphaValue = new();
    public float canvasGroupAlphaValue;

    // The same alphas by graphic: pictures made or moved after the record keep their own.
    private readonly Dictionary<Graphic, float> startAlpha = new();

    private const float StartScale = 0.3f;

    /// <summary>The child's scale when fully open; a resizer fitting the dialog to the screen sets it.</summary>
    public float restScale { get; private set; } = 1f;

    protected override void Awake()
    {
        SetScale(StartScale);
        SetAlphaStartValue();
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PanelFadeAnimationScript>() is not null) { applyScaling = false; break; }
    }

    protected override void Update()
    {
        if (resetPanel)
        {
            resetPanel = false;
            ReturnToStartValue();
        }
        if (hidePanel)
        {
            StopAllCoroutines();
            StartCoroutine(HideRoutine());
        }
        if (openPanel)
        {
            StopAllCoroutines();
            StartCoroutine(OpenRoutine());
        }
    }

    /// <summary>The first rectangle below this object, inactive ones included.</summary>
    private RectTransform? FirstChild() => transform.childCount > 0 ? transform.GetChild(0) : null;

    private void SetScale(float s)
    {
        var c = FirstChild();
        if (c is not null) c.localScale = new Vector3(s * restScale, s * restScale, s * restScale);
    }

    /// <summary>True when the open animation scales this rectangle.</summary>
    public bool Animates(RectTransform t) => FirstChild() == t;

    /// <summary>Sets the fully open scale, keeping how far an opening in progress has got.</summary>
    public void SetRestScale(float rest)
    {
        var c = FirstChild();
        var share = c is not null && restScale > 0 ? c.localScale.X / restScale : 1f;
        restScale = rest;
        if (c is not null) c.localScale = new Vector3(share * rest, share * rest, share * rest);
    }

    /// <summary>Records the current alphas of the canvas group, or of every picture and text below.</summary>
    public void SetAlphaStartValue()
    {
        imagesAlphaValue.Clear();
        textAlphaValue.Clear();
        startAlpha.Clear();
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            canvasGroupAlphaValue = group.alpha;
            return;
        }
        foreach (var i in GetComponentsInChildren<Image>(true))
        {
            imagesAlphaValue.Add(i.color.a);
            startAlpha[i] = i.color.a;
        }
        foreach (var t in GetComponentsInChildren<Text>(true))
        {
            textAlphaValue.Add(t.color.a);
            startAlpha[t] = t.color.a;
        }
    }

    /// <summary>Puts the recorded alphas back.</summary>
    public void ReturnToStartValue()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.alpha = canvasGroupAlphaValue;
            return;
        }
        foreach (var i in GetComponentsInChildren<Image>(true))
            if (startAlpha.TryGetValue(i, out var a)) SetAlpha(i, a);
        foreach (var t in GetComponentsInChildren<Text>(true))
            if (startAlpha.TryGetValue(t, out var a)) SetAlpha(t, a);
    }

    private static void SetAlpha(Graphic g, float a)
    {
        var c = g.color;
        c.a = Math.Clamp(a, 0f, 1f);
        g.color = c;
    }

    private IEnumerator OpenRoutine()
    {
        SetScale(StartScale);
        yield return WaitForEndOfFrame.Instance;
        openPanel = false;
        // Counted in hundredths so fourteen steps land on exactly 1.
        for (var step = 1; step <= 14; step++)
        {
            SetScale((30 + 5 * step) / 100f);
            yield return null;
        }
    }

    private IEnumerator HideRoutine()
    {
        hidePanel = false;
        // Pictures made while the dialog was open come back at the alpha they had when it closed.
        foreach (var g in GetComponentsInChildren<Graphic>(true))
            if (g is Image or Text) startAlpha.TryAdd(g, g.color.a);
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.alpha = 0;
            SetScale(StartScale);
            yield break;
        }
        for (var c = 0f; c <= 1f; c += 0.01f)
        {
            foreach (var i in GetComponentsInChildren<Image>(true)) SetAlpha(i, i.color.a - c);
            foreach (var t in GetComponentsInChildren<Text>(true)) SetAlpha(t, t.color.a - 3 * c);
            yield return WaitForEndOfFrame.Instance;
        }
        foreach (var i in GetComponentsInChildren<Image>(true)) SetAlpha(i, 0);
        foreach (var t in GetComponentsInChildren<Text>(true)) SetAlpha(t, 0);
        SetScale(StartScale);
    }
}
