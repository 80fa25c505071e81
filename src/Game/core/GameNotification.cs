namespace Game;

/// <summary>One local notification as the game fills it before it is queued with the manager.</summary>
public sealed class GameNotification
{
    /// <summary>The id the phone gave it once scheduled (0 before).</summary>
    public int Id { get; set; }

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    /// <summary>The channel id the notification is grouped under.</summary>
    public string Group { get; set; } = "";

    /// <summary>Local date and time of delivery.</summary>
    public DateTime DeliveryTime { get; set; }

    /// <summary>Repeat interval; null for a one-off notification.</summary>
    public TimeSpan? RepeatInterval { get; set; }

    public string SmallIcon { get; set; } = "";

    public string LargeIcon { get; set; } = "";

    public int BadgeNumber { get; set; }
}
