namespace Engine.Platform;

/// <summary>A notification channel (a phone groups and mutes notifications by channel).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One scheduled notification; <see cref="FireUtc"/> is when it shows (the next time for a daily one).</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Body, DateTime FireUtc, bool RepeatDaily);

/// <summary>
/// Local notifications: channels, notifications scheduled for a date (once or every day), cancelled,
/// shown when their time comes and dismissed from the tray.
/// </summary>
public interface ILocalNotifications
{
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Notifications waiting for their time.</summary>
    IReadOnlyList<LocalNotification> Scheduled { get; }

    /// <summary>Notifications that have shown and are still in the tray.</summary>
    IReadOnlyList<LocalNotification> Shown { get; }

    /// <summary>Registers (or renames) a channel.</summary>
    void RegisterChannel(string id, string name, string description = "");

    /// <summary>Schedules a notification on a registered channel; returns its id, or -1 when refused.</summary>
    int Schedule(string channelId, string title, string body, DateTime fireTime, bool repeatDaily = false);

    /// <summary>Cancels a scheduled notification; false when none has that id.</summary>
    bool Cancel(int id);

    /// <summary>Cancels every scheduled notification.</summary>
    void CancelAll();

    /// <summary>Removes a shown notification from the tray; false when none has that id.</summary>
    bool Dismiss(int id);
}
