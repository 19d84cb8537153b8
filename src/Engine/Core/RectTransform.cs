using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of every object: an anchored rectangle inside the parent's rectangle.
/// World space is screen pixels with y up and the origin at the lower left.
/// </summary>
public sealed class RectTransform : Component
{
    private readonly List<RectTransform> children = new();
    private Vector2 anchorMinV = new(0.5f, 0.5f), anchorMaxV = new(0.5f, 0.5f), pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPositionV, sizeDeltaV = new(100, 100);
    private Vector3 localScaleV = Vector3.One, eulerV;
    private int cacheVersion = -1;
    private Rect cachedRect;
    private Matrix3x2 cachedLocal, cachedWorld;

    /// <summary>The parent transform, or null for a root object.</summary>
    public RectTransform? parent { get; private set; }

    internal List<RectTransform> Children => children;

    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;

    /// <summary>The direct child at index (draw order).</summary>
    public RectTransform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (this one for a root object).</summary>
    public RectTransform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    private static void Touch() => Runtime.Current.LayoutVersion++;

    // Setting an unchanged value keeps every cached layout (layout groups set their children each frame).
    /// <summary>Lower-left anchor as a fraction of the parent's rect (0,0 its lower left).</summary>
    public Vector2 anchorMin { get => anchorMinV; set { if (anchorMinV != value) { anchorMinV = value; Touch(); } } }
    /// <summary>Upper-right anchor as a fraction of the parent's rect (1,1 its upper right).</summary>
    public Vector2 anchorMax { get => anchorMaxV; set { if (anchorMaxV != value) { anchorMaxV = value; Touch(); } } }
    /// <summary>The rect's own origin as a fraction of its size (0,0 lower left).</summary>
    public Vector2 pivot { get => pivotV; set { if (pivotV != value) { pivotV = value; Touch(); } } }
    /// <summary>The pivot's offset from the anchor point, in parent units.</summary>
    public Vector2 anchoredPosition { get => anchoredPositionV; set { if (anchoredPositionV != value) { anchoredPositionV = value; Touch(); } } }
    /// <summary>Size added to the span between the anchors, in parent units.</summary>
    public Vector2 sizeDelta { get => sizeDeltaV; set { if (sizeDeltaV != value) { sizeDeltaV = value; Touch(); } } }
    /// <summary>Scale around the pivot.</summary>
    public Vector3 localScale { get => localScaleV; set { if (localScaleV != value) { localScaleV = value; Touch(); } } }

    /// <summary>Local rotation in degrees; z turns counter-clockwise, y foreshortens horizontally.</summary>
    public Vector3 localEulerAngles
    {
        get => new(Mathf.Repeat360(eulerV.X), Mathf.Repeat360(eulerV.Y), Mathf.Repeat360(eulerV.Z));
        set { if (eulerV != value) { eulerV = value; Touch(); } }
    }

    /// <summary>World rotation around z in degrees, in [0, 360).</summary>
    public float rotationZ
    {
        get
        {
            float z = 0;
            for (var t = this; t is not null; t = t.parent) z += t.eulerV.Z;
            return Mathf.Repeat360(z);
        }
        set => localEulerAngles = eulerV with { Z = value - (parent?.rotationZ ?? 0f) };
    }

