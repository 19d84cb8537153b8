using System.Numerics;
using Engine;

namespace Game;

/// <summary>After the map is centred on a level, nudges it (by at most a quarter of the screen, keeping it over the screen) to the nearest place where no level's name or counter is cut by the screen edge or lies under a control.</summary>
public class MapLabelClearance : Component
{
    /// <summary>The controls drawn over the map.</summary>
    public List<RectTransform> keepClearOf = new();
    /// <summary>Frames left until the nudge: the other buttons write their names in the frame the map is centred.</summary>
    public int framesLeft;
    /// <summary>Where the centring put the map; each nudge starts from there.</summary>
    public Vector2 centredAt;
    /// <summary>The level button the map was centred on: it stays wholly on the screen.</summary>
    public RectTransform? target;

    private readonly List<(Rect rect, bool mustShow)> parts = new();
    private readonly List<Rect> blockers = new();
    private static readonly string[] Labels = { "Name", "CountPanel" };

    /// <summary>Asks for the nudge at the end of the next frame, once every button shows its name.</summary>
    public void Request(RectTransform? centredOn)
    {
        framesLeft = 2;
        target = centredOn;
        centredAt = transform.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (framesLeft <= 0 || --framesLeft > 0) return;
        transform.anchoredPosition = centredAt;
        KeepClear();
    }

    /// <summary>Moves the map by the smallest step that leaves the fewest labels cut or covered.</summary>
    public void KeepClear()
    {
        var rt = transform;
        var parent = rt.parent;
        var zoom = GetComponent<MapZoom>();
        if (zoom) zoom!.HoldOverScreen();
        if (parent is null) return;
        var view = parent.WorldRect();
        var map = rt.WorldRect();
        Collect();
        if (parts.Count == 0) return;
        // Moves that keep the picture over the screen and the centred button near the middle.
        float loX = Math.Max(-view.width / 4, Math.Min(0, view.xMax - map.xMax)), hiX = Math.Min(view.width / 4, Math.Max(0, view.xMin - map.xMin));
        float loY = Math.Max(-view.height / 4, Math.Min(0, view.yMax - map.yMax)), hiY = Math.Min(view.height / 4, Math.Max(0, view.yMin - map.yMin));
        var step = Math.Max(1f, Math.Max(view.width, view.height) / 160f);
        var best = Vector2.Zero;
        var bestScore = Score(view, 0, 0);
        for (var i = (int)Math.Ceiling(loX / step); i <= (int)Math.Floor(hiX / step); i++)
            for (var j = (int)Math.Ceiling(loY / step); j <= (int)Math.Floor(hiY / step); j++)
            {
                var s = Score(view, i * step, j * step);
                if (s < bestScore)
                {
                    bestScore = s;
                    best = new Vector2(i * step, j * step);
                }
            }
        if (best == Vector2.Zero) return;
        var ps = parent.lossyScale;
        rt.anchoredPosition += new Vector2(best.X / (ps.X == 0 ? 1 : ps.X), best.Y / (ps.Y == 0 ? 1 : ps.Y));
    }

    // Each cut or covered part outweighs any distance on the screen.
    private float Score(Rect view, float dx, float dy)
    {
        var bad = 0;
        foreach (var p in parts)
        {
            var r = new Rect(p.rect.x + dx, p.rect.y + dy, p.rect.width, p.rect.height);
            if (!p.mustShow && !r.Overlaps(view)) continue;
            if (r.xMin < view.xMin || r.xMax > view.xMax || r.yMin < view.yMin || r.yMax > view.yMax) bad++;
            foreach (var b in blockers)
                if (b.Overlaps(r)) bad++;
        }
        return bad * 1e8f + dx * dx + dy * dy;
    }

    private void Collect()
    {
        parts.Clear();
        blockers.Clear();
        foreach (var b in keepClearOf)
            if (b && b.gameObject.activeInHierarchy) blockers.Add(b.WorldRect());
        // A bubble over the map (the first start's welcome) is placed before the nudge and stays: no label may slide under it.
        foreach (var bubble in GameObject.FindObjectsOfType<PopupInfoBubbleManager>())
            blockers.Add(OpenedRect(bubble.transform));
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeInHierarchy || !child.GetComponent<SelectLevel>()) continue;
            var centred = child == target;
            if (centred) parts.Add((child.WorldRect(), true));
            foreach (var name in Labels)
                if (child.Find(name) is { } part && Shows(part)) parts.Add((DrawnRect(part), centred));
        }
    }

    /// <summary>Where a bubble stands once grown open: it opens by growing upright, so its width's scale holds for its height too.</summary>
    public static Rect OpenedRect(RectTransform bubble)
    {
        var r = bubble.rect;
        var s = bubble.lossyScale;
        var sx = Math.Abs(s.X);
        var p = bubble.position;
        return new Rect(p.X + r.xMin * sx, p.Y + r.yMin * sx, r.width * sx, r.height * sx);
    }

    /// <summary>Where a part draws on the screen: a centred text only as wide as its words.</summary>
    public static Rect DrawnRect(RectTransform part)
    {
        var r = part.WorldRect();
        var text = part.GetComponent<Text>();
        if (!text) return r;
        var w = Math.Min(r.width, text!.preferredWidth * Math.Abs(part.lossyScale.X));
        return new Rect(r.center.X - w / 2, r.y, w, r.height);
    }

    // A part draws something: a picture with a sprite or a text that is not empty.
    private static bool Shows(RectTransform part)
    {
        if (!part.gameObject.activeInHierarchy) return false;
        var image = part.GetComponent<Image>();
        if (image) return image!.sprite is not null || image.overrideSprite is not null || part.childCount > 0;
        var text = part.GetComponent<Text>();
        return text && text!.text.Length > 0;
    }
}
