/*
 * Checks how the bottom panel and the picture share the screen, and that relayout during play
 * leaves the level's object lists intact. GUIPanelResizer turns the screen height in inches into a
 * panel share, which then shows up in the minimum zoom, the anchor of LevelPanel and the size of
 * BottomPanel. The tests start the Garden scene through FindWorld and look objects up by name, so
 * renaming one in the scene breaks them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Find;

public class FindLayoutTests
{
    /// <summary>
    /// The share stays at 0.15 up to 3 inches and at 0.11 from 10 inches on. Halfway between, at
    /// 6.5, it is 0.13, as on a straight line.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.15f)]
    [InlineData(3f, 0.15f)]
    [InlineData(6.5f, 0.13f)]
    [InlineData(10f, 0.11f)]
    [InlineData(12f, 0.11f)]
    public void ThePanelShareFollowsTheScreenHeightInInches(float inches, float share)
    {
        using var w = new FindWorld();
        w.Play("Garden");
        Assert.Equal(share, GameObject.FindObjectOfType<GUIPanelResizer>()!.PanelShare(inches), 4);
    }

    [Fact]
    public void ThePictureTakesTheScreenAboveThePanel()
    {
        using var w = new FindWorld();
        w.Play("Garden");
        var resizer = GameObject.FindObjectOfType<GUIPanelResizer>()!;
        // 720 pixels at 96 per inch are 7.5 inches, which lies on the sloping part of the share,
        // so neither end value could pass by accident.
        var p = resizer.PanelShare(720f / 96f);
        Assert.Equal(1 - p, GUIParameters.Instance!.minZoom, 4);
        Assert.Equal(p, GameObject.Find("LevelPanel")!.transform.anchorMin.Y, 4);
        // The camera then takes the scale that lets the 16:10 picture cover the 16:9 view: 1.
        var scaler = GameObject.Find("LevelCanvas")!.GetComponent<CanvasScaler>()!;
        Assert.Equal(1f, scaler.scaleFactor, 4);
        // Calling the resizer by hand puts the scale back to the minimum zoom, replacing the
        // covering scale the camera chose.
        resizer.ResizeGUI();
        Assert.Equal(1 - p, scaler.scaleFactor, 4);
        // The canvas is 800 units wide for 1280 pixels, so 720 pixels are 450 units high, and the
        // panel takes its share of those.
        Assert.Equal(720f * 800 / 1280 * p, GameObject.Find("BottomPanel")!.transform.sizeDelta.Y, 3);
        var task = GameObject.Find("TaskPanel")!.transform;
        Assert.Equal(resizer.menuButtonSize, task.anchoredPosition.X, 3);
        // The task panel fills the width left between the menu button and the hint button.
        Assert.Equal(800 - resizer.menuButtonSize - resizer.hintButtonSize, task.sizeDelta.X, 3);
    }

    [Fact]
    public void IgnoringThePanelKeepsTheWholeScreenForThePicture()
    {
        using var w = new FindWorld();
        var entries = w.Host.Runtime.Scenes.BuildList;
        // No frames run yet, so the flag is set before the layout is worked out in the two steps
        // below.
        w.Play("Garden", frames: 0);
        GameObject.FindObjectOfType<GUIPanelResizer>()!.ignorePanelSize = true;
        w.Host.Step(2);
        Assert.Equal(1f, GUIParameters.Instance!.minZoom);
        Assert.Equal(0f, GameObject.Find("LevelPanel")!.transform.anchorMin.Y);
        Assert.Equal(1f, GameObject.Find("LevelCanvas")!.GetComponent<CanvasScaler>()!.scaleFactor);
    }

    [Fact]
    public void ALevelPlayedToItsEndThroughWindowResizesKeepsItsCounts()
    {
        using var w = new FindWorld();
        w.Play("Garden");
        var mode = w.Mode;
        // Listed and waiting objects together are the level's choice, which no resize may change.
        var chosen = mode.activeItems.Concat(mode.selectedItems).ToHashSet();
        Assert.Equal(8, chosen.Count);
        var found = 0;
        // Keyed by the number of finds made so far, so each resize happens in the middle of play.
        var sizes = new Dictionary<int, (int, int)> { [2] = (1024, 768), [4] = (1920, 1080), [6] = (1600, 900) };
        var panelHeights = new List<float>();
        // The limit of 20 ends the loop if the level never reports that it is finished.
        while (!mode.isNullItems && found < 20)
        {
            if (sizes.TryGetValue(found, out var size))
            {
                w.Host.Resize(size.Item1, size.Item2);
                w.Host.Step(2);
                panelHeights.Add(GameObject.Find("BottomPanel")!.transform.sizeDelta.Y);
                // Found objects leave the two lists, so destroyed or picked ones are added back
                // before comparing. The test for a destroyed object comes first, so that its
                // component isn't asked for.
                Assert.Equal(chosen, mode.activeItems.Concat(mode.selectedItems).Concat(chosen.Where(o => !o || o.GetComponent<PickItem>()!.isPick)).ToHashSet());
                Assert.Equal(8, mode.itemsToFind);
                Assert.Equal(8 - found, mode.selectedItemsCount);
                // Words must be laid out again for the new panel width; one unit of overhang is
                // tolerated.
                foreach (var e in w.Worker.wordsList)
                    Assert.InRange(e.transform.localPosition.X + e.transform.rect.width, -1f, w.Worker.textPanelSize.X + 1);
            }
            var next = mode.activeItems.First(o => !o.GetComponent<PickItem>()!.isPick);
            w.Host.Tap(FindWorld.OpaquePoint(next));
            Assert.True(next.GetComponent<PickItem>()!.isPick, next.name + " was not found by a tap");
            found++;
            w.Host.StepSeconds(2f);
        }
        Assert.Equal(8, found);
        // 1920x1080 and 1600x900 have the same shape, so their panels differ in canvas units only
        // through the share for the height in inches.
        Assert.Equal(3, panelHeights.Distinct().Count());
        w.Host.StepSeconds(3.2f);
        Assert.True(GameObject.Find("EndScreen"));
        Assert.Equal(8, mode.itemsToFind);
        Assert.Equal(0, mode.countBlackScreen);
    }
}
