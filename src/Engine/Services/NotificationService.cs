using System.Text.Json;

namespace Engine.Services;

/// <summary>Where a request for the permission to post notifications stands.</summary>
public enum PermissionStatus { NotRequested, Allowed, Denied, DeniedDontAskAgain, RequestPending, NotificationsBlockedForApp }

/// <summary>Whether a notification sent earlier is still waiting for its time.</summary>
public enum NotificationStatus { Unknown, Scheduled, Delivered }

/// <summary>How much a notification interrupts.</summary>
public enum Importance { None, Low, Default, High }

/// <summary>A group of notification channels.</summary>
public sealed record NotificationChannelGroup(string Id, string Name, string Description);

/// <summary>A notification channel with its behaviour.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, string Group, Importance Importance,
    bool CanBypassDnd, bool CanShowBadge, bool EnableLights, bool EnableVibration);

/// <summary>One notification as sent: what it says, on which channel and when it fires.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, string? SmallIcon, string? LargeIcon);

/// <summary>A permission request whose status the caller polls.</summary>
public sealed class PermissionRequest
{
    private readonly NotificationService service;
    private readonly double answerAt;

    internal PermissionRequest(NotificationService service, double answerAt)
    {
        this.service = service;
        this.answerAt = answerAt;
    }

    /// <summary>Pending until the scripted answer's time, then that answer; pending for good when the script never answers.</summary>
    public PermissionStatus Status
    {
        get
        {
            if (service.PermissionAnswer is not { } answer || double.IsInfinity(answerAt)) return PermissionStatus.RequestPending;
            var now = Runtime.HasCurrent ? Runtime.Current.Time : double.MaxValue;
            return now + 1e-6 >= answerAt ? answer : PermissionStatus.RequestPending;
        }
    }
}

/// <summary>
/// Local notification stand-in. It answers the permission as a test scripts it and keeps the schedule in a
/// JSON file in the data folder, so a run (or a person) can see which reminders would fire and when.
/// </summary>
public sealed class NotificationService
{
    private static NotificationService? current;
    private readonly Dictionary<int, ScheduledNotification> scheduled = new();
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NotificationChannelGroup> groups = new(StringComparer.Ordinal);
    private int nextId = 1;

    /// <summary>The service set by the host or a test; null means each user makes one for the data folder.</summary>
    public static NotificationService? Current { get => current; set => current = value; }

    /// <summary>The schedule file's name in the data folder.</summary>
    public const string FileName = "notifications.json";

    /// <summary>The schedule file, or null to keep the schedule in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The answer the permission request gives; null: it never answers.</summary>
    public PermissionStatus? PermissionAnswer { get; set; } = PermissionStatus.Allowed;

    /// <summary>Game seconds from the request to the answer.</summary>
    public float PermissionDelaySeconds { get; set; }

    /// <summary>The wall clock the fire times count from (tests fix it).</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Permission requests made.</summary>
    public int PermissionRequests { get; private set; }

    /// <summary>Times every notification was cancelled.</summary>
    public int CancelAllCount { get; private set; }

    /// <summary>Makes a service; the schedule of an earlier run is read from the file.</summary>
    public NotificationService(string? filePath)
    {
        FilePath = filePath;
        foreach (var n in ReadSchedule(filePath))
        {
            scheduled[n.Id] = n;
            nextId = Math.Max(nextId, n.Id + 1);
        }
    }

    /// <summary>A service keeping its schedule in the data folder.</summary>
    public static NotificationService ForDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    /// <summary>The registered channels, by id.</summary>
    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    /// <summary>The registered channel groups, by id.</summary>
    public IReadOnlyDictionary<string, NotificationChannelGroup> Groups => groups;

    /// <summary>Notifications still waiting, by fire time.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled.Values.Where(n => n.FireTime > Clock()).OrderBy(n => n.FireTime).ToList();

    /// <summary>Asks for the permission; poll the answer's status.</summary>
    public PermissionRequest RequestPermission()
    {
        PermissionRequests++;
        var now = Runtime.HasCurrent ? Runtime.Current.Time : 0;
        return new PermissionRequest(this, PermissionAnswer is null ? double.PositiveInfinity : now + PermissionDelaySeconds);
    }

    /// <summary>Cancels every notification of the game.</summary>
    public void CancelAllNotifications()
    {
        CancelAllCount++;
        scheduled.Clear();
        Write();
    }

    /// <summary>Registers (or replaces) a channel group.</summary>
    public void RegisterNotificationChannelGroup(NotificationChannelGroup group) => groups[group.Id] = group;

    /// <summary>Registers (or replaces) a channel.</summary>
    public void RegisterNotificationChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    /// <summary>Schedules a notification on a registered channel; answers its id.</summary>
    public int SendNotification(string title, string text, DateTime fireTime, string channelId, string? smallIcon = null, string? largeIcon = null)
    {
        if (!channels.ContainsKey(channelId)) throw new InvalidOperationException("channel " + channelId + " is not registered");
        var id = nextId++;
        scheduled[id] = new ScheduledNotification(id, channelId, title, text, fireTime, smallIcon, largeIcon);
        Write();
        return id;
    }

    /// <summary>Scheduled while its time is ahead, delivered once it passed, unknown for an id never sent or cancelled.</summary>
    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        if (!scheduled.TryGetValue(id, out var n)) return NotificationStatus.Unknown;
        return n.FireTime > Clock() ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
    }

    /// <summary>Cancels one notification.</summary>
    public void CancelNotification(int id)
    {
        if (scheduled.Remove(id)) Write();
    }

    private void Write()
    {
        if (FilePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var tmp = FilePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(tmp, ServiceFiles.WriteSchedule(scheduled.Values.OrderBy(n => n.FireTime)));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a schedule file; empty when it is missing or unreadable.</summary>
    public static List<ScheduledNotification> ReadSchedule(string? filePath)
    {
        if (filePath is null || !File.Exists(filePath)) return new();
        try { return ServiceFiles.ReadSchedule(File.ReadAllText(filePath)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException) { return new(); }
    }
}
