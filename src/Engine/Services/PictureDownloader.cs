using System.Net;
using System.Net.Http.Headers;

namespace Engine.Services;

/// <summary>Limits a downloaded picture must keep.</summary>
public sealed class PictureLimits
{
    /// <summary>Largest accepted file in bytes.</summary>
    public long MaxBytes { get; init; } = 8L * 1024 * 1024;
    /// <summary>Largest accepted width or height in pixels.</summary>
    public int MaxSide { get; init; } = 4096;
    /// <summary>How long one request may take, headers and body together.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);
    /// <summary>Redirects followed before the request counts as failed.</summary>
    public int MaxRedirects { get; init; } = 3;
}

/// <summary>
/// One picture request. It runs off the main loop; the main loop polls <see cref="IsDone"/> and then reads
/// the result, which never changes afterwards.
/// </summary>
public sealed class PictureDownload
{
    private volatile bool done;

    internal PictureDownload(string url) => Url = url;

    /// <summary>The address asked for.</summary>
    public string Url { get; }
    /// <summary>True once the request has ended either way.</summary>
    public bool IsDone => done;
    /// <summary>The file as downloaded, when it is an accepted picture.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>The decoded picture, when accepted.</summary>
    public Texture2D? Texture { get; private set; }
    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }
    /// <summary>True when asking again for the same address cannot help (refused address, not found, not a picture).</summary>
    public bool Permanent { get; private set; }
    /// <summary>The HTTP status of the last response, 0 without one.</summary>
    public int StatusCode { get; private set; }

    internal void Succeed(byte[] bytes, Texture2D texture)
    {
        Bytes = bytes;
        Texture = texture;
        done = true;
    }

    internal void Fail(string error, bool permanent, int status = 0)
    {
        Error = error;
        Permanent = permanent;
        StatusCode = status;
        done = true;
    }
}

/// <summary>
/// Downloads pictures over HTTPS (plain HTTP only from this machine) and accepts only PNG or JPEG files within
/// the limits that decode through the engine's picture decoder.
/// </summary>
public sealed class PictureDownloader : IDisposable
{
    private static PictureDownloader? current;
    private readonly HttpClient client;

    /// <summary>The downloader the game uses; tests may put one with other limits.</summary>
    public static PictureDownloader Current
    {
        get => current ??= new PictureDownloader(new PictureLimits());
        set => current = value;
    }

    /// <summary>The limits every picture is held to.</summary>
    public PictureLimits Limits { get; }

