using System.Text;
using Engine;
using Engine.Services;

namespace Game.Tests.Services;

public class PictureDownloaderTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly PictureDownloader downloader = new(new PictureLimits { Timeout = TimeSpan.FromSeconds(2), MaxBytes = 64 * 1024, MaxSide = 512 });

    public void Dispose()
    {
        downloader.Dispose();
        server.Dispose();
    }

    private PictureDownload Fetch(string path)
    {
        var op = downloader.Get(server.Url(path));
        Assert.True(SpinWait.SpinUntil(() => op.IsDone, TimeSpan.FromSeconds(10)), "the request never ended");
        return op;
    }

    [Theory]
    [InlineData("https://cdn.example.org/pics/a.png", true)]
    [InlineData("http://127.0.0.1:8080/a.png", true)]
    [InlineData("http://localhost/a.png", true)]
    [InlineData("http://[::1]/a.png", true)]
    [InlineData("http://cdn.example.org/a.png", false)]
    [InlineData("ftp://cdn.example.org/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("pics/a.png", false)]
    [InlineData("", false)]
    [InlineData("https://user:secret@cdn.example.org/a.png", false)]
    [InlineData("http://127.0.0.1.evil.example/a.png", false)]
    public void OnlyHttpsOrLoopbackHttpIsFetched(string url, bool allowed)
    {
        Assert.Equal(allowed, PictureDownloader.IsAllowedAddress(url, out _, out var reason));
        if (!allowed) Assert.NotEmpty(reason);
    }

    [Fact]
    public void AnAcceptedPngDecodesWithItsBytesKept()
    {
        var png = Pictures.Png(8, 6);
        server.Set("a.png", Reply.Ok(png, "image/png"));
        var op = Fetch("a.png");
        Assert.Null(op.Error);
        Assert.Equal(png, op.Bytes);
        Assert.Equal((8, 6), (op.Texture!.width, op.Texture.height));
    }

    public static IEnumerable<object[]> Refusals() => new[]
    {
        // path, reply, permanent, what the error says
        new object[] { "missing.png", Reply.Code(404), true, "404" },
        new object[] { "broken.png", Reply.Code(500), false, "500" },
        new object[] { "busy.png", Reply.Code(503), false, "503" },
        new object[] { "page.png", Reply.Html(), true, "Not a picture" },
        new object[] { "text.png", Reply.Ok(Encoding.ASCII.GetBytes("GIF89a not really"), "image/png"), true, "Not a PNG or JPEG" },
        new object[] { "cut.png", Reply.Ok(Pictures.Png(40, 40), "image/png") with { SendOnly = 60 }, false, "" },
        new object[] { "huge.png", Reply.Ok(Pictures.Large(600), "image/png"), true, "larger than 512x512" },
        new object[] { "heavy.png", Reply.Ok(new byte[200 * 1024], "image/png"), true, "larger than" },
        new object[] { "slow.png", Reply.Ok(Pictures.Png(), "image/png") with { DelayMs = 4000 }, false, "timed out" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void FailuresSayWhetherAskingAgainCanHelp(string path, Reply reply, bool permanent, string says)
    {
        server.Set(path, reply);
        var op = Fetch(path);
        Assert.Null(op.Texture);
        Assert.Null(op.Bytes);
        Assert.NotNull(op.Error);
        Assert.Contains(says, op.Error);
        Assert.Equal(permanent, op.Permanent);
    }

    [Fact]
    public void ATruncatedPictureWithAnHonestLengthDoesNotDecode()
    {
        var png = Pictures.Png(40, 40);
        server.Set("half.png", Reply.Ok(png[..(png.Length / 2)], "image/png"));
        var op = Fetch("half.png");
        Assert.Null(op.Texture);
        Assert.True(op.Permanent);
        Assert.Contains("does not decode", op.Error);
    }

    [Fact]
    public void RedirectsAreFollowedOnlyToAllowedAddresses()
    {
        server.Set("final.png", Reply.Ok(Pictures.Png(), "image/png"));
        server.Set("moved.png", Reply.Code(302) with { Headers = new[] { "Location: /final.png" } });
        server.Set("away.png", Reply.Code(302) with { Headers = new[] { "Location: http://cdn.example.org/a.png" } });
        Assert.NotNull(Fetch("moved.png").Texture);
        var away = Fetch("away.png");
        Assert.True(away.Permanent);
        Assert.Contains("Refused redirect", away.Error);
    }

    [Fact]
    public void ARefusedAddressAnswersAtOnceWithoutARequest()
    {
        var op = downloader.Get("http://cdn.example.org/a.png");
        Assert.True(op.IsDone);
        Assert.True(op.Permanent);
        Assert.StartsWith("Refused address", op.Error);
    }

    [Fact]
    public void AnAcceptedJpegDecodes()
    {
        server.Set("b.jpg", Reply.Ok(Pictures.Jpeg(16, 12), "image/jpeg"));
        var op = Fetch("b.jpg");
        Assert.Null(op.Error);
        Assert.Equal((16, 12), (op.Texture!.width, op.Texture.height));
    }

    [Fact]
    public void ACutJpegIsRefused()
    {
        var jpeg = Pictures.Jpeg(16, 12);
        server.Set("cut.jpg", Reply.Ok(jpeg[..(jpeg.Length - 20)], "image/jpeg"));
        var op = Fetch("cut.jpg");
        Assert.True(op.Permanent);
        Assert.Contains("does not decode", op.Error);
    }
}
