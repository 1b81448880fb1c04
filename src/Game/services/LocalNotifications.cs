using System.Text.Json;
using Engine;

namespace Borvex;

/// <summary>A notification channel of the app.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>A scheduled local notification.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, string ChannelId);

/// <summary>The platform's local notifications: a channel, the permission, scheduled notifications by id.</summary>
public interface ILocalNotifications
{
    bool HasPermission { get; }
    void RequestPermission();
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification and returns its id.</summary>
    int Schedule(string title, string text, string smallIcon, string largeIcon, DateTime fireTime, string channelId);

    void Cancel(int id);
    void CancelAll();
}

/// <summary>
/// No phone here: the scheduled notifications are kept in a small JSON file in the data folder (rewritten at
/// each change, so what is pending when the app ends is on disk) and every change goes to the log.
/// </summary>
public sealed class FileLocalNotifications(string file, Logger log) : ILocalNotifications
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly List<LocalNotification> _scheduled = Read(file, log);
    private readonly List<NotificationChannel> _channels = new();

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public bool HasPermission { get; private set; }

    public void RequestPermission()
    {
        HasPermission = true;
        log.Notice("Notification permission granted");
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
    }

    public int Schedule(string title, string text, string smallIcon, string largeIcon, DateTime fireTime, string channelId)
    {
        int id = _scheduled.Count == 0 ? 1 : _scheduled.Max(n => n.Id) + 1;
        _scheduled.Add(new LocalNotification(id, title, text, smallIcon, largeIcon, fireTime, channelId));
        log.Notice($"Reminder {id} scheduled for {fireTime:yyyy-MM-dd HH:mm}: {text}");
        Write();
        return id;
    }

    public void Cancel(int id)
    {
        if (_scheduled.RemoveAll(n => n.Id == id) == 0) return;
        log.Notice($"Reminder {id} cancelled");
        Write();
    }

    public void CancelAll()
    {
        if (_scheduled.Count == 0) return;
        _scheduled.Clear();
        log.Notice("Every reminder cancelled");
        Write();
    }

    private void Write()
    {
        try
        {
            var temp = file + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_scheduled, Json));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Reminders could not be written to {file}: {e.Message}");
        }
    }

    private static List<LocalNotification> Read(string file, Logger log)
    {
        if (!File.Exists(file)) return new();
        try
        {
            return JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(file)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Reminders file {file} could not be read ({e.Message}); starting with none");
            return new();
        }
    }
}
