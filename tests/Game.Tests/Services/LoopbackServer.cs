using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Services;

/// <summary>What the loopback server answers for one path.</summary>
public sealed record Reply(int Status, string ContentType, byte[] Body)
{
    /// <summary>Milliseconds to wait before answering.</summary>
    public int DelayMs { get; init; }
    /// <summary>Bytes of the body actually sent (the header still announces the whole body); -1 sends all.</summary>
    public int SendOnly { get; init; } = -1;
    /// <summary>Extra header lines ("Location: ...").</summary>
    public string[] Headers { get; init; } = Array.Empty<string>();

    public static Reply Ok(byte[] body, string type) => new(200, type, body);
    public static Reply Code(int status) => new(status, "text/plain", Encoding.ASCII.GetBytes("status " + status));
    public static Reply Html() => new(200, "text/html", Encoding.UTF8.GetBytes("<html><body>Not here</body></html>"));
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 answering scripted replies by path, one connection at a time per request.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Reply> replies = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The full address of a path on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Sets (or replaces) the reply for a path.</summary>
    public void Set(string path, Reply reply) => replies["/" + path.TrimStart('/')] = reply;

    /// <summary>How many requests reached a path.</summary>
    public int Hits(string path) => hits.TryGetValue("/" + path.TrimStart('/'), out var n) ? n : 0;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            if (path is null) return;
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            var reply = replies.TryGetValue(path, out var r) ? r : Reply.Code(404);
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, stop.Token);
            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(Reason(reply.Status)).Append("\r\n");
            head.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
            head.Append("Content-Length: ").Append(reply.Body.Length).Append("\r\n");
            head.Append("Connection: close\r\n");
            foreach (var h in reply.Headers) head.Append(h).Append("\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            var count = reply.SendOnly >= 0 ? Math.Min(reply.SendOnly, reply.Body.Length) : reply.Body.Length;
            await stream.WriteAsync(reply.Body.AsMemory(0, count));
            await stream.FlushAsync();
        }
        catch (Exception) { }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(total));
            if (n == 0) return null;
            total += n;
            var text = Encoding.ASCII.GetString(buffer, 0, total);
            if (!text.Contains("\r\n\r\n")) continue;
            var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return first.Length >= 2 ? first[1] : null;
        }
        return null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable",
        _ => "Status"
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
