using System.Collections;
using System.Globalization;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// Schedules the reminders that invite the player back: once allowed, every earlier reminder is cancelled and one
/// is scheduled per remote day offset (minutes instead of days on a test device).
/// </summary>
public sealed class NotificationManager : Component
{
    public static readonly string ReminderChannelId = "reminder_channel1";

    public string[] sheduleDays = Array.Empty<string>();
    public List<string> privateMessages = new();
    public List<string> globalMessages = new();
    public int daysShift;

    /// <summary>A permission request still unanswered after this many seconds counts as denied.</summary>
    public const float PermissionTimeoutSeconds = 30f;

    /// <summary>The longest offset accepted, in days (or minutes on a test device).</summary>
    public const int MaxDays = 365;

    private NotificationService service = null!;

    /// <summary>The notification service this component schedules with.</summary>
    public NotificationService Service => service;

    protected override void Awake() => service = NotificationService.Current ?? NotificationService.ForDataFolder(Application.persistentDataPath);

    protected override void Start() => StartCoroutine(ScheduleOnStart());

    /// <summary>Gathers the texts and days, asks for the permission and, once allowed, schedules the reminders.</summary>
    public IEnumerator ScheduleOnStart()
    {
        privateMessages.Clear();
        globalMessages.Clear();
        for (var j = 1; j <= 9; j++)
            if (GetMessage("reinvite_msg" + j) is { Length: > 0 } text) privateMessages.Add(text);
        globalMessages.AddRange(privateMessages);
        if (GetMessage("reinvite_long_msg") is { Length: > 0 } longText) globalMessages.Add(longText);
        for (var i = 1; i <= 9; i++)
            if (GetMessage("reinvite_long_msg#" + i) is { Length: > 0 } text) globalMessages.Add(text);
        sheduleDays = (TAGsManager.Value(TAGsManager.daysBetweenPushes) ?? "").Split(',');

        var request = service.RequestPermission();
        var giveUpAt = Time.time + PermissionTimeoutSeconds;
        while (request.Status == PermissionStatus.RequestPending)
        {
            if (Time.time >= giveUpAt)
            {
                TavUtils.TavDebugWarning("Notifications: the permission request did not answer in " + PermissionTimeoutSeconds + " s; counted as denied");
                yield break;
            }
            yield return null;
        }
        if (request.Status != PermissionStatus.Allowed)
        {
            TavUtils.TavDebugOut("Notifications: permission " + request.Status + "; nothing scheduled");
            yield break;
        }
        service.CancelAllNotifications();
        yield return new WaitForSeconds(1f);
        service.RegisterNotificationChannelGroup(new NotificationChannelGroup("Main", "Main notifications", ""));
        service.RegisterNotificationChannel(new NotificationChannel(ReminderChannelId, "Come back!", "Generic notifications", "Main",
            Importance.Default, CanBypassDnd: false, CanShowBadge: false, EnableLights: false, EnableVibration: false));
        SheduleReturnNotifications();
    }

    /// <summary>Schedules one reminder per day entry; entries that are not whole numbers from 1 to 365 are skipped.</summary>
    public void SheduleReturnNotifications()
    {
        var title = GetTitle();
        var minutes = PlayerPrefs.GetInt("TD", 0) == 1;
        for (var k = 0; k < sheduleDays.Length; k++)
        {
            var entry = sheduleDays[k].Trim();
            if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) || d < 1 || d > MaxDays || d + daysShift < 1)
            {
                TavUtils.TavDebugWarning("Notifications: day entry '" + entry + "' is not a day from 1 to " + MaxDays + "; skipped");
                continue;
            }
            var n = d + daysShift;
            var now = service.Clock();
            var fire = minutes ? now.AddMinutes(n) : now.AddDays(n);
            SendNotification("SheduledNotification" + n.ToString(CultureInfo.InvariantCulture) + "DayReminder", title, GetReinviteText(k), fire, ReminderChannelId, null, null);
        }
    }

    /// <summary>The private text of a position while there is one, else a random text of all; the title when no text is translated.</summary>
    public string GetReinviteText(int index)
    {
        if (index < privateMessages.Count) return privateMessages[index];
        if (globalMessages.Count > 0) return globalMessages[Rng.Range(0, globalMessages.Count)];
        return GetTitle();
    }

    /// <summary>The translation of a key; empty when it is empty or missing.</summary>
    public static string GetMessage(string key)
    {
        var lc = LanguageController.Instance;
        if (!lc) return "";
        var text = lc!.GetString(key);
        return string.IsNullOrEmpty(text) || text == key ? "" : text;
    }

    private static string GetTitle()
    {
        var key = "tav_name_" + GameSettings.currentGamePrefix;
        var lc = LanguageController.Instance;
        return lc ? lc!.GetString(key) : key;
    }

    /// <summary>Replaces the reminder stored under an id: a still scheduled one is cancelled, the new one's id stored.</summary>
    public void SendNotification(string notificationID, string title, string text, DateTime deliveryTime, string channelId, string? smallIcon, string? largeIcon)
    {
        if (PlayerPrefs.HasKey(notificationID))
        {
            var old = PlayerPrefs.GetInt(notificationID);
            if (service.CheckScheduledNotificationStatus(old) == NotificationStatus.Scheduled) service.CancelNotification(old);
        }
        var id = service.SendNotification(title, text, deliveryTime, channelId, smallIcon, largeIcon);
        PlayerPrefs.SetInt(notificationID, id);
        var hours = (deliveryTime - service.Clock()).TotalHours;
        TavUtils.TavDebugWarning("Shedule notification in " + hours.ToString("0.##", CultureInfo.InvariantCulture) + " hours with text: " + text);
    }
}
