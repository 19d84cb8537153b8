/*
 * Follows a texture's pixel data through decoding, release and re-reading, using real PNG files in
 * a temporary directory. The constructor writes the files, each test loads them through Resources
 * under a HeadlessHost rooted there, and Dispose removes the directory. State checks are ordered
 * with care, because reading Pixels itself decodes: HasPixels or DecodingAhead has to be looked at
 * before the read that would change it. Failures surface in the host's log and not as exceptions,
 * so the tests search that log.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

/// <summary>Pictures decoded when first read, dropped once drawn and read again on demand; alpha masks for hit tests; a left scene's pictures freed.</summary>
public sealed class PictureMemoryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and may overwrite or delete files without disturbing another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "picture-memory-" + Guid.NewGuid().ToString("N"));

    // 4x2, bottom row first: the left half opaque red, the right half clear.
    private static readonly byte[] Half = MakeHalf();

    private static byte[] MakeHalf()
    {
        // Four bytes per pixel, 32 in all, starting at zero. The loops fill only columns 0 and 1,
        // which leaves the right half fully clear.
        var px = new byte[4 * 2 * 4];
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++)
            {
                // For x = 1, y = 1 this is (1 * 4 + 1) * 4 = 20, the red byte, with alpha at 23.
                var i = (y * 4 + x) * 4;
                px[i] = 255;
                px[i + 3] = 255;
            }
        return px;
    }

    public PictureMemoryTests()
    {
        // The folders below root have to match the resource paths the tests load, such as
        // Images/Garden/half.
        Directory.CreateDirectory(Path.Combine(root, "Images", "Garden"));
        foreach (var name in new[] { "half", "kept", "left" })
            System.IO.File.WriteAllBytes(File(name), PngWriter.EncodeRgba(Half, 4, 2, bottomRowFirst: true));
    }

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why that type is written out in
    /// full elsewhere.
    /// </summary>
    private string File(string name) => Path.Combine(root, "Images", "Garden", name + ".png");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void APictureFromAFileIsDecodedWhenFirstReadDropsItsPixelsAndReadsThemAgainUnchanged()
    {
        using var host = new HeadlessHost(root);
        var tex = Resources.Load<Texture2D>("Images/Garden/half")!;
        Assert.Equal("Images/Garden", tex.Group);
        Assert.Equal((4, 2), (tex.width, tex.height));
        // Comes after the size check and before the first read of Pixels, showing that the size is
        // known without decoding the picture.
        Assert.False(tex.HasPixels);
        Assert.Equal(Half, tex.Pixels.ToArray());
        // The answer tells whether the pixels could be dropped; it is true here because the
        // unchanged file can supply them again.
        Assert.True(tex.ReleasePixels());
        Assert.False(tex.HasPixels);
        Assert.Equal(Half, tex.Pixels.ToArray());
        Assert.True(tex.HasPixels);
    }

    [Fact]
    public void PicturesThatCannotBeReadAgainKeepTheirPixels()
    {
        using var host = new HeadlessHost(root);
        // Made in memory with no file behind it, so releasing its pixels would lose them.
        var made = new Texture2D(2, 2, name: "made");
        Assert.False(made.ReleasePixels());
        var painted = Resources.Load<Texture2D>("Images/Garden/half")!;
        // The painted pixel exists in memory alone. A re-read would bring back the clear pixel
        // from the file, so release has to refuse.
        painted.SetPixel(3, 0, Color.green);
        Assert.False(painted.ReleasePixels());
        Assert.Equal(Color.green, painted.GetPixel(3, 0));
        var applied = Resources.Load<Texture2D>("Images/Garden/kept")!;
        Assert.Equal(Color.red, applied.GetPixel(0, 0));
        // No pixel was changed here; calling Apply is enough to make the picture keep its pixels.
        applied.Apply();
        Assert.False(applied.ReleasePixels());
        Assert.True(made.HasPixels && painted.HasPixels && applied.HasPixels);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HitTestsReadTheAlphaOfAReleasedPictureWithoutItsPixels(bool maskedBeforeRelease)
    {
        using var host = new HeadlessHost(root);
        var tex = Resources.Load<Texture2D>("Images/Garden/half")!;
        // With true the mask is asked for before the release; with false, the first Alpha call has
        // to obtain it afterwards.
        tex.KeepAlpha = maskedBeforeRelease;
        tex.ReleasePixels();
        // Columns 0 and 1 are opaque and column 2 is clear. The point (9, 9) is outside the 4x2
        // picture and answers 0 instead of throwing.
        Assert.Equal(new byte[] { 255, 255, 0, 0 }, new[] { tex.Alpha(0, 0), tex.Alpha(1, 1), tex.Alpha(2, 0), tex.Alpha(9, 9) });
        Assert.False(tex.HasPixels);
        // Holds for the false case as well: asking for an alpha value turns the mask on.
        Assert.True(tex.KeepAlpha);
        // The point falls in the opaque left half, and the alpha byte 255 comes back as 1.
        Assert.Equal(1f, new Sprite(tex, new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f)).AlphaAt(0.1f, 0.5f));
    }

    public static TheoryData<string, Action<string>, bool, string> FileTroubles()
    {
        var data = new TheoryData<string, Action<string>, bool, string>();
        // Three kinds of trouble, each met on a first read and on a read after release, give six
        // cases.
        foreach (var released in new[] { false, true })
        {
            data.Add("gone", System.IO.File.Delete, released, "the file is gone");
            // A valid PNG, so it is refused for its size alone: 3x3 no longer agrees with the 4x2
            // taken at load.
            data.Add("another size", f => System.IO.File.WriteAllBytes(f, PngWriter.EncodeRgba(new byte[3 * 3 * 4], 3, 3)), released, "changed from 4x2 to 3x3");
            // Begins like a PNG signature and then breaks off. The expected text is just "error:
            // ", leaving the decoder's wording open.
            data.Add("corrupt", f => System.IO.File.WriteAllBytes(f, new byte[] { 137, 80, 78, 71, 1, 2, 3 }), released, "error: ");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FileTroubles))]
    public void AFileThatChangedBeforeItsPictureWasReadLeavesItClearWithTheHouseLine(string trouble, Action<string> change, bool readAndReleased, string said)
    {
        using var host = new HeadlessHost(root);
        var tex = Resources.Load<Texture2D>("Images/Garden/half")!;
        // Decides which path meets the altered file: the very first decode, or the re-read after a
        // release.
        if (readAndReleased)
        {
            _ = tex.Pixels;
            tex.ReleasePixels();
        }
        change(File("half"));
        // The read must not throw; it gives zeroed pixels, and the reason goes to the log.
        Assert.True(tex.Pixels.ToArray().All(b => b == 0), trouble);
        Assert.Equal(0, tex.Alpha(0, 0));
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Error && l.message.StartsWith("In: " + File("half") + " error: ") && l.message.Contains(said));
    }

    [Fact]
    public void ImagesThatHitTestsReadByAlphaAreMarkedWhenDrawn()
    {
        var tex = new[] { new Texture2D(2, 2, name: "alpha"), new Texture2D(2, 2, name: "masked"), new Texture2D(2, 2, name: "plain"), new Texture2D(2, 2, name: "untapped") };
        RenderTests.Draw(() =>
        {
            var canvas = World.Canvas();
            Image Add(int i)
            {
                // Boxes 40 wide placed 60 apart do not overlap.
                var img = World.Box(tex[i].name, canvas, 50 + 60 * i, 50, 40, 40).AddComponent<Image>();
                img.sprite = new Sprite(tex[i], new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
                return img;
            }
            Add(0).alphaHitTestMinimumThreshold = 0.5f;
            // A raycast filter on the same object marks the picture even with no alpha threshold
            // set.
            Add(1).gameObject.AddComponent<TestMask>();
            Add(2);
            var untapped = Add(3);
            untapped.alphaHitTestMinimumThreshold = 0.5f;
            // With raycastTarget off no hit test needs the alpha, so the threshold alone must not
            // mark the picture.
            untapped.raycastTarget = false;
        });
        Assert.Equal(new[] { true, true, false, false }, tex.Select(t => t.KeepAlpha));
    }

    /// <summary>
    /// Accepts any point; its presence beside the Image is what the test needs.
    /// </summary>
    private sealed class TestMask : Component, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => true;
    }

    [Fact]
    public void LeavingASceneFreesThePicturesNoLiveObjectShows()
    {
        System.IO.File.Copy(File("half"), File("shared"));
        using var host = new HeadlessHost(root);
        Texture2D? left = null, kept = null, shared = null;
        IReadOnlySet<Texture2D>? told = null;
        // Subscribed before any scene loads. The set passed on holds the pictures still in use,
        // not the freed ones, as the checks on told below show.
        host.Runtime.PicturesReleased += set => told = set;
        host.Runtime.Scenes.SetBuildList(new[]
        {
            new SceneEntry("First", _ =>
            {
                var canvas = World.Canvas();
                var shown = World.Box("Left", canvas, 100, 100, 50, 50).AddComponent<Image>();
                shown.sprite = Resources.Load<Sprite>("Images/Garden/left");
                left = shown.sprite!.texture;
                // A separate canvas, made persistent, carries Kept into the second scene while the
                // first canvas goes away.
                var stays = World.Canvas("Stays");
                EngineObject.DontDestroyOnLoad(stays);
                var img = World.Box("Kept", stays, 100, 100, 50, 50).AddComponent<Image>();
                img.sprite = Resources.Load<Sprite>("Images/Garden/kept");
                kept = img.sprite!.texture;
                var both = World.Box("Shared", canvas, 200, 100, 50, 50).AddComponent<Image>();
                both.sprite = Resources.Load<Sprite>("Images/Garden/shared");
                shared = both.sprite!.texture;
            }),
            new SceneEntry("Second", _ => World.Box("Shared", World.Canvas(), 200, 100, 50, 50).AddComponent<Image>().sprite = Resources.Load<Sprite>("Images/Garden/shared")),
        });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        // As the window's host does when it uploads them.
        foreach (var t in new[] { left!, kept!, shared! }) _ = t.Pixels;
        // All three pictures have just been decoded. Without that, left would have no pixels to
        // begin with and the check after the change would prove nothing.
        host.Runtime.Scenes.LoadNow(1);
        host.Step();
        Assert.False(left!.HasPixels);
        Assert.True(kept!.HasPixels);
        // Its first Image is gone, but the second scene shows the same resource, so the picture
        // must stay decoded.
        Assert.True(shared!.HasPixels);
        Assert.Contains(shared, told!);
        Assert.NotNull(told);
        Assert.Contains(kept, told!);
        Assert.DoesNotContain(left, told!);
        // The freed picture is 4 * 2 * 4 = 32 bytes, which rounds to 0.0 MB.
        Assert.Contains(host.Runtime.Log.Recent, l => l.message == "Left First's pictures released: 0.0 MB of decoded pixels");
        // Shown again, the picture reads its file anew.
        Assert.Equal(Half, left.Pixels.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APictureDecodedAheadReadsTheSamePixelsAndAFailureIsReportedWhenRead(bool corrupt)
    {
        using var host = new HeadlessHost(root);
        var tex = Resources.Load<Texture2D>("Images/Garden/half")!;
        // Spoiled after loading, so the size is already known and the failure belongs to the
        // decoding.
        if (corrupt) System.IO.File.WriteAllBytes(File("half"), new byte[] { 137, 80, 78, 71, 1, 2, 3 });
        tex.DecodeAhead();
        // Stays true until Pixels is read, whether or not the work has finished by then.
        Assert.True(tex.DecodingAhead);
        Assert.Equal(corrupt ? new byte[Half.Length] : Half, tex.Pixels.ToArray());
        Assert.False(tex.DecodingAhead);
        // Checked after the read, which is when a failure reaches the log; a good picture must log
        // no such error.
        Assert.Equal(corrupt, host.Runtime.Log.Recent.Any(l => l.type == LogType.Error && l.message.StartsWith("In: " + File("half") + " error: ")));
    }

    [Fact]
    public void ADrawingHostStartsDecodingOnlyThePicturesABuiltSceneShows()
    {
        using var host = new HeadlessHost(root);
        // Set before the scene loads, because decoding ahead starts as part of that load.
        host.Runtime.DecodePicturesAhead = true;
        Texture2D? shown = null, hidden = null, off = null;
        host.Runtime.Scenes.SetBuildList(new[]
        {
            new SceneEntry("First", _ =>
            {
                var canvas = World.Canvas();
                Texture2D Add(string name, int x)
                {
                    var img = World.Box(name, canvas, x, 100, 50, 50).AddComponent<Image>();
                    img.sprite = Resources.Load<Sprite>("Images/Garden/" + name);
                    return img.sprite!.texture;
                }
                shown = Add("half", 100);
                hidden = Add("kept", 200);
                // Switched off after its sprite was assigned, so the picture is loaded but not
                // shown. The next picture covers the other way of hiding, a disabled Image on an
                // active object.
                GameObject.Find("kept")!.SetActive(false);
                off = Add("left", 300);
                GameObject.Find("left")!.GetComponent<Image>()!.enabled = false;
            }),
        });
        host.Runtime.Scenes.LoadNow(0);
        // No step comes between the load and this check, so LoadNow itself must have started the
        // decoding.
        Assert.Equal(new[] { true, false, false }, new[] { shown!, hidden!, off! }.Select(t => t.DecodingAhead));
        Assert.Equal(Half, shown!.Pixels.ToArray());
    }
}
