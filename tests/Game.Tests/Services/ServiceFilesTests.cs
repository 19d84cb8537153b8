/*
 * Holds the saved notification schedule and the saved consent state to their JSON formats, both
 * when the services write them and when they read good, odd or broken text. Schedule tests go
 * through NotificationService and its static ReadSchedule, consent tests through an AdsSdk built
 * on a file path. Each test case runs on its own instance and so in its own temporary folder, made
 * in the constructor and removed by Dispose.
 */
using System.Text.Json;
using Engine.Services;

namespace Game.Tests.Services;

/// <summary>The consent state and the notification schedule keep the files the JSON serializer wrote, and damaged ones read as empty.</summary>
public class ServiceFilesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "svcfiles-" + Guid.NewGuid().ToString("N"));

    public ServiceFilesTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so the folder may
        // be left behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string Schedule => Path.Combine(folder, NotificationService.FileName);

    [Fact]
    public void TheScheduleFileIsTheSerializersAndReadsBack()
    {
        var service = new NotificationService(Schedule) { Clock = () => new DateTime(2026, 1, 1) };
        foreach (var id in new[] { "reminder", "other" })
            service.RegisterNotificationChannel(new NotificationChannel(id, id, "", "Main", Importance.Default, false, false, false, false));
        // The three entries cover what a writer can get wrong: quotes, markup and non-Latin
        // letters that the serializer escapes, control characters, an empty text, null and omitted
        // icons, and times of all three kinds, one with milliseconds and one with 7 extra ticks.
        service.SendNotification("Hidden Route", "Come back \"soon\" \u2014 <b>&</b> \u0412\u0435\u0440\u043d\u0438\u0441\u044c", new DateTime(2026, 3, 1, 9, 0, 0), "reminder");
        service.SendNotification("Utc", "line\nbreak\ttab", new DateTime(2026, 3, 2, 9, 0, 0, 123, DateTimeKind.Utc), "reminder", "icon_small", "icon_large");
        service.SendNotification("Local", "", new DateTime(2026, 3, 3, 9, 30, 15, DateTimeKind.Local).AddTicks(7), "other", smallIcon: null, largeIcon: "big");
        var written = File.ReadAllText(Schedule);
        var list = NotificationService.ReadSchedule(Schedule);
        Assert.Equal(JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }), written);
        Assert.Equal(JsonSerializer.Deserialize<List<ScheduledNotification>>(written), list);
        Assert.Equal(3, list.Count);
        Assert.Equal(new[] { null, "icon_small", null }, list.Select(n => n.SmallIcon));
        // Needs its own check, since DateTime equality compares ticks and ignores the kind, so the
        // list comparison above would not notice a lost UTC mark.
        Assert.Equal(DateTimeKind.Utc, list[1].FireTime.Kind);
        Assert.Equal(list, new NotificationService(Schedule) { Clock = () => new DateTime(2026, 1, 1) }.Scheduled);
    }

    /// <summary>
    /// Wrong types, trailing commas and comments make the whole file read as empty. Unknown
    /// properties, missing ones and a null ChannelId do not, so the last two cases keep their
    /// entries.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("null", 0)]
    [InlineData("", 0)]
    [InlineData("[null]", 0)]
    [InlineData("[1]", 0)]
    [InlineData("{}", 0)]
    [InlineData("[{\"Id\": \"7\"}]", 0)]
    [InlineData("[{\"Id\": 1.5}]", 0)]
    [InlineData("[{\"Id\": 1, \"FireTime\": \"yesterday\"}]", 0)]
    [InlineData("[{\"Id\": 1, \"Title\": 3}]", 0)]
    [InlineData("[{\"Id\": 1,}]", 0)]
    [InlineData("[{\"Id\": 1} // note\n]", 0)]
    [InlineData("[{\"Id\": 4, \"id\": 9, \"Extra\": [1, {}], \"FireTime\": \"2030-01-02T03:04:05\"}]", 1)]
    [InlineData("[{\"Id\": 4, \"ChannelId\": null}, {\"Id\": 5}]", 2)]
    public void ADamagedScheduleReadsAsNone(string text, int entries)
    {
        File.WriteAllText(Schedule, text);
        var list = NotificationService.ReadSchedule(Schedule);
        Assert.Equal(entries, list.Count);
        // The service starts on any file (a null entry used to stop it), keeping what could be read.
        Assert.Equal(list.Count(n => n.FireTime > DateTime.MinValue), new NotificationService(Schedule) { Clock = () => DateTime.MinValue }.Scheduled.Count);
    }

    [Fact]
    public void AReadEntryKeepsEveryField()
    {
        // Property names are case-sensitive: "id" is an unknown extra and must not overwrite the 4
        // in "Id".
        File.WriteAllText(Schedule, "[{\"Id\": 4, \"id\": 9, \"ChannelId\": \"c\", \"Title\": \"t\", \"Text\": \"x\", \"FireTime\": \"2030-01-02T03:04:05\", \"SmallIcon\": null, \"LargeIcon\": \"l\"}]");
        Assert.Equal(new ScheduledNotification(4, "c", "t", "x", new DateTime(2030, 1, 2, 3, 4, 5), null, "l"), Assert.Single(NotificationService.ReadSchedule(Schedule)));
    }

    /// <summary>
    /// The last of two "status" values wins, and another string property does no harm. A number
    /// among the values, a differently cased name, an unknown status or cut-off text gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"Obtained\"}", ConsentStatus.Obtained)]
    [InlineData("{\"status\": \"NotRequired\", \"other\": \"x\"}", ConsentStatus.NotRequired)]
    [InlineData("{\"status\":\"Required\",\"status\":\"Obtained\"}", ConsentStatus.Obtained)]
    [InlineData("{\"status\":\"Sometimes\"}", ConsentStatus.Unknown)]
    [InlineData("{\"status\":null}", ConsentStatus.Unknown)]
    [InlineData("{\"status\":\"Obtained\",\"n\":1}", ConsentStatus.Unknown)]
    [InlineData("{\"Status\":\"Obtained\"}", ConsentStatus.Unknown)]
    [InlineData("[\"Obtained\"]", ConsentStatus.Unknown)]
    [InlineData("null", ConsentStatus.Unknown)]
    [InlineData("{\"status\":\"Obtained\"", ConsentStatus.Unknown)]
    [InlineData("", ConsentStatus.Unknown)]
    public void TheConsentStateIsReadFromItsFile(string text, ConsentStatus expected)
    {
        var file = Path.Combine(folder, AdsSdk.ConsentFileName);
        File.WriteAllText(file, text);
        Assert.Equal(expected, new AdsSdk(file).Consent.Status);
    }

    [Fact]
    public void TheConsentStateFileIsTheSerializers()
    {
        var file = Path.Combine(folder, AdsSdk.ConsentFileName);
        // No file exists yet, so the one read below was written by Reset itself.
        new AdsSdk(file).Consent.Reset();
        Assert.Equal(JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = "Unknown" }), File.ReadAllText(file));
        Assert.Equal(ConsentStatus.Unknown, new AdsSdk(file).Consent.Status);
    }
}
