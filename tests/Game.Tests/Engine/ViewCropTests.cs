/*
 * Draws one picture per test through RenderTests.Draw and inspects the vertices that reach the
 * render list. Cases gives the placement of upright pictures along with the screen rectangle and
 * the texture part expected to remain. The theory compares both, and a separate test shows that a
 * turned picture is not cropped. Positions have y pointing up, with (0, 0) at the view's lower
 * left corner.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

/// <summary>Upright pictures reaching past the 1280x720 view are drawn only where they show.</summary>
public class ViewCropTests
{
    /// <summary>
    /// Shown is null when nothing may be drawn, and Uv is then ignored. Uv is the part of the
    /// texture, from 0 to 1, that Shown must display.
    /// </summary>
    public record Case(string Name, Vector2 Centre, Vector2 Size, Vector2 Scale, Rect? Shown, Rect Uv)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Worked case, past the top: the picture spans y 650 to 750 and the view ends at 720, so 70 of
    /// 100 units remain and V runs from 0 to 0.7.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        // A 1600x1000 location picture centred on the screen: its middle 1280x720 only.
        new("larger than the view", new(640, 360), new(1600, 1000), Vector2.One, new Rect(0, 0, 1280, 720),
            Rect.MinMax(160 / 1600f, 140 / 1000f, 1440 / 1600f, 860 / 1000f)),
        new("inside", new(100, 100), new(50, 40), Vector2.One, Rect.MinMax(75, 80, 125, 120), new Rect(0, 0, 1, 1)),
        new("wholly outside", new(-100, 100), new(50, 40), Vector2.One, null, default),
        new("past the left edge", new(0, 100), new(200, 100), Vector2.One, Rect.MinMax(0, 50, 100, 150), Rect.MinMax(0.5f, 0, 1, 1)),
        // Mirrored: the picture's left half lies right of x = 0 and is the half drawn.
        new("mirrored past the left edge", new(0, 100), new(200, 100), new(-1, 1), Rect.MinMax(0, 50, 100, 150), Rect.MinMax(0, 0, 0.5f, 1)),
        new("past the top", new(640, 700), new(100, 100), Vector2.One, Rect.MinMax(590, 650, 690, 720), Rect.MinMax(0, 0, 1, 0.7f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheVisiblePartIsDrawnWithItsPartOfThePicture(Case c)
    {
        var tex = new Texture2D(8, 8, name: "picture");
        var (host, list) = RenderTests.Draw(() =>
        {
            var go = World.Box("Picture", World.Canvas(), c.Centre.X, c.Centre.Y, c.Size.X, c.Size.Y);
            go.transform.localScale = new Vector3(c.Scale, 1);
            go.AddComponent<Image>().sprite = new Sprite(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        });
        using (host)
        {
            // The texture object is made for this test alone, so comparing by reference finds just
            // this picture's commands.
            var draws = list.Commands.Where(d => d.Texture == tex).ToList();
            if (c.Shown is not { } shown)
            {
                Assert.Empty(draws);
                return;
            }
            var cmd = Assert.Single(draws);
            // Vertices are reached through the command's index range, since the list's buffers are
            // not divided by command.
            var verts = Enumerable.Range(cmd.IndexStart, cmd.IndexCount).Select(i => list.Vertices[list.Indices[i]]).ToList();
            AssertNear(shown, Bounds(verts.Select(v => v.Position)));
            // Each corner keeps the picture's point it showed before the crop.
            var left = verts.Where(v => MathF.Abs(v.Position.X - shown.xMin) < 0.01f).Select(v => v.UV.X).Distinct().Single();
            // The bounds of the UVs are the same mirrored or not, so this checks the direction: a
            // mirrored picture shows its highest U at the left.
            AssertNear(c.Scale.X < 0 ? c.Uv.xMax : c.Uv.xMin, left);
            AssertNear(c.Uv, Bounds(verts.Select(v => v.UV)));
        }
    }

    private static Rect Bounds(IEnumerable<Vector2> points)
    {
        var p = points.ToList();
        return Rect.MinMax(p.Min(v => v.X), p.Min(v => v.Y), p.Max(v => v.X), p.Max(v => v.Y));
    }

    private static void AssertNear(Rect want, Rect got)
    {
        AssertNear(want.xMin, got.xMin);
        AssertNear(want.yMin, got.yMin);
        AssertNear(want.xMax, got.xMax);
        AssertNear(want.yMax, got.yMax);
    }

    /// <summary>
    /// One tolerance serves screen units and texture coordinates alike.
    /// </summary>
    private static void AssertNear(float want, float got) => Assert.True(MathF.Abs(want - got) < 1e-3f, $"want {want}, got {got}");

    [Fact]
    public void ARotatedPictureIsDrawnWhole()
    {
        var tex = new Texture2D(8, 8, name: "turned");
        var (host, list) = RenderTests.Draw(() =>
        {
            // Centred on x = 0, about half of the picture lies outside the view, yet the full 0 to
            // 1 texture range must be drawn.
            var go = World.Box("Picture", World.Canvas(), 0, 100, 200, 100);
            go.transform.localEulerAngles = new Vector3(0, 0, 20);
            go.AddComponent<Image>().sprite = new Sprite(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        });
        using (host)
        {
            var cmd = list.Commands.Single(d => d.Texture == tex);
            var uvs = Enumerable.Range(cmd.IndexStart, cmd.IndexCount).Select(i => list.Vertices[list.Indices[i]].UV);
            AssertNear(new Rect(0, 0, 1, 1), Bounds(uvs));
        }
    }
}
