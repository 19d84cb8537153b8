/*
 * Exercises the engine's widgets, its renderer and its services through scenes built on a headless
 * host. WidgetTests sends taps, drags, typing and frame steps to components, then reads their
 * state and what their listeners heard. RenderTests turns a scene into a RenderList with Draw and
 * checks order, colours, clipping and geometry. ServiceTests covers logging, device ids, random
 * numbers, frame time and scrolling. Where a test uses Draw, it has to dispose the host that comes
 * back with the list.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class WidgetTests
{
    [Fact]
    public void InputFieldKeepsWhatWasTypedBeforeEnter()
    {
        InputField field = null!;
        Text shown = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var go = World.Box("Field", canvas, 100, 100, 200, 40);
            go.AddComponent<Image>();
            field = go.AddComponent<InputField>();
            shown = World.Box("Text", go, 0, 0, 200, 40).AddComponent<Text>();
            field.textComponent = shown;
        });
        host.Step();
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        // The tap gives the field its focus, which the newline takes away again below.
        host.Tap(field.gameObject);
        // The backspace removes the b and the newline ends the edit without entering the text.
        // Listeners hear one change for the whole call, not one per character.
        field.Type("ab\bc\n");
        Assert.Equal("ac", field.text);
        Assert.Equal("ac", shown.text);
        Assert.Equal(new[] { "ac" }, changes);
        Assert.Equal(new[] { "ac" }, ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void ToggleFlipsOnTapAndTellsItsListeners()
    {
        Toggle toggle = null!;
        Image mark = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var go = World.Box("Toggle", canvas, 100, 100, 40, 40);
            go.AddComponent<Image>();
            toggle = go.AddComponent<Toggle>();
            mark = World.Box("Mark", go, 20, 20, 20, 20).AddComponent<Image>();
            // Keeps the mark out of hit tests, so that a tap on it goes to the toggle beneath.
            mark.raycastTarget = false;
            toggle.graphic = mark;
        });
        host.Step();
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);
        host.Tap(toggle.gameObject);
        host.Tap(toggle.gameObject);
        // Switches off silently: the list heard keeps its two entries, yet the mark must still be
        // hidden.
        toggle.SetIsOnWithoutNotify(false);
        // The first value heard is false because a new toggle starts switched on.
        Assert.Equal(new[] { false, true }, heard);
        Assert.False(mark.enabled);
    }

    [Fact]
    public void SliderFollowsTheDragAlongItsRect()
    {
        Slider slider = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var go = World.Box("Slider", canvas, 300, 100, 200, 20);
            go.AddComponent<Image>();
            slider = go.AddComponent<Slider>();
        });
        host.Step();
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        host.Drag(new Vector2(220, 100), new Vector2(350, 100));
        // The slider spans x 200 to 400, so ending the drag at 350 gives 150 / 200 = 0.75.
        Assert.Equal(0.75f, slider.value, 2);
        Assert.NotEmpty(heard);
        slider.value = 3;
        // Values set from code are clamped to the range as well; 3 becomes the default maximum of
        // 1.
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void GridPlacesCellsInRowsFromTheUpperLeftWithPaddingAndSpacing()
    {
        GameObject grid = null!;
        using var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            // The width holds exactly three columns: 330 less 5 + 5 padding is 320, which is 3 x
            // 100 plus two gaps of 10. Five cells therefore form a row of three and a row of two.
            grid = World.Box("Grid", canvas, 640, 360, 330, 400);
            var g = grid.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(100, 50);
            g.spacing = new Vector2(10, 5);
            g.padding = new Padding(5, 5, 20, 0);
            for (var i = 0; i < 5; i++) new GameObject("c" + i, grid.transform);
            new GameObject("off", grid.transform).SetActive(false);
        });
        host.Step();
        var left = grid.transform.WorldRect().xMin;
        var top = grid.transform.WorldRect().yMax;
        Rect Cell(int i) => grid.transform.GetChild(i).WorldRect();
        // A Rect starts at its lower edge and y points up, so the cell's height is subtracted
        // along with the top padding of 20.
        Assert.Equal(new Rect(left + 5, top - 20 - 50, 100, 50), Cell(0));
        Assert.Equal(new Rect(left + 5 + 220, top - 20 - 50, 100, 50), Cell(2));
        // Cell 4 is second in the second row: one step of 110 to the right, and 50 + 5 + 50 = 105
        // down to its lower edge.
        Assert.Equal(new Rect(left + 5 + 110, top - 20 - 105, 100, 50), Cell(4));
    }

    [Fact]
    public void AnimatorRemembersTriggersAndTellsListeners()
    {
        Animator animator = null!;
        using var host = World.Loaded(_ => animator = new GameObject("A").AddComponent<Animator>());
        var heard = new List<string>();
        animator.Triggered += heard.Add;
        // Triggers need no set-up beforehand; names are recorded as given and in call order.
        animator.SetTrigger("menuOpen");
        animator.SetTrigger("Play");
        Assert.Equal(new[] { "menuOpen", "Play" }, animator.Received);
        Assert.Equal(heard, animator.Received);
    }

    [Fact]
    public void AudioSourcePlaysForTheLengthOfItsClip()
    {
        AudioSource source = null!;
        using var host = World.Loaded(_ => source = new GameObject("S").AddComponent<AudioSource>());
        source.clip = new AudioClip("click", 0.5f, null);
        source.Play();
        Assert.True(source.isPlaying);
        // Playback ends by frame time: 0.6 s is past the clip's 0.5 s.
        host.StepSeconds(0.6f);
        Assert.False(source.isPlaying);
        source.loop = true;
        source.Play();
        // Two seconds are four lengths of the clip, so only looping can keep it playing.
        host.StepSeconds(2f);
        Assert.True(source.isPlaying);
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // History gains an entry per Play call; the repeats of the looping clip add none.
        Assert.Equal(new[] { "click", "click" }, host.Runtime.Audio.History);
    }
}

public class RenderTests
{
    /// <summary>
    /// Builds the scene, runs one frame and collects its draw commands. The host is returned still
    /// running, so a test can change the scene and build again, and the caller must dispose it.
    /// </summary>
    internal static (HeadlessHost host, RenderList list) Draw(Action build)
    {
        var host = World.Loaded(_ => build());
        host.Step();
        var list = new RenderList();
        RenderContext.Build(host.Runtime, list);
        return (host, list);
    }

    /// <summary>
    /// Reads just the first vertex the command uses, which is enough where all its vertices share a
    /// colour.
    /// </summary>
    internal static Color ColorOf(RenderList list, int command) => list.Vertices[list.Indices[list.Commands[command].IndexStart]].Color;

    [Fact]
    public void SiblingOrderIsDrawOrderAndSortingOrderPutsCanvasesOnTop()
    {
        var (host, list) = Draw(() =>
        {
            // Created first but sorted at 5, so it must be drawn after the canvas made later.
            var top = World.Canvas("Top");
            top.GetComponent<Canvas>()!.sortingOrder = 5;
            World.Box("T", top, 10, 10, 10, 10).AddComponent<Image>().color = Color.green;
            var low = World.Canvas("Low");
            World.Box("A", low, 10, 10, 10, 10).AddComponent<Image>().color = Color.red;
            var b = World.Box("B", low, 10, 10, 10, 10);
            b.AddComponent<Image>().color = Color.black;
            // B is added after A and then moved in front of it among the siblings, so it is drawn
            // first and A covers it.
            b.transform.SetAsFirstSibling();
        });
        using (host)
        {
            Assert.Equal(new[] { "B", "A", "T" }, list.Graphics.Select(g => g.Graphic.name));
            // Quads of one texture batch into one command; their vertices keep the draw order.
            Assert.Equal(new[] { Color.black, Color.red, Color.green }, Enumerable.Range(0, 3).Select(i => list.Vertices[i * 4].Color));
        }
    }

    [Fact]
    public void CanvasGroupAlphaFadesChildrenAndMasksClip()
    {
        var (host, list) = Draw(() =>
        {
            var canvas = World.Canvas();
            var group = World.Box("Group", canvas, 100, 100, 100, 100);
            group.AddComponent<CanvasGroup>().alpha = 0.5f;
            group.AddComponent<RectMask2D>();
            World.Box("Child", group, 50, 50, 300, 10).AddComponent<Image>().color = new Color(1, 1, 1, 0.5f);
        });
        using (host)
        {
            var cmd = Assert.Single(list.Commands);
            // The group's alpha multiplies the image's own: 0.5 x 0.5 = 0.25.
            Assert.Equal(0.25f, ColorOf(list, 0).a, 4);
            // The clip is the mask's own rectangle, 100 wide around x = 100, although the child is
            // 300 wide.
            Assert.Equal(new Rect(50, 50, 100, 100), cmd.Clip);
        }
    }

    [Fact]
    public void FilledImageDrawsItsShare()
    {
        var (host, list) = Draw(() =>
        {
            var canvas = World.Canvas();
            var img = World.Box("Bar", canvas, 100, 100, 200, 20).AddComponent<Image>();
            img.type = Image.Type.Filled;
            img.fillMethod = Image.FillMethod.Horizontal;
            img.fillAmount = 0.25f;
        });
        using (host)
        {
            var xs = list.Vertices.Select(v => v.Position.X).ToArray();
            // The bar spans x 0 to 200, so a quarter of it ends at 50. U ends at 0.25 too, which
            // shows that the picture is cut and not squeezed.
            Assert.Equal(0f, xs.Min(), 3);
            Assert.Equal(50f, xs.Max(), 3);
            Assert.Equal(0.25f, list.Vertices.Max(v => v.UV.X), 3);
        }
    }

    [Fact]
    public void TextIsDrawnAtTheCanvasScaleInItsRunColours()
    {
        var (host, list) = Draw(() =>
        {
            var canvas = World.Canvas();
            canvas.GetComponent<Canvas>()!.scaleFactor = 2;
            var t = World.Box("T", canvas, 100, 100, 300, 50).AddComponent<Text>();
            t.fontSize = 10;
            t.color = Color.black;
            t.text = "a <color=#00FF00>b</color>";
        });
        using (host)
        {
            var texts = list.Commands.Where(c => c.Kind == DrawKind.Text).ToArray();
            Assert.Equal(new[] { "a ", "b" }, texts.Select(c => c.Text));
            // Font size 10 times the canvas scale of 2.
            Assert.All(texts, c => Assert.Equal(20f, c.FontSize));
            // The run outside the tag takes the component's colour, while the tagged run takes its
            // own.
            Assert.Equal(Color.black, texts[0].Color);
            Assert.Equal(Color.green, texts[1].Color);
        }
    }

    [Fact]
    public void APictureOutlineIsItsSilhouetteInOneColourAroundIt()
    {
        // A 2x1 picture: left pixel half-transparent red, right pixel clear.
        var tex = new Texture2D(2, 1, new byte[] { 255, 0, 0, 128, 0, 0, 0, 0 }, "dot");
        Outline? outline = null;
        Image? img = null;
        var (host, list) = Draw(() =>
        {
            var canvas = World.Canvas();
            var go = World.Box("Dot", canvas, 100, 100, 20, 10);
            img = go.AddComponent<Image>();
            img.sprite = new Sprite(tex, new Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f));
            img.color = new Color(1, 1, 1, 0.5f);
            outline = go.AddComponent<Outline>();
            outline.effectColor = new Color(1, 1, 0, 0.8f);
            outline.effectDistance = new Vector2(3, 3);
        });
        using (host)
        {
            var mask = tex.AlphaMask();
            // The mask is made once per texture and reused. Equal references matter for batching,
            // which goes by texture.
            Assert.Same(mask, tex.AlphaMask());
            // Every pixel turns white and keeps its alpha, so the vertex colour alone decides the
            // silhouette's colour.
            Assert.Equal(new byte[] { 255, 255, 255, 128, 255, 255, 255, 0 }, mask.Pixels.ToArray());
            // Eight silhouettes behind, then the picture itself.
            Assert.Equal(new[] { mask, tex }, list.Commands.Select(c => c.Texture));
            // Eight quads of two triangles, six indices each, batched into a single command.
            Assert.Equal(8 * 6, list.Commands[0].IndexCount);
            // The outline fades with its picture: 0.8 x 0.5 = 0.4.
            Assert.Equal(new Color(1, 1, 0, 0.4f), ColorOf(list, 0));
            // The first 32 vertices are the eight silhouettes. The picture spans 90 to 110, and
            // the offset of 3 widens that to 87 to 113.
            var xs = list.Vertices.Take(32).Select(v => v.Position.X).ToArray();
            Assert.Equal((87f, 113f), (xs.Min(), xs.Max()));

            outline!.enabled = false;
            // Emptied before reuse, so that only the second build's commands are compared.
            list.Clear();
            RenderContext.Build(host.Runtime, list);
            Assert.Equal(new[] { tex }, list.Commands.Select(c => c.Texture));
        }
    }

    [Fact]
    public void MeshGraphicDrawsOnlyWholeValidTriangles()
    {
        var (host, list) = Draw(() =>
        {
            var canvas = World.Canvas();
            var g = World.Box("Particles", canvas, 100, 100, 10, 10).AddComponent<MeshGraphic>();
            // Of the seven indices, 0 1 2 is a valid triangle, 0 1 7 points past the three
            // vertices, and the last 2 is left without partners. Only the first three may be
            // drawn.
            g.mesh = new Mesh
            {
                vertices = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0) },
                colors32 = new[] { new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255) },
                triangles = new[] { 0, 1, 2, 0, 1, 7, 2 },
            };
        });
        using (host)
        {
            var cmd = Assert.Single(list.Commands);
            Assert.Equal(3, cmd.IndexCount);
            Assert.Equal(Color.red, ColorOf(list, 0));
        }
    }
}

public class ServiceTests
{
    [Fact]
    public void LogHasThreeLevelsAndTellsListenersWithStackAndKind()
    {
        using var host = World.Loaded(_ => { });
        var heard = new List<(string message, string stack, LogType kind)>();
        Application.logMessageReceived += (m, s, k) => heard.Add((m, s, k));
        Debug.Log("plain");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Debug.LogException(new InvalidOperationException("thrown"));
        Assert.Equal(new[] { LogType.Log, LogType.Warning, LogType.Error, LogType.Exception }, heard.Select(h => h.kind));
        Assert.Equal("plain", heard[0].message);
        Assert.NotEmpty(heard[2].stack);
        Assert.Contains("thrown", heard[3].message);
    }

    [Fact]
    public void AFailingOrLoggingListenerDoesNotBreakLogging()
    {
        using var host = World.Loaded(_ => { });
        var heard = new List<string>();
        // The throwing listener is added first, so the later ones are reached only if its
        // exception is contained.
        Application.logMessageReceived += (_, _, _) => throw new InvalidOperationException("listener");
        // A message logged from inside a listener is recorded but not sent to listeners; otherwise
        // this one would trigger itself without end, and heard would hold the echo.
        Application.logMessageReceived += (m, _, _) => Debug.Log("echo of " + m);
        Application.logMessageReceived += (m, _, _) => heard.Add(m);
        Debug.Log("first");
        Assert.Equal(new[] { "first" }, heard);
        Assert.Contains(host.Runtime.Log.Recent, l => l.message == "echo of first");
    }

    /// <summary>
    /// The first sample already looks like a valid id, so the pattern alone would accept it
    /// unchanged; the inequality check rules that out. Null and blank input must still give an id,
    /// and the same one on a second call.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("   ")]
    public void DeviceIdIsAHashOfThirtyTwoHexDigitsNeverEmptyNeverRaw(string? machineId)
    {
        var id = DeviceIds.FromMachineId(machineId);
        Assert.Matches("^[0-9a-f]{32}$", id);
        if (!string.IsNullOrWhiteSpace(machineId)) Assert.NotEqual(machineId, id);
        Assert.Equal(id, DeviceIds.FromMachineId(machineId));
    }

    [Fact]
    public void RandomComesFromOneSeedableSource()
    {
        using var host = World.Loaded(_ => { });
        Rng.InitState(7);
        var a = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 3)).ToArray();
        var f = Rng.value;
        // Seeding again must replay the whole sequence, so the draws are repeated in the same
        // order: twenty integers, then one value.
        Rng.InitState(7);
        Assert.Equal(a, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 3)).ToArray());
        Assert.Equal(f, Rng.value);
        // The upper bound is exclusive: Range(0, 3) gives 0, 1 or 2. An empty range such as (5, 5)
        // returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, Rng.Range(5, 5));
    }

    [Fact]
    public void TimeMovesOnlyByFrameSteps()
    {
        using var host = World.Loaded(_ => { });
        var frame = Time.frameCount;
        var t = Time.time;
        host.Step(45);
        Assert.Equal(frame + 45, Time.frameCount);
        // 45 frames of 1/45 s add up to one second, however long the test really takes.
        Assert.Equal(t + 1f, Time.time, 4);
        Assert.Equal(1f / 45f, Time.deltaTime, 6);
    }

    /// <summary>A 400x300 viewport over 1000x900 content centred in it (the content's parent is the viewport).</summary>
    private static HeadlessHost ScrollOverBigContent(out ScrollRect scroll)
    {
        ScrollRect s = null!;
        var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var view = World.Box("View", canvas, 640, 360, 400, 300);
            s = view.AddComponent<ScrollRect>();
            var content = new GameObject("Content", view.transform);
            // With both anchors on one point, sizeDelta is the content's actual size and not an
            // offset from the viewport's.
            content.transform.anchorMin = content.transform.anchorMax = new Vector2(0.5f, 0.5f);
            content.transform.sizeDelta = new Vector2(1000, 900);
            s.content = content.transform;
        });
        host.Step();
        scroll = s;
        return host;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void ScrollPositionsZeroAndOnePutTheContentEdgesAtTheViewportEdges(float x, float y)
    {
        using var host = ScrollOverBigContent(out var scroll);
        scroll.normalizedPosition = new Vector2(x, y);
        var view = scroll.transform.WorldRect();
        var content = scroll.content!.WorldRect();
        // 0 lines up the left or lower edges and 1 the right or upper ones. The mixed cases show
        // that the axes do not affect each other.
        Assert.Equal(x == 0 ? view.xMin : view.xMax, x == 0 ? content.xMin : content.xMax, 3);
        Assert.Equal(y == 0 ? view.yMin : view.yMax, y == 0 ? content.yMin : content.yMax, 3);
        Assert.Equal(x, scroll.horizontalNormalizedPosition, 4);
        Assert.Equal(y, scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void SettingBothScrollAxesTellsListenersOnceWithTheNewPosition()
    {
        using var host = ScrollOverBigContent(out var scroll);
        var heard = new List<Vector2>();
        scroll.onValueChanged.AddListener(heard.Add);
        scroll.normalizedPosition = new Vector2(0.25f, 0.75f);
        // Both axes change in one assignment, so listeners get a single call that already carries
        // the final x and y.
        var single = Assert.Single(heard);
        Assert.Equal(0.25f, single.X, 4);
        Assert.Equal(0.75f, single.Y, 4);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(2, heard.Count);
        // Setting one axis leaves the other where it was.
        Assert.Equal(new Vector2(0.25f, 0.5f), scroll.normalizedPosition);
    }

    [Fact]
    public void ContentThatFitsTheViewportDoesNotScrollOrTell()
    {
        using var host = ScrollOverBigContent(out var scroll);
        scroll.content!.sizeDelta = new Vector2(300, 200);
        var before = scroll.content.anchoredPosition;
        var heard = 0;
        scroll.onValueChanged.AddListener(_ => heard++);
        // At 300x200 the content is smaller than the 400x300 viewport and has nowhere to scroll.
        // The assignment is ignored and the position reads as zero.
        scroll.normalizedPosition = Vector2.One;
        Assert.Equal(0, heard);
        Assert.Equal(before, scroll.content.anchoredPosition);
        Assert.Equal(Vector2.Zero, scroll.normalizedPosition);
    }

    /// <summary>
    /// 400 is exactly the viewport's width and 300 is less. The height of 900 still leaves room to
    /// scroll vertically, so the limit has to work per axis.
    /// </summary>
    [Theory]
    [InlineData(400f, 900f)]
    [InlineData(300f, 900f)]
    public void AClampedDragCannotMoveContentThatOnlyFillsTheViewportOnThatAxis(float width, float height)
    {
        using var host = ScrollOverBigContent(out var scroll);
        scroll.content!.sizeDelta = new Vector2(width, height);
        scroll.Move(new Vector2(120, 0));
        var view = scroll.transform.WorldRect();
        var content = scroll.content.WorldRect();
        // The content must stay inside the viewport horizontally, with 0.01 allowed for rounding,
        // although the drag asked for 120 units.
        Assert.InRange(content.xMin, view.xMin - 0.01f, view.xMax);
        Assert.InRange(content.xMax, view.xMin, view.xMax + 0.01f);
    }
}
