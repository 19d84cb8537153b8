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

/// <summary>Accepts bytes as a picture only when they are a whole PNG or JPEG of a bounded size that decodes.</summary>
public static class PictureCheck
{
    /// <summary>Checks the structure and the size from the header first, so an oversized picture is refused before it is unpacked.</summary>
    public static PictureCheckResult Decode(byte[] bytes, string name, int maxSide)
    {
        if (Pictures.Kind(bytes) is null) return new(null, "Not a PNG or JPEG picture");
        try
        {
            var (width, height) = Pictures.Check(bytes);
            if (width > maxSide || height > maxSide) return new(null, $"Picture of {width}x{height} is larger than {maxSide}x{maxSide}");
            return new(Pictures.Decode(bytes, name), null);
        }
        catch (InvalidDataException e)
        {
            return new(null, "Picture does not decode: " + e.Message);
        }
    }
}
