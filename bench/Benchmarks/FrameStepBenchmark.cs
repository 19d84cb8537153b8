using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame of a headless world with a canvas of about 300 interface objects: panels with images,
/// texts and buttons, a scroll view with a grid, looping tweens and a routine.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private HeadlessHost host = null!;
    private readonly RenderList list = new();

    /// <summary>Interface objects made by the scene (images, texts, buttons and their holders).</summary>
    public int ObjectCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(prefsFile: null);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Bench", _ => BenchScene.Build()) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step(5);
        ObjectCount = host.Runtime.AllObjects(activeOnly: false).Count();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: input, updates, routines, tweens, layout and destroys.</summary>
    [Benchmark]
    public void Step() => host.Runtime.Step(1f / 45f);

    /// <summary>One draw of the whole world into a draw list, as the desktop host does every frame.</summary>
    [Benchmark]
    public int Build()
    {
        RenderContext.Build(host.Runtime, list);
        return list.Commands.Count;
    }
}

/// <summary>The benchmark's scene, also used by the quick run.</summary>
internal static class BenchScene
{
    public static void Build()
    {
        var rt = Runtime.Current;
        var tex = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                tex.SetPixel(x, y, new Color(x / 63f, y / 63f, 0.5f, (x + y) % 7 == 0 ? 0 : 1));
        var sprite = new Sprite(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), "bench") { border = new Vector4(8, 8, 8, 8) };

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().referenceResolution = new Vector2(800, 600);

        // A header of 40 panels, each an image with a text and a button.
        var header = new GameObject("Header", canvas.transform);
        header.transform.anchorMin = new Vector2(0, 0.6f);
        header.transform.anchorMax = Vector2.One;
        header.transform.sizeDelta = Vector2.Zero;
        var grid = header.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(90, 50);
        grid.spacing = new Vector2(4, 4);
        for (var i = 0; i < 40; i++)
        {
            var panel = new GameObject("Panel" + i, header.transform);
            var img = panel.AddComponent<Image>();
            img.sprite = sprite;
            img.type = i % 3 == 0 ? Image.Type.Sliced : Image.Type.Simple;
            img.alphaHitTestMinimumThreshold = 0.5f;
            panel.AddComponent<Button>().onClick.AddListener(() => { });
            var label = new GameObject("Label", panel.transform);
            label.transform.StretchToParent();
            var text = label.AddComponent<Text>();
            text.text = i % 2 == 0 ? "Panel " + i : "<color=#FF0000>Hot</color> item " + i;
            text.resizeTextForBestFit = i % 4 == 0;
            text.alignment = TextAnchor.MiddleCenter;
            if (i % 5 == 0) label.AddComponent<Outline>();
        }

        // A scroll view with 120 cells (image + text each).
        var view = new GameObject("ScrollView", canvas.transform);
        view.transform.anchorMin = Vector2.Zero;
        view.transform.anchorMax = new Vector2(1, 0.6f);
        view.transform.sizeDelta = Vector2.Zero;
        view.AddComponent<Image>().color = new Color(0, 0, 0, 0.3f);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.transform);
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = Vector2.One;
        content.transform.pivot = new Vector2(0.5f, 1);
        content.transform.sizeDelta = new Vector2(0, 1400);
        scroll.content = content.transform;
        scroll.horizontal = false;
        var cells = content.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(120, 50);
        cells.spacing = new Vector2(6, 6);
        for (var i = 0; i < 120; i++)
        {
            var cell = new GameObject("Cell" + i, content.transform);
            cell.AddComponent<Image>().sprite = sprite;
            var t = new GameObject("T", cell.transform);
            t.transform.StretchToParent();
            t.AddComponent<Text>().text = "Cell " + i;
        }

        // Animated pieces: looping tweens and a routine that rewrites a text each frame.
        for (var i = 0; i < 12; i++)
        {
            var spin = new GameObject("Spin" + i, canvas.transform);
            spin.transform.sizeDelta = new Vector2(30, 30);
            spin.transform.anchoredPosition = new Vector2(-300 + i * 50, 250);
            var img = spin.AddComponent<Image>();
            img.sprite = sprite;
            spin.transform.TweenRotateZ(360, 1f + i * 0.1f, relative: true).SetEase(Ease.Linear).SetLoops(-1);
            img.TweenFade(0.2f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        }
        var clock = new GameObject("Clock", canvas.transform);
        clock.AddComponent<Text>();
        clock.AddComponent<Ticker>();
        _ = rt;
    }
}

/// <summary>Rewrites its text on every frame through a routine, as the game's counters do.</summary>
public sealed class Ticker : Component
{
    private Text? text;
    private int frames;

    protected override void Start()
    {
        text = GetComponent<Text>();
        StartCoroutine(Tick());
    }

    protected override void Update() => frames++;

    private IEnumerator Tick()
    {
        while (true)
        {
            if (text is not null) text.text = (frames % 100).ToString();
            yield return null;
        }
    }
}
