/*
 * Keeps the number of preview hints in a field that is filled from PlayerPrefs on first use, then
 * written to both places on a change. TakePreviewHint and AddPreviewHint go through the property,
 * so its setter is where the floor of zero and the unlimited rule are applied.
 */
using Engine;

namespace Game;

/// <summary>The preview-hint counter, kept under "PreviewHint"; 999 means hints never run out.</summary>
public sealed class TavPlayer : Component
{
    public const int Unlimited = 999;

    public bool initialPreviewHintsGranted;
    /// <summary>
    /// -1 means not read yet; the setter stores nothing below 0, so a real count is not mistaken
    /// for it.
    /// </summary>
    public int featurePreviewHint = -1;

    /// <summary>The counter: read from the store once (granting 999 on a first start), written through to it.</summary>
    public int FeaturePreviewHint
    {
        get
        {
            if (featurePreviewHint != -1) return featurePreviewHint;
            if (PlayerPrefs.HasKey("PreviewHint") || initialPreviewHintsGranted)
            {
                featurePreviewHint = PlayerPrefs.GetInt("PreviewHint", 0);
                return featurePreviewHint;
            }
            PlayerPrefs.SetInt("PreviewHint", Unlimited);
            PlayerPrefs.Save();
            initialPreviewHintsGranted = true;
            featurePreviewHint = Unlimited;
            return featurePreviewHint;
        }
        set
        {
            // Reading through the property loads the stored count, or makes the first grant,
            // before the new value is judged.
            var current = FeaturePreviewHint;
            var v = Math.Max(0, value);
            // Once at 999 the count stays there: spending 1 asks for 998, becomes 999 again and
            // ends as no change. A limited 5 minus 8 gives -3, which was raised to 0 above.
            if (current >= Unlimited) v = Unlimited;
            if (v == current)
            {
                TavUtils.TavDebugOut("TavPlayer: preview hints did not change: " + v);
                return;
            }
            TavUtils.TavDebugOut("TavPlayer: preview hints now " + v);
            PlayerPrefs.SetInt("PreviewHint", v);
            PlayerPrefs.Save();
            featurePreviewHint = v;
        }
    }

    /// <summary>Spends preview hints.</summary>
    public void TakePreviewHint(int count) => FeaturePreviewHint = FeaturePreviewHint - count;

    /// <summary>Adds preview hints and turns the counter green.</summary>
    public void AddPreviewHint(int count)
    {
        FeaturePreviewHint = FeaturePreviewHint + count;
        var c = AppController.Instance;
        // Without a live controller the colour goes to the preferences instead.
        if (c) c!.ScopeColor = "green";
        else PlayerPrefs.SetString("ScopeColor", "green");
        // The count is already stored here, so a missing label costs just the tint.
        var scope = GameObject.Find("ScopeText");
        if (scope is null)
        {
            TavUtils.TavDebugWarning("Cannot find ScopeText");
            return;
        }
        var image = scope.GetComponentInParent<Image>();
        if (image is not null) image.color = new Color(0.1f, 0.83f, 0.1f, 1f);
    }
}
