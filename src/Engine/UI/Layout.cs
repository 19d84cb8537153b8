using System.Numerics;

namespace Engine;

/// <summary>Places the shown children of an object; runs in the layout pass of every frame.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Space kept free inside the rect's edges, in units.</summary>
    public Padding padding;
    /// <summary>Where the block of children sits in the space left over.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    private List<RectTransform> childBuffer = new();

    /// <summary>The shown children that take part in the layout; the list is refilled by the next call.</summary>
    protected List<RectTransform> ActiveChildren()
    {
        var list = childBuffer;
        list.Clear();
        foreach (var c in transform.Children)
            if (c.gameObject.activeSelf && !c.IsDestroyed && c.gameObject.GetComponent<LayoutElement>() is not { ignoreLayout: true })
                list.Add(c);
        return list;
    }

    /// <summary>Places the children now.</summary>
    public abstract void SetLayout();

    /// <summary>Places a child's rect with its upper-left corner at (x, y) from the parent's upper-left.</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        child.anchoredPosition = new Vector2(x + w * child.pivot.X, -y - h * (1 - child.pivot.Y));
    }

    /// <summary>How far the block of children moves to honour the alignment, from the upper left.</summary>
    protected (float x, float y) AlignOffset(float usedW, float usedH)
    {
        var r = transform.rect;
        var freeW = r.width - padding.left - padding.right - usedW;
        var freeH = r.height - padding.top - padding.bottom - usedH;
        var col = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;
        return (freeW * col / 2f, freeH * row / 2f);
    }
}

/// <summary>Cells of one size in rows and columns.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Columns from the width, a fixed number of columns, or a fixed number of rows.</summary>
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    /// <summary>Size of every cell, in units.</summary>
    public Vector2 cellSize = new(100, 100);
    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 spacing;
    /// <summary>How the number of columns is chosen.</summary>
    public Constraint constraint = Constraint.Flexible;
    /// <summary>The fixed number of columns or rows.</summary>
    public int constraintCount = 2;

    /// <summary>Places the children in rows from the upper left, left to right.</summary>
    public override void SetLayout()
    {
        var children = ActiveChildren();
        if (children.Count == 0) return;
        var r = transform.rect;
        int cols;
        if (constraint == Constraint.FixedColumnCount) cols = Math.Max(1, constraintCount);
        else if (constraint == Constraint.FixedRowCount) cols = Math.Max(1, (int)MathF.Ceiling(children.Count / (float)Math.Max(1, constraintCount)));
        else
        {
            var avail = r.width - padding.left - padding.right + spacing.X;
            cols = Math.Max(1, (int)MathF.Floor(avail / Math.Max(1, cellSize.X + spacing.X)));
        }
        var rows = (int)MathF.Ceiling(children.Count / (float)cols);
        var usedCols = Math.Min(cols, children.Count);
        var (ox, oy) = AlignOffset(usedCols * cellSize.X + (usedCols - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        for (var i = 0; i < children.Count; i++)
        {
            int c = i % cols, row = i / cols;
            Place(children[i], padding.left + ox + c * (cellSize.X + spacing.X), padding.top + oy + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Children side by side (horizontal) or stacked (vertical), each at its own size.</summary>
public abstract class LineLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children, in units.</summary>
    public float spacing;
    /// <summary>Stretches children to the inner width (vertical groups).</summary>
    public bool childForceExpandWidth;
    /// <summary>Stretches children to the inner height (horizontal groups).</summary>
    public bool childForceExpandHeight;
    /// <summary>True to lay children left to right, false to stack them top to bottom.</summary>
    protected abstract bool Horizontal { get; }
    private List<Vector2> sizes = new();

    /// <summary>Places the children one after another from the upper left.</summary>
    public override void SetLayout()
    {
        var children = ActiveChildren();
        if (children.Count == 0) return;
        var r = transform.rect;
        sizes.Clear();
        float along = spacing * (children.Count - 1), across = float.MinValue;
        foreach (var c in children)
        {
            var s = c.rect.size;
            sizes.Add(s);
            along += Horizontal ? s.X : s.Y;
            across = Math.Max(across, Horizontal ? s.Y : s.X);
        }
        var (ox, oy) = Horizontal ? AlignOffset(along, across) : AlignOffset(across, along);
        float pos = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (Horizontal)
            {
                var h = childForceExpandHeight ? r.height - padding.top - padding.bottom : s.Y;
                Place(children[i], padding.left + ox + pos, padding.top + oy, s.X, h);
                pos += s.X + spacing;
            }
            else
            {
                var w = childForceExpandWidth ? r.width - padding.left - padding.right : s.X;
                Place(children[i], padding.left + ox, padding.top + oy + pos, w, s.Y);
                pos += s.Y + spacing;
            }
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LineLayoutGroup
{
    /// <summary>Always true: children go left to right.</summary>
    protected override bool Horizontal => true;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LineLayoutGroup
{
    /// <summary>Always false: children go top to bottom.</summary>
    protected override bool Horizontal => false;
}

/// <summary>Takes a child out of its parent's layout when ignoreLayout is set.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Leaves this object where it is, outside the parent's layout.</summary>
    public bool ignoreLayout;
}

/// <summary>Runs the layout groups of shown objects.</summary>
public static class Layout
{
    internal static void RunPass(Runtime rt)
    {
        var objects = rt.LayoutScratch;
        objects.Clear();
        rt.CollectObjects(objects, activeOnly: true);
        foreach (var go in objects)
        {
            if (go.IsDestroyed) continue;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is LayoutGroup g && g.enabled && !g.IsDestroyed) g.SetLayout();
        }
        objects.Clear();
    }

    /// <summary>Lays out one object's children at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        foreach (var g in rect.gameObject.GetComponentsInChildren<LayoutGroup>()) g.SetLayout();
    }
}
