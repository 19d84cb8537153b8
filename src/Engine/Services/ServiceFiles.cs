using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// The consent state and the notification schedule, read and written with the JSON reader and writer
/// directly. The serializer's first use over the engine's own types is compiled while the game runs: tens of
/// milliseconds on the way to the first frame. The files are the same as the serializer's.
/// </summary>
internal static class ServiceFiles
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>The schedule as an indented array of objects, fields in declaration order.</summary>
    public static string WriteSchedule(IEnumerable<ScheduledNotification> schedule)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartArray();
            foreach (var n in schedule)
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(n.Id), n.Id);
                w.WriteString(nameof(n.ChannelId), n.ChannelId);
                w.WriteString(nameof(n.Title), n.Title);
                w.WriteString(nameof(n.Text), n.Text);
                w.WriteString(nameof(n.FireTime), n.FireTime);
                w.WriteString(nameof(n.SmallIcon), n.SmallIcon);
                w.WriteString(nameof(n.LargeIcon), n.LargeIcon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a schedule (null reads as none); a text that is not an array of such objects throws JsonException.</summary>
    public static List<ScheduledNotification> ReadSchedule(string text)
    {
        using var doc = DataText.ParseJson(Encoding.UTF8.GetBytes(text));
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return new();
        if (root.ValueKind != JsonValueKind.Array) throw new JsonException("the schedule is not an array");
        var list = new List<ScheduledNotification>();
        foreach (var e in root.EnumerateArray())
        {
            // A null entry would have no id to keep it by.
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException("a schedule entry is not an object");
            int id = 0;
            string? channel = null, title = null, body = null, small = null, large = null;
            var fires = default(DateTime);
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "Id": id = Int(p.Value); break;
                    case "ChannelId": channel = Str(p.Value); break;
                    case "Title": title = Str(p.Value); break;
                    case "Text": body = Str(p.Value); break;
                    case "FireTime": fires = Time(p.Value); break;
                    case "SmallIcon": small = Str(p.Value); break;
                    case "LargeIcon": large = Str(p.Value); break;
                }
            list.Add(new ScheduledNotification(id, channel!, title!, body!, fires, small, large));
        }
        return list;
    }

    /// <summary>The consent state file: one object {"status": name}.</summary>
    public static string WriteStatus(string status)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("status", status);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The "status" of a consent state file, or null; throws JsonException when it is not an object of texts.</summary>
    public static string? ReadStatus(string text)
    {
        using var doc = DataText.ParseJson(Encoding.UTF8.GetBytes(text));
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the consent state is not an object");
        string? status = null;
        foreach (var p in root.EnumerateObject())
        {
            var value = Str(p.Value);
            if (p.Name == "status") status = value;
        }
        return status;
    }

    private static int Int(JsonElement v)
        => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new JsonException("not a whole number");

    private static string? Str(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException("not a text"),
    };

    private static DateTime Time(JsonElement v)
        => v.ValueKind == JsonValueKind.String && v.TryGetDateTime(out var t) ? t : throw new JsonException("not a time");
}