    /// <summary>The offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionV - sizeDeltaV * pivotV;
        set
        {
            var d = value - offsetMin;
            sizeDeltaV -= d;
            anchoredPositionV += d * (Vector2.One - pivotV);
            Touch();
        }
    }

    /// <summary>The offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionV + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var d = value - offsetMax;
            sizeDeltaV += d;
            anchoredPositionV += d * pivotV;
            Touch();
        }
    }

    /// <summary>Stretches the rect over its parent with no offsets.</summary>
    public void StretchToParent()
    {
        anchorMinV = Vector2.Zero; anchorMaxV = Vector2.One; sizeDeltaV = Vector2.Zero; anchoredPositionV = Vector2.Zero;
        Touch();
    }

    private Rect ParentRect()
    {
        if (parent is not null) return parent.rect;
        var rt = Runtime.Current;
        return new Rect(0, 0, rt.Device.ScreenWidth, rt.Device.ScreenHeight);
    }

    private void Refresh()
    {
        var rt = Runtime.Current;
        if (cacheVersion == rt.LayoutVersion) return;
        gameObject.GetComponent<Canvas>()?.DriveRootTransform(this);
        var pr = ParentRect();
        var psize = pr.size;
        var size = (anchorMaxV - anchorMinV) * psize + sizeDeltaV;
        cachedRect = new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
        var anchorRef = pr.min + anchorMinV * psize;
        var local = anchorRef + (anchorMaxV - anchorMinV) * psize * pivotV + anchoredPositionV;
        var sx = localScaleV.X * MathF.Cos(eulerV.Y * Mathf.Deg2Rad);
        cachedLocal = Matrix3x2.CreateScale(sx, localScaleV.Y) * Matrix3x2.CreateRotation(eulerV.Z * Mathf.Deg2Rad)
                      * Matrix3x2.CreateTranslation(local);
        cachedWorld = parent is null ? cachedLocal : cachedLocal * parent.worldMatrix;
        cacheVersion = rt.LayoutVersion;
    }

    /// <summary>The rectangle in the object's own space (the pivot is the origin).</summary>
    public Rect rect { get { Refresh(); return cachedRect; } }

    /// <summary>Local space to parent space.</summary>
    public Matrix3x2 localMatrix { get { Refresh(); return cachedLocal; } }

    /// <summary>Local space to world (screen) space.</summary>
    public Matrix3x2 worldMatrix { get { Refresh(); return cachedWorld; } }

    /// <summary>The pivot's place in the parent's space.</summary>
    public Vector3 localPosition
    {
        get { Refresh(); return new Vector3(cachedLocal.Translation, 0); }
        set
        {
            var current = localPosition;
            anchoredPosition = anchoredPositionV + new Vector2(value.X - current.X, value.Y - current.Y);
        }
    }

    /// <summary>The pivot's place in world (screen) space.</summary>
    public Vector3 position
    {
        get => new(worldMatrix.Translation, 0);
        set
        {
            if (parent is null) { localPosition = value; return; }
            Matrix3x2.Invert(parent.worldMatrix, out var inv);
            localPosition = new Vector3(Vector2.Transform(new Vector2(value.X, value.Y), inv), 0);
        }
    }

    /// <summary>The accumulated scale of this object and its parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = Vector3.One;
            for (var t = this; t is not null; t = t.parent) s *= t.localScaleV;
            return s;
        }
    }

    /// <summary>A point in the object's own space to screen pixels.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, worldMatrix);

    /// <summary>A screen point to the object's own space (zero when the transform cannot be inverted).</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(worldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = worldMatrix;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0);
    }

    /// <summary>The axis-aligned world rectangle that holds the object's rect.</summary>
    public Rect WorldRect()
    {
        var r = rect;
        var m = worldMatrix;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>True when a screen point falls inside this rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(worldMatrix, out var inv)) return false;
        return rect.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>Sets the width (horizontal) or height to a size, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var pr = ParentRect();
        if (horizontal) sizeDelta = sizeDeltaV with { X = size - (anchorMaxV.X - anchorMinV.X) * pr.width };
        else sizeDelta = sizeDeltaV with { Y = size - (anchorMaxV.Y - anchorMinV.Y) * pr.height };
    }

    // Hierarchy.

    /// <summary>Moves under a new parent, keeping either the local values or the place on screen.</summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("An object cannot become its own descendant");
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var scale = lossyScale;
        var rot = rotationZ;
        var rt = Runtime.Current;
        if (parent is not null) parent.children.Remove(this);
        else rt.RemoveRoot(gameObject);
        if (newParent is null)
        {
            parent = null;
            rt.AddRoot(gameObject);
        }
        else
        {
            SetParentRaw(newParent, -1);
            if (!gameObject.scene.IsPersistentScene || !newParent.gameObject.scene.IsPersistentScene)
                Cloner.SetScene(gameObject, newParent.gameObject.scene);
        }
        Touch();
        if (worldPositionStays)
        {
            var ps = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            rotationZ = rot;
            position = worldPos;
        }
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) rt.Lifecycle.Activate(gameObject);
            else rt.Lifecycle.Deactivate(gameObject);
        }
    }

    internal void SetRawLayout(Vector2 aMin, Vector2 aMax, Vector2 piv, Vector2 pos, Vector2 size, Vector3 scale)
    {
        anchorMinV = aMin; anchorMaxV = aMax; pivotV = piv; anchoredPositionV = pos; sizeDeltaV = size; localScaleV = scale;
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    internal void SetParentRaw(RectTransform newParent, int index)
    {
        parent = newParent;
        if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
        else newParent.children.Insert(index, this);
        Touch();
    }

    internal void DetachRaw()
    {
        parent?.children.Remove(this);
        parent = null;
        Touch();
    }

    /// <summary>Place among its siblings (or among the scene's roots); 0 is drawn first.</summary>
    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return Runtime.Current.RootIndex(gameObject);
    }

    /// <summary>Moves the object among its siblings; the last is drawn on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) { Runtime.Current.SetRootIndex(gameObject, index); Touch(); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Touch();
    }

    /// <summary>Moves the object to the end of its siblings, drawn on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    /// <summary>Moves the object to the start of its siblings, drawn first.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name or path "A/B", shown or not.</summary>
    public RectTransform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            RectTransform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>True when other is this transform or one of its ancestors.</summary>
    public bool IsChildOf(RectTransform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>A snapshot of the direct children, safe to change while looping.</summary>
    public IEnumerable<RectTransform> EnumerateChildren() => children.ToArray();
}
