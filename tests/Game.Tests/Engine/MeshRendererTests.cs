/*
 * Checks what mesh renderers and mesh graphics add to a render list, and how scene files fill the
 * records held by components. The drawing tests build a scene inside RenderTests.Draw, which
 * returns the host and the finished list, and then read draw order, clip, positions, colours and
 * textures from it. The host is disposed only after those reads. The record tests put XML behind a
 * scene name through SceneFileTests.WithFile, load it with LoadNow, and compare the component's
 * fields or the error message. A last test covers the gradient used in those records.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class MeshRendererTests
{
    /// <summary>
    /// The origin is a corner, not the centre, so the square reaches from the object's pivot
    /// towards positive x and y. All four vertices have one colour, which lets a test recognise the
    /// mesh by any of them.
    /// </summary>
    private static Mesh Square(float size, Color32 color) => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, size, 0), new Vector3(size, size, 0), new Vector3(size, 0, 0) },
        uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
        colors32 = Enumerable.Repeat(color, 4).ToArray(),
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Material? material = null)
    {
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    private static Color32 Red => new(255, 0, 0, 255);

    /// <summary>The first vertex colour of every triangle draw, in draw order.</summary>
    private static List<Color> DrawnColours(RenderList list)
    {
        var colours = new List<Color>();
        foreach (var cmd in list.Commands)
            for (var i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i += 3)
            {
                var c = list.Vertices[list.Indices[i]].Color;
                // Neighbouring repeats collapse, so the two triangles of a square count once, but
                // a colour that returns later is listed again: red, red, green, red gives red,
                // green, red.
                if (colours.Count == 0 || colours[^1] != c) colours.Add(c);
            }
        return colours;
    }

    [Fact]
    public void UnderACanvasARendererDrawsAtItsPlaceInTheHierarchyClippedByMasks()
    {
        var (host, list) = RenderTests.Draw(() =>
        {
            var canvas = World.Canvas();
            var view = World.Box("View", canvas, 100, 100, 100, 100);
            view.AddComponent<RectMask2D>();
            World.Box("Back", view, 50, 50, 100, 100).AddComponent<Image>().color = Color.black;
            var fx = World.Box("Effect", view, 50, 50, 10, 10);
            Renderer(fx, Square(20, Red));
            World.Box("Front", view, 50, 50, 10, 10).AddComponent<Image>().color = Color.green;
        });
        using (host)
        {
            // The mesh sits between its siblings Back and Front, so red must come between black
            // and green.
            Assert.Equal(new[] { Color.black, Color.red, Color.green }, DrawnColours(list));
            // View is 100 wide and centred on 100, so it spans 50 to 150 on both axes, and the
            // mesh gets the same clip as the images.
            Assert.All(list.Commands, c => Assert.Equal(new Rect(50, 50, 100, 100), c.Clip));
            // The mesh is in the object's space: its origin is the object's pivot at (100, 100).
            Assert.Equal(new Vector2(100, 100), list.Vertices.First(v => v.Color == Color.red).Position);
            // Renderers are not ray targets.
            Assert.DoesNotContain(list.Graphics, g => g.Graphic.name == "Effect");
        }
    }

    /// <summary>
    /// Layer is compared before order: "Back" with 99 is still drawn first and "Front" with -99
    /// last. Within "Default", High has order 5, so 7 lands after it, while -1 lands before Low. At
    /// 0 the mesh follows Low. An undefined layer name behaves like "Default" with the same order.
    /// </summary>
    [Theory]
    [InlineData("Default", -1, new[] { "mesh", "low", "high" })]
    [InlineData("Default", 0, new[] { "low", "mesh", "high" })]
    [InlineData("Default", 7, new[] { "low", "high", "mesh" })]
    [InlineData("Back", 99, new[] { "mesh", "low", "high" })]
    [InlineData("Front", -99, new[] { "low", "high", "mesh" })]
    [InlineData("Nowhere", 0, new[] { "low", "mesh", "high" })]
    public void OutsideCanvasesLayerAndOrderPlaceARendererAmongTheRootCanvases(string layer, int order, string[] expected)
    {
        var (host, list) = RenderTests.Draw(() =>
        {
            SortingLayer.Define("Back", "Default", "Front");
            var low = World.Canvas("Low");
            World.Box("L", low, 10, 10, 10, 10).AddComponent<Image>().color = Color.black;
            var high = World.Canvas("High");
            high.GetComponent<Canvas>()!.sortingOrder = 5;
            World.Box("H", high, 10, 10, 10, 10).AddComponent<Image>().color = Color.green;
            // A parent without a Canvas, so the renderer is nested and yet counts as outside the
            // canvases.
            var holder = new GameObject("World");
            var r = Renderer(new GameObject("Effect", holder.transform), Square(4, Red));
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        });
        using (host)
        {
            var names = DrawnColours(list).Select(c => c == Color.red ? "mesh" : c == Color.black ? "low" : "high");
            Assert.Equal(expected, names);
            // The undefined name must be reported exactly once, and the defined ones not at all.
            Assert.Equal(layer == "Nowhere" ? 1 : 0, host.Runtime.Log.Recent.Count(l => l.message.Contains("No sorting layer 'Nowhere'")));
        }
    }

    [Fact]
    public void OutsideCanvasesTheMeshIsInScreenPixelsThroughItsTransform()
    {
        var (host, list) = RenderTests.Draw(() =>
        {
            var go = new GameObject("Effect");
            // With both anchors at zero, anchoredPosition is the screen position itself.
            go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
            go.transform.anchoredPosition = new Vector2(300, 200);
            go.transform.localScale = new Vector3(2, 2, 1);
            Renderer(go, Square(10, Red));
        });
        using (host)
        {
            var cmd = Assert.Single(list.Commands);
            var corners = Enumerable.Range(cmd.IndexStart, cmd.IndexCount).Select(i => list.Vertices[list.Indices[i]].Position).Distinct().ToArray();
            Assert.Contains(new Vector2(300, 200), corners);
            // The far corner is the mesh's 10 times the scale of 2, added to the position: 300 +
            // 20 and 200 + 20.
            Assert.Contains(new Vector2(320, 220), corners);
        }
    }

    [Fact]
    public void TheOverrideTextureWinsOverTheMaterialsAndNothingIsDrawnWithoutAMesh()
    {
        var fromMaterial = new Texture2D(2, 2, name: "material");
        var own = new Texture2D(2, 2, name: "own");
        var (host, list) = RenderTests.Draw(() =>
        {
            var canvas = World.Canvas();
            Renderer(World.Box("A", canvas, 10, 10, 10, 10), Square(4, Red), new Material(fromMaterial));
            // Uses the same material as A, so the different texture can only come from the
            // override.
            Renderer(World.Box("B", canvas, 10, 10, 10, 10), Square(4, Red), new Material(fromMaterial)).mainTextureOverride = own;
            Renderer(World.Box("NoMesh", canvas, 10, 10, 10, 10), new Mesh(), new Material(fromMaterial));
            World.Box("NoFilter", canvas, 10, 10, 10, 10).AddComponent<MeshRenderer>();
            Renderer(World.Box("Off", canvas, 10, 10, 10, 10), Square(4, Red)).enabled = false;
        });
        // Two commands for five objects: an empty mesh, a missing MeshFilter and a disabled
        // renderer each draw nothing.
        using (host) Assert.Equal(new[] { "material", "own" }, list.Commands.Select(c => c.Texture!.name));
    }

    [Fact]
    public void ATintedMeshGraphicTakesOnlyTheGroupsAlphaAndUnusedSlotsAreLeftOut()
    {
        var (host, list) = RenderTests.Draw(() =>
        {
            var canvas = World.Canvas();
            var group = World.Box("Group", canvas, 100, 100, 100, 100);
            group.AddComponent<CanvasGroup>().alpha = 0.5f;
            var g = World.Box("Particles", group, 50, 50, 10, 10).AddComponent<MeshGraphic>();
            g.tintedMesh = true;
            // Chosen so that any use of it would show: multiplied into the red mesh it would give
            // black with a far lower alpha. The expected result is the mesh's red with its alpha
            // of 1 times the group's 0.5.
            g.color = new Color(0, 0, 1, 0.1f);
            var mesh = Square(10, Red);
            // A second quad with all corners on one point, as an emitter leaves a free slot.
            mesh.vertices = mesh.vertices.Concat(Enumerable.Repeat(new Vector3(0, 0, -0.00004f), 4)).ToArray();
            // Doubled along with the vertices, to keep one colour for each of the eight.
            mesh.colors32 = mesh.colors32.Concat(mesh.colors32).ToArray();
            // Indices 4 to 7 belong to the collapsed quad, so of these twelve indices the draw
            // command may keep only the first six.
            mesh.triangles = new[] { 0, 1, 2, 0, 2, 3, 6, 5, 4, 4, 7, 6 };
            g.mesh = mesh;
        });
        using (host)
        {
            var cmd = Assert.Single(list.Commands);
            Assert.Equal(6, cmd.IndexCount);
            Assert.Equal(new Color(1, 0, 0, 0.5f), RenderTests.ColorOf(list, 0));
        }
    }
}

public class SceneFileRecordTests
{
    public sealed class Settings
    {
        public float speed = 1;
        public int count = 5;
        public Color tint = Color.white;
        public Gradient? fade;
        public Inner inner = new();
    }

    /// <summary>
    /// A struct, so reading it from its owner gives a copy; values set on that copy count only once
    /// the whole struct is stored back.
    /// </summary>
    public struct Inner
    {
        public float radius;
        public bool loop;
    }

    public sealed class RecordHolder : Component
    {
        /// <summary>
        /// The 9 differs from the class default of 5, which shows whether loading fills this
        /// instance or replaces it. The field below starts as null, so an element for it needs a
        /// new record with the class defaults.
        /// </summary>
        public Settings values = new() { count = 9 };
        public Settings? later;
        public Material? material;
        public int plain;
    }

    [Fact]
    public void AnElementInAComponentSetsTheFieldsOfItsRecord()
    {
        using var host = SceneFileTests.WithFile("Scenes/Level", """
            <scene>
              <object name="Fx">
                <RecordHolder material="Images/dot">
                  <values speed="2.5" tint="#FF000080" fade="0 #FFFFFFFF, 1 #FFFFFF00">
                    <inner radius="40" loop="true"/>
                  </values>
                  <later count="3"/>
                </RecordHolder>
              </object>
            </scene>
            """);
        // Added before LoadNow, because building the scene turns the path in the material
        // attribute into a Material with this texture.
        host.Runtime.ResourcesStore.Add("Images/dot", new Texture2D(4, 4, name: "dot"));
        host.Runtime.Scenes.LoadNow(0);
        var h = GameObject.Find("Fx")!.GetComponent<RecordHolder>()!;
        Assert.Equal(2.5f, h.values.speed);
        Assert.Equal(9, h.values.count);
        // The last two hex digits are alpha: 0x80 is 128 of 255, about 0.502, which equals 0.5 at
        // two decimals.
        Assert.Equal(0.5f, h.values.tint.a, 2);
        Assert.Equal(0.5f, h.values.fade!.Evaluate(0.5f).a, 3);
        Assert.Equal(new Inner { radius = 40, loop = true }, h.values.inner);
        Assert.Equal(3, h.later!.count);
        Assert.Equal(1f, h.later.speed);
        Assert.Equal("dot", h.material!.mainTexture!.name);
    }

    [Fact]
    public void AnObjectMadeFromATemplateOverridesSingleValuesOfItsRecords()
    {
        using var host = SceneFileTests.WithFile("Scenes/Level", """
            <scene>
              <template name="Fx">
                <RecordHolder plain="1"><values speed="2" count="4"><inner radius="10"/></values></RecordHolder>
              </template>
              <object name="A" template="Fx"/>
              <object name="B" template="Fx">
                <RecordHolder><values count="7"><inner loop="true"/></values><later speed="3"/></RecordHolder>
              </object>
            </scene>
            """);
        host.Runtime.Scenes.LoadNow(0);
        var a = GameObject.Find("A")!.GetComponent<RecordHolder>()!;
        var b = GameObject.Find("B")!.GetComponent<RecordHolder>()!;
        Assert.Equal((2f, 4, 10f, false), (a.values.speed, a.values.count, a.values.inner.radius, a.values.inner.loop));
        // B is merged field by field, in nested records too: count and loop are its own, while
        // speed 2 and radius 10 stay from the template. A, made from the same template, shows none
        // of B's values.
        Assert.Equal((2f, 7, 10f, true), (b.values.speed, b.values.count, b.values.inner.radius, b.values.inner.loop));
        Assert.Equal((1, 3f), (b.plain, b.later!.speed));
        Assert.Null(a.later);
    }

    /// <summary>
    /// The cases are an unknown field, a decimal comma that must not pass as 1.5 or 15, a colour
    /// name in a gradient, a bad number in a nested record, a plain int written as an element, and
    /// an element matching no field. For the nested number the message must name the field.
    /// </summary>
    [Theory]
    [InlineData("<values sped=\"1\"/>", "sped")]
    [InlineData("<values speed=\"1,5\"/>", "1,5")]
    [InlineData("<values fade=\"0 red\"/>", "0 red")]
    [InlineData("<values><inner radius=\"x\"/></values>", "radius")]
    [InlineData("<plain/>", "plain")]
    [InlineData("<nothing/>", "nothing")]
    public void AWrongRecordNamesTheFileAndLine(string line4, string word)
    {
        using var host = SceneFileTests.WithFile("Scenes/Level", "<scene>\n  <object name=\"Fx\">\n    <RecordHolder>\n      " + line4 + "\n    </RecordHolder>\n  </object>\n</scene>");
        var e = Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0));
        Assert.StartsWith("Scenes/Level(4)", e.Message);
        Assert.Contains(word, e.Message);
    }

    [Fact]
    public void AGradientBlendsBetweenKeysAndHoldsBeyondThem()
    {
        // The keys are given out of order and must be sorted by time: white at 0.25, black at
        // 0.75. Halfway, (0.5 - 0.25) / 0.5 is 0.5, so red is 0.5; times 0 and 1 take the nearest
        // key. A gradient without keys gives white.
        var g = Gradient.Parse("0.75 #000000FF, 0.25 #FFFFFFFF");
        Assert.Equal(Color.white, g.Evaluate(0f));
        Assert.Equal(0.5f, g.Evaluate(0.5f).r, 4);
        Assert.Equal(Color.black, g.Evaluate(1f));
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }
}
