/*
 * Tracks notification channels, waiting notifications and shown notifications in three lists
 * mirrored in one JSON file. The constructor reads the file back, and later calls that change a
 * list write the whole file again. A notification enters through Schedule, which needs its channel
 * registered first, and waits until Update finds its UTC time reached. It then sits in the shown
 * list until Dismiss takes it out, while a daily one also stays scheduled under the same id.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Platform;

/// <summary>
/// Local notifications kept in <c>notifications.json</c> and logged one line per change. Times are
/// read from the wall clock; a notification shows when the host's frame finds its time has come.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "notifications.json";

    readonly string path;
    readonly List<NotificationChannel> channels = [];
    readonly List<LocalNotification> scheduled = [];
    readonly List<LocalNotification> shown = [];
    /// <summary>
    /// Saved with the lists, so numbering carries on after a restart instead of beginning at 1
    /// again.
    /// </summary>
    int nextId = 1;

    public LocalNotifications(string dataFolder)
    {
        path = Path.Combine(dataFolder, FileName);
        Load();
    }

    /// <summary>Raised when a notification shows.</summary>
    public event Action<LocalNotification>? NotificationShown;

    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>
    /// This is the live list, not a copy, so scheduling or cancelling inside a foreach over it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    public IReadOnlyList<LocalNotification> Shown => shown;

    public void RegisterChannel(string id, string name, string description = "")
    {
        if (string.IsNullOrWhiteSpace(id)) { Log.Warning("Notifications", "refused a channel without an id"); return; }
        int i = channels.FindIndex(c => c.Id == id);
        var channel = new NotificationChannel(id, name ?? id, description ?? "");
        // When the stored channel equals the new one nothing is logged or written; otherwise it is
        // replaced in place and keeps its position.
        if (i >= 0) { if (channels[i] == channel) return; channels[i] = channel; }
        else channels.Add(channel);
        Log.Info("Notifications", $"channel {id} registered");
        Save();
    }

    public int Schedule(string channelId, string title, string body, DateTime fireTime, bool repeatDaily = false)
    {
        // Ids begin at 1, so the -1 returned here cannot be mistaken for a scheduled notification.
        if (!channels.Exists(c => c.Id == channelId))
        {
            Log.Warning("Notifications", $"refused a notification on the unregistered channel '{channelId}'");
            return -1;
        }
        // Any kind other than Utc, Unspecified included, counts as local: with a clock two hours
        // ahead of UTC, 18:00 becomes 16:00. A time already past is accepted and shows at the next
        // Update.
        var utc = ToUtc(fireTime);
        var n = new LocalNotification(nextId++, channelId, title ?? "", body ?? "", utc, repeatDaily);
        scheduled.Add(n);
        Log.Info("Notifications", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"scheduled #{n.Id} on {channelId} for {StandInFile.DateText(utc)}{(repeatDaily ? ", daily" : "")}"));
        Save();
        return n.Id;
    }

    /// <summary>A local time (as the game computes it) in UTC, by the wall clock's own offset.</summary>
    static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        _ => new DateTime((t - (WallClock.Now - WallClock.UtcNow)).Ticks, DateTimeKind.Utc),
    };

    public bool Cancel(int id)
    {
        // Searches only the waiting list: cancelling a daily notification stops its repeats but
        // leaves a copy already shown.
        if (scheduled.RemoveAll(n => n.Id == id) == 0) return false;
        Log.Info("Notifications", $"cancelled #{id}");
        Save();
        return true;
    }

    public void CancelAll()
    {
        if (scheduled.Count == 0) return;
        // Logged before the list is cleared, while the count is still there to report.
        Log.Info("Notifications", $"cancelled all {scheduled.Count} scheduled notifications");
        scheduled.Clear();
        Save();
    }

    public bool Dismiss(int id)
    {
        // Searches only the shown list, so a daily notification stays scheduled after its shown
        // copy is dismissed.
        if (shown.RemoveAll(n => n.Id == id) == 0) return false;
        Log.Info("Notifications", $"dismissed #{id}");
        Save();
        return true;
    }

    /// <summary>Shows every notification whose time has come; a daily one is scheduled again a day later.</summary>
    internal void Update()
    {
        if (scheduled.Count == 0) return;
        // Read once, so that the whole pass compares against the same instant.
        var now = WallClock.UtcNow;
        bool changed = false;
        // A one-time notification is removed during the loop, which moves the next one into slot
        // i; the i-- there makes the loop visit that slot again.
        for (int i = 0; i < scheduled.Count; i++)
        {
            var n = scheduled[i];
            if (n.FireUtc > now) continue;
            changed = true;
            // A daily notification keeps its id, so yesterday's copy gives way to today's instead
            // of piling up.
            shown.RemoveAll(s => s.Id == n.Id);
            shown.Add(n);
            Log.Info("Notifications", $"shown #{n.Id} on {n.ChannelId}");
            NotificationShown?.Invoke(n);
            if (n.RepeatDaily)
            {
                // After a long time away a daily notice shows once, then keeps its time of day.
                var next = n.FireUtc;
                while (next <= now) next = next.AddDays(1);
                // Due Monday 09:00 and first checked Thursday 10:00, it moves to Friday 09:00. The
                // loop runs while next <= now, so the new time is strictly later and is not due
                // again at once.
                scheduled[i] = n with { FireUtc = next };
            }
            else scheduled.RemoveAt(i--);
        }
        // One write covers the whole pass, however many notifications came due.
        if (changed) Save();
    }

    void Load()
    {
        // The checks run in order and the first non-null result ends the chain. A null root leaves
        // the lists empty and nextId at 1.
        var root = StandInFile.Load(path, "Notifications", static o =>
            StandInShape.Fields(o, "", ("version", FieldKind.Integer), ("nextId", FieldKind.Integer), ("channels", FieldKind.List), ("scheduled", FieldKind.List), ("shown", FieldKind.List))
            ?? StandInShape.Items(o, "channels", ("id", FieldKind.Text), ("name", FieldKind.Text), ("description", FieldKind.Text))
            ?? StandInShape.Items(o, "scheduled", Notice)
            ?? StandInShape.Items(o, "shown", Notice));
        if (root == null) return;
        // Clamped as a long before the cast, so a stored 0 or negative becomes 1 and a huge value
        // cannot wrap.
        nextId = (int)Math.Clamp(StandInFile.Long(root["nextId"], 1), 1, int.MaxValue);
        if (root["channels"] is JsonArray cs)
            foreach (var c in cs)
            {
                var id = StandInFile.Str(c?["id"]);
                // Of several entries with one id the first is kept, which preserves the
                // one-channel-per-id rule of RegisterChannel.
                if (id.Length > 0 && !channels.Exists(x => x.Id == id))
                    channels.Add(new NotificationChannel(id, StandInFile.Str(c?["name"], id), StandInFile.Str(c?["description"])));
            }
        // Read after nextId, because ReadList may raise it; the other way round the stored number
        // would overwrite the raised one.
        ReadList(root["scheduled"], scheduled);
        ReadList(root["shown"], shown);
    }

    /// <summary>
    /// Describes entries of both notification lists; its names must match the keys that Write emits
    /// and ReadList looks up.
    /// </summary>
    static readonly (string, FieldKind)[] Notice =
        [("id", FieldKind.Integer), ("channel", FieldKind.Text), ("title", FieldKind.Text), ("body", FieldKind.Text), ("fire", FieldKind.Text), ("daily", FieldKind.Flag)];

    void ReadList(JsonNode? node, List<LocalNotification> into)
    {
        if (node is not JsonArray list) return;
        foreach (var n in list)
        {
            int id = (int)StandInFile.Long(n?["id"], 0);
            // A bad entry is skipped alone, and the rest of the list still loads.
            if (id <= 0 || StandInFile.Date(n?["fire"]) is not DateTime fire) { Log.Warning("Notifications", "skipped an unreadable notification in notifications.json"); continue; }
            into.Add(new LocalNotification(id, StandInFile.Str(n?["channel"]), StandInFile.Str(n?["title"]), StandInFile.Str(n?["body"]), fire, StandInFile.Bool(n?["daily"])));
            // With nextId at 5, an entry with id 8 raises it to 9, so a new notification does not
            // take an id already in use.
            if (id >= nextId) nextId = id + 1;
        }
    }

    void Save()
    {
        var cs = new JsonArray();
        foreach (var c in channels) cs.Add(new JsonObject { ["id"] = c.Id, ["name"] = c.Name, ["description"] = c.Description });
        StandInFile.Save(path, new JsonObject
        {
            ["version"] = 1,
            ["nextId"] = nextId,
            ["channels"] = cs,
            ["scheduled"] = Write(scheduled),
            ["shown"] = Write(shown),
        }, "Notifications");
    }

    static JsonArray Write(List<LocalNotification> list)
    {
        var a = new JsonArray();
        foreach (var n in list)
            a.Add(new JsonObject
            {
                ["id"] = n.Id, ["channel"] = n.ChannelId, ["title"] = n.Title, ["body"] = n.Body,
                ["fire"] = StandInFile.DateText(n.FireUtc), ["daily"] = n.RepeatDaily,
            });
        return a;
    }
}
