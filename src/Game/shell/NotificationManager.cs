using Engine;

namespace Borvex;

/// <summary>
/// Keeps one reminder scheduled while the app is away, held by the root controller: losing focus or quitting
/// replaces any earlier reminder with one 24 hours ahead; gaining focus cancels them all.
/// </summary>
public class NotificationManager : Behaviour
{
    public const string ChannelID = "channel_id_reopen";
    public const string Icon = "icon_0";
    public const int HighImportance = 4;

    public int NotiID;
    public string Title = "";
    public string Content = "";
    public int TimeFire;

    public bool IsInit { get; private set; }

    private static ILocalNotifications Service => ServicePlatform.Notifications;

    public void Init()
    {
        Title = Localized("s_noti_title_1");
        Content = Localized("s_noti_1");
        TimeFire = 1440;
        if (!Service.HasPermission) Service.RequestPermission();
        Service.RegisterChannel(new NotificationChannel(ChannelID, "Noti Offline", "Generic Notifications", HighImportance));
        IsInit = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!IsInit) return;
        if (hasFocus) Service.CancelAll();
        else ScheduleReminder();
    }

    protected override void OnApplicationQuit()
    {
        if (IsInit) ScheduleReminder();
    }

    private void ScheduleReminder()
    {
        Service.Cancel(NotiID);
        Service.CancelAll();
        NotiID = Service.Schedule(Title, Content, Icon, Icon, Engine.WallClock.Now.AddMinutes(TimeFire), ChannelID);
    }

    /// <summary>The text of the key, or empty when the table has none.</summary>
    private static string Localized(string key)
    {
        var text = LocalizationTable.Instance.GetText(key);
        return text == key ? "" : text;
    }
}
