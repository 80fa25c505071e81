using System.Collections;
using Engine.Logging;
using Engine.Platform;
using Engine.Scene;

namespace Game;

/// <summary>
/// The local-notification manager on the loader's object: channels, an initialisation that ends a
/// frame later (as a phone's does), a queue of notifications sent to the phone on request, and
/// cancelling. It works over the phone's notification service.
/// </summary>
public class LocalNotificationManager : Behaviour
{
    readonly List<GameNotification> pending = [];

    /// <summary>True once the initialisation has ended.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Notifications queued and not yet sent to the phone.</summary>
    public IReadOnlyList<GameNotification> Pending => pending;

    /// <summary>Registers the channels, then (a frame later) marks the manager initialised and calls <paramref name="onInitialized"/>.</summary>
    public IEnumerator Initialize(IReadOnlyList<NotificationChannel> channels, Action? onInitialized)
    {
        var service = PlatformServices.Notifications;
        foreach (var c in channels) service.RegisterChannel(c.Id, c.Name, c.Description);
        yield return null;
        Initialized = true;
        onInitialized?.Invoke();
    }

    /// <summary>The notification the player opened the game from; none on the desktop, which starts from no notification.</summary>
    public GameNotification? GetLastRespondedNotification() => null;

    /// <summary>A new, empty notification to fill; none before the initialisation.</summary>
    public GameNotification? CreateNotification() => Initialized ? new GameNotification() : null;

    /// <summary>Queues a notification; it reaches the phone at the next <see cref="Flush"/>.</summary>
    public void ScheduleNotification(GameNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        pending.Add(notification);
    }

    /// <summary>Sends every queued notification to the phone.</summary>
    public void Flush()
    {
        var service = PlatformServices.Notifications;
        foreach (var n in pending)
        {
            bool daily = n.RepeatInterval is { } every && every == TimeSpan.FromDays(1);
            if (n.RepeatInterval != null && !daily)
                Log.Warning("Notifications", $"only daily repeats can be scheduled; '{n.Title}' goes once");
            n.Id = service.Schedule(n.Group, n.Title, n.Body, n.DeliveryTime, daily);
        }
        pending.Clear();
    }

    /// <summary>Cancels every scheduled notification (and drops the queue).</summary>
    public void CancelAllNotifications()
    {
        pending.Clear();
        PlatformServices.Notifications.CancelAll();
    }

    /// <summary>Removes every shown notification from the tray.</summary>
    public void DismissAllNotifications()
    {
        var service = PlatformServices.Notifications;
        foreach (var n in service.Shown.ToArray()) service.Dismiss(n.Id);
    }
}
