/*
 * Checks which come-back reminders the game plans at start, with which texts, what it stores, and
 * what happens without permission. Each test builds a RemindersWorld, steps its host so the
 * start-up work can run, then reads the service's schedule and the stored preferences. The
 * notification service must be current before the game starts, so the nested class makes it ahead
 * of the world, both at first and in NextRun. One temporary folder carries the schedule from run
 * to run.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Game.Tests.AppCore;

namespace Game.Tests.Services;

public class ReminderTests
{
    /// <summary>
    /// The service's clock stays here while the host steps, so fire times can be compared exactly.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 9, 0, 0);

    /// <summary>A world whose notification service keeps its schedule in the world's data folder, on a fixed clock.</summary>
    private sealed class RemindersWorld : IDisposable
    {
        public AppWorld W;
        public NotificationService Service;
        private readonly string folder = Path.Combine(Path.GetTempPath(), "remind-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The script changes the service before the world exists, so a permission answer or delay
        /// set there already holds when the game asks.
        /// </summary>
        public RemindersWorld(Action<NotificationService>? script = null, Dictionary<string, string>? remote = null, bool debugBuild = false)
        {
            Service = NewService(script);
            W = new AppWorld(remoteJson: JsonSerializer.Serialize(remote ?? new()), folder: folder, debugBuild: debugBuild);
        }

        private NotificationService NewService(Action<NotificationService>? script)
        {
            var s = new NotificationService(ScheduleFile) { Clock = () => Now };
            script?.Invoke(s);
            NotificationService.Current = s;
            return s;
        }

        public string ScheduleFile => Path.Combine(folder, "data", NotificationService.FileName);

        /// <summary>
        /// Looked up on each use, because NextRun replaces W and a kept component would belong to
        /// the earlier run.
        /// </summary>
        public NotificationManager Manager => W.Controller.GetComponent<NotificationManager>()!;

        /// <summary>
        /// Starts the game again over the same folder. The new service reads the schedule file the
        /// last one wrote, and gets no script.
        /// </summary>
        public void NextRun()
        {
            Service = NewService(null);
            W = W.NextRun();
        }

        public void Dispose() => W.Dispose();
    }

    private static readonly int[] DefaultDays = { 1, 2, 5, 10, 15, 20, 28, 35, 49, 63, 77 };

    [Fact]
    public void OneReminderPerDefaultDayThePrivateTextsFirst()
    {
        using var r = new RemindersWorld();
        r.W.Host.StepSeconds(2f);
        var schedule = r.Service.Scheduled;
        // With the clock at 1 March 09:00, day 1 fires on 2 March and day 77 on 17 May, both at
        // 09:00.
        Assert.Equal(DefaultDays.Select(d => Now.AddDays(d)), schedule.Select(n => n.FireTime));
        Assert.All(schedule, n => Assert.Equal("Hidden Route", n.Title));
        Assert.All(schedule, n => Assert.Equal(NotificationManager.ReminderChannelId, n.ChannelId));
        var m = r.Manager;
        Assert.Equal(3, m.privateMessages.Count);
        Assert.Equal(6, m.globalMessages.Count);
        // The three private texts go in order to days 1, 2 and 5. The other eight may take any
        // global text, so only membership is checked.
        Assert.Equal(m.privateMessages, schedule.Take(3).Select(n => n.Text));
        Assert.All(schedule.Skip(3), n => Assert.Contains(n.Text, m.globalMessages));
        // Each id is stored under a key made from its day, so a later call can find the reminder
        // it has to replace.
        foreach (var (d, n) in DefaultDays.Zip(schedule)) Assert.Equal(n.Id, PlayerPrefs.GetInt("SheduledNotification" + d + "DayReminder"));
        Assert.Equal(1, r.Service.CancelAllCount);
        var channel = r.Service.Channels[NotificationManager.ReminderChannelId];
        Assert.Equal(("Come back!", "Generic notifications", "Main", Importance.Default), (channel.Name, channel.Description, channel.Group, channel.Importance));
        Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.Equal("Main notifications", r.Service.Groups["Main"].Name);
        Assert.Equal(schedule, NotificationService.ReadSchedule(r.ScheduleFile));
    }

    [Fact]
    public void ATestDeviceCountsInMinutes()
    {
        // The remote list names this machine's own id, which turns days into minutes: entry 77
        // fires at 10:17 the same morning.
        var me = DeviceIds.FromMachineId("headless");
        using var r = new RemindersWorld(remote: new() { ["ADsTestDeviceIDs"] = me });
        r.W.Host.StepSeconds(2f);
        Assert.Equal(1, PlayerPrefs.GetInt("TD"));
        Assert.Equal(DefaultDays.Select(d => Now.AddMinutes(d)), r.Service.Scheduled.Select(n => n.FireTime));
    }

    [Theory]
    [InlineData(PermissionStatus.Denied)]
    [InlineData(PermissionStatus.DeniedDontAskAgain)]
    [InlineData(PermissionStatus.NotificationsBlockedForApp)]
    public void WithoutPermissionNothingIsCancelledOrScheduled(PermissionStatus answer)
    {
        // The answer comes after half a second, well inside the three seconds stepped, so the
        // empty schedule is due to the refusal and not to a wait still running.
        using var r = new RemindersWorld(s => { s.PermissionAnswer = answer; s.PermissionDelaySeconds = 0.5f; });
        r.W.Host.StepSeconds(3f);
        Assert.Equal(0, r.Service.CancelAllCount);
        Assert.Empty(r.Service.Scheduled);
    }

    [Fact]
    public void APermissionThatNeverAnswersTimesOutAsDenied()
    {
        using var r = new RemindersWorld(s => s.PermissionAnswer = null, debugBuild: true);
        // Stops one second short of the timeout, then goes one second past it, which pins the
        // warning to that limit. Five more seconds show that nothing is scheduled afterwards.
        r.W.Host.StepSeconds(NotificationManager.PermissionTimeoutSeconds - 1f);
        Assert.DoesNotContain(r.W.LogLines(LogType.Warning), l => l.Contains("did not answer"));
        r.W.Host.StepSeconds(2f);
        Assert.Contains(r.W.LogLines(LogType.Warning), l => l.Contains("did not answer"));
        r.W.Host.StepSeconds(5f);
        Assert.Equal(0, r.Service.CancelAllCount);
        Assert.Empty(r.Service.Scheduled);
    }

    [Fact]
    public void ALatePermissionStillSchedulesWithinTheWait()
    {
        using var r = new RemindersWorld(s => s.PermissionDelaySeconds = 10f);
        r.W.Host.StepSeconds(9f);
        Assert.Empty(r.Service.Scheduled);
        r.W.Host.StepSeconds(3f);
        Assert.Equal(11, r.Service.Scheduled.Count);
    }

    [Fact]
    public void DayEntriesThatAreNotDaysFromOneTo365AreSkipped()
    {
        using var r = new RemindersWorld(debugBuild: true);
        r.W.Host.StepSeconds(2f);
        r.Service.CancelAllNotifications();
        // Nine entries, of which 3, 7 with its blanks, and 365 pass. The other six (a word, 0,
        // 366, a negative, a fraction and an empty entry) log one warning each.
        r.Manager.sheduleDays = "3,abc,0,366,-2, 7 ,2.5,,365".Split(',');
        r.Manager.SheduleReturnNotifications();
        Assert.Equal(new[] { 3, 7, 365 }.Select(d => Now.AddDays(d)), r.Service.Scheduled.Select(n => n.FireTime));
        Assert.Equal(6, r.W.LogLines(LogType.Warning).Count(l => l.StartsWith("Notifications: day entry")));
        // Texts follow the entries' places: the second private text went with a skipped entry.
        Assert.Equal(r.Manager.privateMessages[0], r.Service.Scheduled[0].Text);
    }

    [Fact]
    public void EachStartReplacesTheEarlierSchedule()
    {
        using var r = new RemindersWorld();
        r.W.Host.StepSeconds(2f);
        var first = r.Service.Scheduled.Select(n => n.Id).ToList();
        r.NextRun();
        // These are still the reminders read back from the file. After stepping, the count is the
        // same but no id is shared, so the old set was replaced.
        Assert.Equal(11, r.Service.Scheduled.Count);
        r.W.Host.StepSeconds(2f);
        Assert.Equal(11, r.Service.Scheduled.Count);
        Assert.Empty(r.Service.Scheduled.Select(n => n.Id).Intersect(first));
        Assert.Equal(11, NotificationService.ReadSchedule(r.ScheduleFile).Count);
    }

    [Fact]
    public void AStoredReminderStillWaitingIsReplacedNotDoubled()
    {
        using var r = new RemindersWorld();
        r.W.Host.StepSeconds(2f);
        var m = r.Manager;
        var old = PlayerPrefs.GetInt("SheduledNotification5DayReminder");
        // Sending under a key whose stored id is still waiting drops the old notification: its
        // status becomes Unknown and the total stays 11 instead of growing to 12.
        m.SendNotification("SheduledNotification5DayReminder", "t", "again", Now.AddDays(5), NotificationManager.ReminderChannelId, null, null);
        Assert.Equal(NotificationStatus.Unknown, r.Service.CheckScheduledNotificationStatus(old));
        Assert.Equal(11, r.Service.Scheduled.Count);
        Assert.Single(r.Service.Scheduled, n => n.Text == "again");
    }

    [Fact]
    public void WithNoTranslatedTextTheReminderSaysTheTitle()
    {
        using var r = new RemindersWorld();
        r.W.Host.StepSeconds(2f);
        var m = r.Manager;
        m.privateMessages.Clear();
        m.globalMessages.Clear();
        // With both lists empty there is no text to pick, so the title is used. A missing key
        // gives an empty string, not null or the key.
        Assert.Equal("Hidden Route", m.GetReinviteText(0));
        Assert.Equal("", NotificationManager.GetMessage("reinvite_msg9"));
        Assert.Equal("", NotificationManager.GetMessage("no such key"));
    }
}
