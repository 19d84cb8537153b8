using System.Numerics;
using Engine;

namespace Game;

/// <summary>Matches a tap on the background to the nearest listed object within half a centimetre, else counts a miss.</summary>
public class BackCatcher : Component
{
    public GameObject? activeCamera;
    public bool isPanorama => PanoramaScrollingManager.Live is not null;

    protected override void Start()
    {
        if (CompareTag("LeftBackground")) activeCamera = GameObject.Find("CameraLeft");
        else if (CompareTag("RightBackground")) activeCamera = GameObject.Find("CameraRight");
    }

    /// <summary>The density used for the radius: 0 reads as 240, and the value is held within 40..640.</summary>
    public static float TapDpi(float reported)
    {
        if (reported == 0 || float.IsNaN(reported)) return 240f;
        return Math.Clamp(reported, 40f, 640f);
    }

    /// <summary>The click of the background.</summary>
    public void OnBackgroundTap()
    {
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var p = ToLocal(pointer);
        var u = Vector2.Distance(ToLocal(new Vector2(100, 200)), ToLocal(new Vector2(200, 200))) / 100f;
        var dpi = TapDpi(Screen.dpi);
        var r = u * dpi / 2.54f * (isPanorama ? 0.66f : 0.5f);
        if (GameObject.Find("GameController")) ProcessForFindScene(p, r);
    }

    private Vector2 ToLocal(Vector2 screen)
    {
        var local = transform.InverseTransformPoint(screen);
        return isPanorama ? local : local + transform.pivot * transform.rect.size;
    }

    /// <summary>Clicks the nearest listed object within the radius when its picture is opaque near the tap; else a miss.</summary>
    public void ProcessForFindScene(Vector2 tapLocalPosition, float criticalDistance)
    {
        try
        {
            var candidates = new List<GameObject>();
            var find = ModeInPlay.FindFamily;
            if (ModeInPlay.As<GameLogicDifference>() is { } diff && diff)
            {
                // Each half matches its own twins only.
                var side = CompareTag("LeftBackground") ? diff.selectedItemsLeft : CompareTag("RightBackground") ? diff.selectedItemsRight : null;
                if (side is not null) candidates.AddRange(side.Where(o => o));
            }
            else if (find) candidates.AddRange(find!.activeItems.Where(o => o));
            if (candidates.Count == 0)
            {
                var b = GameObject.Find("Button");
                if (b && b!.GetComponent<Button>() is { interactable: true }) candidates.Add(b);
            }

            GameObject? best = null;
            var bestD = float.MaxValue;
            foreach (var c in candidates)
            {
                var d = DistanceToRect(tapLocalPosition, ItemRect(c));
                if (d < bestD) { best = c; bestD = d; }
            }
            if (best is null)
            {
                TavUtils.TavDebugOut("BC: no items to check");
                Miss();
                return;
            }
            if (bestD < criticalDistance)
            {
                TavUtils.TavDebugOut("BC: selected item " + best.name + " dst=" + bestD + " critical=" + criticalDistance);
                if (CheckPointForRaycastMask(best, tapLocalPosition) && best.GetComponent<PickItem>() is { type: GameSettings.ItemType.active })
                {
                    TavUtils.TavDebugOut("BC: Click " + best.name);
                    best.GetComponent<Button>()?.onClick.Invoke();
                }
                else TavUtils.TavDebugOut("We checked nearest to tap point in texture and nearest point to it, and they are all transparent");
                return;
            }
            TavUtils.TavDebugOut("BC: nearest item " + best.name + " dst=" + bestD + " critical=" + criticalDistance);
            Miss();
        }
        catch (Exception e)
        {
            Debug.LogError("BC NullRef " + e.Message);
        }
    }

    private static void Miss()
    {
        var find = ModeInPlay.FindFamily;
        if (!find || find!.ignoreClickCounting) return;
        find.countPress++;
        TavUtils.TavDebugOut("BC: miss in " + find.GetType().Name + ", countPress = " + find.countPress);
    }

    /// <summary>An object's rectangle in its parent's space, measured from the parent's lower-left corner.</summary>
    private Rect ItemRect(GameObject item)
    {
        var t = item.transform;
        var own = t.rect.size;
        var parent = t.parent;
        float x, y;
        // A panorama's tap point is measured from the panel's pivot (the panel is many turns wide), so are its objects.
        if (isPanorama)
        {
            x = t.localPosition.X;
            y = t.localPosition.Y;
        }
        else
        {
            var pr = parent?.rect.size ?? Vector2.Zero;
            var pp = parent?.pivot ?? Vector2.Zero;
            x = t.localPosition.X + pp.X * pr.X;
            y = t.localPosition.Y + pp.Y * pr.Y;
        }
        return new Rect(x - t.pivot.X * own.X, y - t.pivot.Y * own.Y, own.X, own.Y);
    }

    private static float DistanceToRect(Vector2 p, Rect r)
    {
        var dx = p.X < r.xMin ? r.xMin - p.X : p.X > r.xMax ? p.X - r.xMax : 0;
        var dy = p.Y < r.yMin ? r.yMin - p.Y : p.Y > r.yMax ? p.Y - r.yMax : 0;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Whether the object's picture is opaque at the point of it nearest to the tap.</summary>
    public bool CheckPointForRaycastMask(GameObject target, Vector2 point)
    {
        try
        {
            var mask = target.GetComponent<RaycastMask>();
            if (mask is null) return false;
            // The same rectangle the distance was measured to, in a panorama too.
            var r = ItemRect(target);
            var cx = Math.Clamp(point.X, r.xMin, r.xMax) - r.xMin;
            var cy = Math.Clamp(point.Y, r.yMin, r.yMax) - r.yMin;
            return mask.IsRaycastLocationValid(new Vector2(cx, cy), null, true);
        }
        catch (Exception)
        {
            return false;
        }
    }
}
