using Engine;

namespace Game.Tests.Screens;

/// <summary>Where the shown end screen's panel and its buttons leave the window.</summary>
public static class EndScreenFit
{
    /// <summary>The shown parts of the end panel not inside the window (half a pixel of slack), each with its rectangle.</summary>
    public static List<string> PartsOutsideTheWindow()
    {
        var screen = Rect.MinMax(-0.5f, -0.5f, Screen.width + 0.5f, Screen.height + 0.5f);
        var panel = GameObject.Find("EndScreen/Panel")!;
        return panel.GetComponentsInChildren<Button>().Select(b => b.gameObject).Append(panel)
            .Where(p => p.activeInHierarchy)
            .Select(p => (p.name, r: p.transform.WorldRect()))
            .Where(x => x.r.xMin < screen.xMin || x.r.yMin < screen.yMin || x.r.xMax > screen.xMax || x.r.yMax > screen.yMax)
            .Select(x => x.name + " " + x.r)
            .ToList();
    }
}
