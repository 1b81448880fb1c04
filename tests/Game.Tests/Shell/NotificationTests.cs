/*
 * Follows the reminder through the app's life: start-up registers the channel, losing focus or
 * quitting schedules a reminder, and regaining focus clears it. The tests boot the app, move its
 * clock by hand and compare the service's list in memory with the JSON file that the service
 * writes. Fire times can be compared exactly because the clock moves only when a test advances it.
 */
using System.Text.Json;
using Borvex;

namespace Game.Tests.Shell;

/// <summary>The reminder while the app is away, recorded in the data folder's notifications file.</summary>
public sealed class NotificationTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();

    public void Dispose() => _app.Dispose();

    private FileLocalNotifications Service => (FileLocalNotifications)ServicePlatform.Notifications;

    private string FilePath => Path.Combine(_app.H.Engine.Paths.PersistentDataPath, ServicePlatform.NotificationsFileName);

    /// <summary>
    /// Reads the file anew at each call, so it shows what was really written and not what the
    /// service remembers.
    /// </summary>
    private List<LocalNotification> OnDisk() =>
        JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(FilePath))!;

    [Fact]
    public void StartUp_RegistersTheChannel_AndFixesTheTexts()
    {
        var manager = _app.Root.NotificationManager;
        Assert.Equal(new NotificationChannel("channel_id_reopen", "Noti Offline", "Generic Notifications", 4), Assert.Single(Service.Channels));
        Assert.True(Service.HasPermission);
        Assert.Equal(1440, manager.TimeFire);
        Assert.Equal("Borvex misses you", manager.Title);
        Assert.Equal("Your brain is rested! Come back and crack today's tricky levels.", manager.Content);
        Assert.Empty(Service.Scheduled);
    }

    [Fact]
    public void LeavingSchedulesOneReminderADayAhead_ComingBackClearsIt_AndLeavingThenQuittingLeavesOne()
    {
        var clock = _app.H.Clock;
        _app.H.Engine.SetFocus(false);
        var first = Assert.Single(Service.Scheduled);
        // 1440 minutes are 24 hours, counted from the moment focus is lost.
        Assert.Equal(clock.Now.AddMinutes(1440), first.FireTime);
        Assert.Equal(("channel_id_reopen", "icon_0", "icon_0"), (first.ChannelId, first.SmallIcon, first.LargeIcon));

        clock.Advance(TimeSpan.FromMinutes(10));
        _app.H.Engine.SetFocus(true);
        Assert.Empty(Service.Scheduled);
        Assert.Empty(OnDisk());

        clock.Advance(TimeSpan.FromMinutes(5));
        _app.H.Engine.SetFocus(false);
        clock.Advance(TimeSpan.FromMinutes(1));
        // Fetched before the quit, because its NotiID is needed after the app has shut down.
        var manager = _app.Root.NotificationManager;
        _app.H.Engine.Quit();

        var left = Assert.Single(OnDisk());
        // The clock moved a minute between losing focus and quitting, and the fire time counts
        // from the quit. The reminder set at focus loss was therefore replaced, not joined by a
        // second.
        Assert.Equal(clock.Now.AddMinutes(1440), left.FireTime);
        Assert.Equal(manager.NotiID, left.Id);
    }

    [Fact]
    public void ADamagedFile_StartsWithNoReminders_AndIsRewrittenWhole()
    {
        // The app's own service is already running, so the damage is read by a second service
        // built on the same path. Bad JSON must end in a warning and an empty list, and the next
        // Schedule must leave a file that parses.
        File.WriteAllText(FilePath, "{ not a list");
        var service = new FileLocalNotifications(FilePath, _app.H.Engine.Log);
        Assert.Empty(service.Scheduled);
        service.Schedule("t", "x", "icon_0", "icon_0", _app.H.Clock.Now, "channel_id_reopen");
        Assert.Single(OnDisk());
        Assert.Contains(_app.H.LogLines(Engine.LogLevel.Warning), l => l.Contains("could not be read"));
    }
}