    /// <summary>Makes a downloader with its own connection pool.</summary>
    public PictureDownloader(PictureLimits limits)
    {
        Limits = limits;
        // Redirects are followed by hand, so every hop passes the address check.
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None };
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("HiddenRoute", "1.0"));
    }

    /// <summary>Whether an address may be fetched: https anywhere, http only on the loopback interface.</summary>
    public static bool IsAllowedAddress(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u))
        {
            reason = "not an absolute address";
            return false;
        }
        if (u.UserInfo.Length > 0)
        {
            reason = "an address with a user name is not fetched";
            return false;
        }
        var loopback = u.IsLoopback;
        if (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && loopback))
        {
            uri = u;
            reason = "";
            return true;
        }
        reason = u.Scheme == Uri.UriSchemeHttp ? "plain http is fetched only from this machine" : "scheme " + u.Scheme + " is not fetched";
        return false;
    }

    /// <summary>Starts a request; the answer is read from the returned object once it is done.</summary>
    public PictureDownload Get(string url)
    {
        var op = new PictureDownload(url);
        if (!IsAllowedAddress(url, out var uri, out var reason))
        {
            op.Fail("Refused address " + url + ": " + reason, permanent: true);
            return op;
        }
        _ = Task.Run(() => RunAsync(op, uri!));
        return op;
    }

    private async Task RunAsync(PictureDownload op, Uri uri)
    {
        using var cts = new CancellationTokenSource(Limits.Timeout);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= Limits.MaxRedirects)
                    {
                        op.Fail("Too many redirects for " + op.Url, permanent: true, status);
                        return;
                    }
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!IsAllowedAddress(next.AbsoluteUri, out var allowed, out var why))
                    {
                        op.Fail("Refused redirect to " + next + ": " + why, permanent: true, status);
                        return;
                    }
                    uri = allowed!;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    // Not found and other client errors stay so; server trouble and throttling may pass.
                    var permanent = status is >= 400 and < 500 && status is not (408 or 429);
                    op.Fail("HTTP/1.1 " + status + " " + response.ReasonPhrase, permanent, status);
                    return;
                }
                var type = response.Content.Headers.ContentType?.MediaType;
                if (type is not null && type.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
                {
                    op.Fail("Not a picture: " + type, permanent: true, status);
                    return;
                }
                if (response.Content.Headers.ContentLength is long declared && declared > Limits.MaxBytes)
                {
                    op.Fail("Picture of " + declared + " bytes is larger than " + Limits.MaxBytes, permanent: true, status);
                    return;
                }
                var bytes = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
                if (bytes is null)
                {
                    op.Fail("Picture is larger than " + Limits.MaxBytes + " bytes", permanent: true, status);
                    return;
                }
                if (response.Content.Headers.ContentLength is long expected && expected != bytes.Length)
                {
                    op.Fail("Picture ended after " + bytes.Length + " of " + expected + " bytes", permanent: false, status);
                    return;
                }
                var check = PictureCheck.Decode(bytes, Path.GetFileNameWithoutExtension(uri.AbsolutePath), Limits.MaxSide);
                if (check.Texture is null) op.Fail(check.Error!, permanent: true, status);
                else op.Succeed(bytes, check.Texture);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            op.Fail("Request timed out after " + Limits.Timeout.TotalSeconds + " s", permanent: false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            op.Fail("Network error: " + e.Message, permanent: false);
        }
        catch (Exception e)
        {
            op.Fail("Download failed: " + e.Message, permanent: false);
        }
    }

    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > Limits.MaxBytes) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>Closes the connections.</summary>
    public void Dispose() => client.Dispose();
}

/// <summary>What a picture check found: the picture, or why the bytes were refused.</summary>
public readonly record struct PictureCheckResult(Texture2D? Texture, string? Error);

/// <summary>Accepts bytes as a picture only when they are PNG or JPEG of a bounded size that decodes.</summary>
public static class PictureCheck
{
    /// <summary>Decodes the bytes after reading the size from the header, so an oversized picture is refused before it is unpacked.</summary>
    public static PictureCheckResult Decode(byte[] bytes, string name, int maxSide)
    {
        var format = PictureHeader.Read(bytes, out var width, out var height);
        if (format == PictureFormat.Unknown) return new(null, "Not a PNG or JPEG picture");
        if (width <= 0 || height <= 0) return new(null, "Picture has no size");
        if (width > maxSide || height > maxSide) return new(null, $"Picture of {width}x{height} is larger than {maxSide}x{maxSide}");
        try
        {
            var texture = Png.Decode(bytes, name);
            if (texture.width != width || texture.height != height) return new(null, "Picture size does not match its header");
            return new(texture, null);
        }
        catch (Exception e)
        {
            // Bytes from outside: whatever the decoder throws, they are not an accepted picture.
            return new(null, "Picture does not decode: " + e.Message);
        }
    }
}

/// <summary>Picture file formats told apart by their first bytes.</summary>
public enum PictureFormat { Unknown, Png, Jpeg }

/// <summary>Reads a picture's format and size from its header without unpacking it.</summary>
public static class PictureHeader
{
    private static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The format and, when the header holds it, the size in pixels (0 when not found).</summary>
    public static PictureFormat Read(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature))
        {
            // The first chunk of a PNG file is its header: width and height, big-endian.
            if (data.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                width = BigEndian(data, 16);
                height = BigEndian(data, 20);
            }
            return PictureFormat.Png;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            ReadJpegSize(data, out width, out height);
            return PictureFormat.Jpeg;
        }
        return PictureFormat.Unknown;
    }

    private static void ReadJpegSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) return;
            var marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
            var length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2) return;
            // Start-of-frame markers carry the size; 0xC4, 0xC8 and 0xCC are not frames.
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (i + 9 > d.Length) return;
                height = (d[i + 5] << 8) | d[i + 6];
                width = (d[i + 7] << 8) | d[i + 8];
                return;
            }
            i += 2 + length;
        }
    }

    private static int BigEndian(ReadOnlySpan<byte> d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];
}
