using System.Numerics;
using Engine;

namespace Game;

/// <summary>The end screen's part in the stands: the queue of earned lootboxes, the stands panel and its collection arrows.</summary>
public partial class EndScreenController
{
    /// <summary>Lootboxes earned on this end screen, in the order the stands queued them.</summary>
    public List<Lootbox> lootboxes = new();
    /// <summary>The awards of the lootbox being revealed.</summary>
    public List<Award> awards = new();

    /// <summary>Opens a stands panel as the active dialog.</summary>
    public void OpenStand(GameObject standPanel)
    {
        AudioManager.MenuClick();
        TavUtils.TavDebugOut("GameButtonsPanel : OpenStand");
        if (standPanel) KeyInputManager.Instance?.ActivateDialog(standPanel);
    }

    /// <summary>Closes a stands panel (kept for later).</summary>
    public void CloseStand(GameObject standPanel)
    {
        AudioManager.MenuClick();
        TavUtils.TavDebugOut("GameButtonsPanel : CloseStand");
        if (standPanel) KeyInputManager.Instance?.DeactivateDialog(standPanel, false);
    }

    /// <summary>Scrolls a collection one item on.</summary>
    public void NextCollection(RectTransform content) => MoveCollection(content, -1);

    /// <summary>Scrolls a collection one item back.</summary>
    public void PreviousCollection(RectTransform content) => MoveCollection(content, +1);

    /// <summary>Moves the content by one item (its first child's width and a gap), never past its own ends.</summary>
    public static void MoveCollection(RectTransform? content, int direction)
    {
        AudioManager.MenuClick();
        if (content is null || content.childCount == 0) return;
        var step = content.GetChild(0).rect.width + 15f;
        var pos = content.anchoredPosition;
        content.anchoredPosition = new Vector2(pos.X + direction * step, pos.Y);
        KeepInView(content);
    }

    // The content's edges stay outside the view's: no gap opens before its first or after its last item.
    private static void KeepInView(RectTransform content)
    {
        var view = content.parent;
        if (view is null) return;
        var c = content.WorldRect();
        var v = view.WorldRect();
        var scale = content.lossyScale.X == 0 ? 1f : content.lossyScale.X;
        float shift;
        if (c.width <= v.width) shift = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) shift = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) shift = v.xMax - c.xMax;
        else return;
        var pos = content.anchoredPosition;
        content.anchoredPosition = new Vector2(pos.X + shift / scale, pos.Y);
    }
}
