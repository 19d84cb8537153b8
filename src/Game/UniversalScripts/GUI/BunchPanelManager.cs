using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The panel of a map group: shows the group's level buttons over a background sized around them.</summary>
public class BunchPanelManager : Component, IBunchPanelTarget
{
    public Image? backImage;
    public List<GameObject> items = new();

    /// <summary>Shows the group's visible buttons with a fade-in and sizes the background around them.</summary>
    public void SetBunch(List<GameObject> buttons, Sprite? background, float width, float height, float centerX, float centerY)
    {
        foreach (var b in buttons)
        {
            if (!b || b.GetComponent<SelectLevel>() is { levelIsHidden: true }) continue;
            items.Add(b);
            var images = b.GetComponentsInChildren<Image>(true).Where(i => i.sprite is not null).ToList();
            foreach (var i in images) i.color = i.color.WithAlpha(0f);
            b.SetActive(true);
            StartCoroutine(FadeIn(images));
        }
        if (backImage)
        {
            backImage!.sprite = background;
            backImage.transform.sizeDelta = new Vector2(width, height);
            backImage.transform.anchoredPosition = new Vector2(centerX, centerY);
        }
    }

    /// <summary>Hides the group's buttons and releases the panel.</summary>
    public void CloseBunch()
    {
        foreach (var b in items)
            if (b && b.GetComponent<SelectLevel>() is not { levelIsHidden: true }) b.SetActive(false);
        items.Clear();
        KeyInputManager.Instance?.DeactivateDialog(gameObject, false);
    }

    private static IEnumerator FadeIn(List<Image> images)
    {
        for (var i = 0; i < 60; i++)
        {
            foreach (var img in images)
                if (img) img.color = img.color.WithAlpha((i + 1) / 60f);
            yield return new WaitForSeconds(0.016f);
        }
    }
}
