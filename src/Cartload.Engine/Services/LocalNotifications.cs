using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload.Engine.Services;

/// <summary>
/// Local reminders: cancel all, register a channel, schedule one. The schedule lives in the save file,
/// so it outlives the run; a reminder that falls due while the game runs (or sits minimised) is shown
/// through the deliverer, and one that fell due while the game was closed is dropped, not shown late.
/// </summary>
public static partial class LocalNotifications
{
    /// <summary>The save file's key for the schedule (a JSON array).</summary>
    public const string ScheduleKey = "NotificationSchedule";

    private static readonly List<ScheduledNotification> Pending = [];
    private static readonly Dictionary<string, NotificationChannel> Channels = new(StringComparer.Ordinal);
    private static IKeyValueStore? _loadedFrom;
    private static DateTime _nextDue = DateTime.MaxValue;

    /// <summary>Local time now; tests give a clock of their own.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Who shows due reminders; none by default (they are then only logged).</summary>
    public static INotificationDeliverer? Deliverer { get; set; }

    /// <summary>The reminders still to come, soonest first.</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled
    {
        get
        {
            EnsureLoaded();
            return Pending;
        }
    }

    public static void CancelAll()
    {
        EnsureLoaded();
        Pending.Clear();
        Save();
    }

    public static void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        Channels[channel.Id] = channel;
    }

    public static void Schedule(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        EnsureLoaded();
        Pending.Add(notification);
        Pending.Sort(static (a, b) => a.FireTime.CompareTo(b.FireTime));
        Save();
    }

    /// <summary>Shows every reminder that is due by now; cheap when none is. The desktop calls it every frame, focused or not.</summary>
    public static void Poll()
    {
        EnsureLoaded();
        var now = Clock();
        if (now < _nextDue)
        {
            return;
        }

        var due = 0;
        while (due < Pending.Count && Pending[due].FireTime <= now)
        {
            due++;
        }

        var shown = Pending.GetRange(0, due);
        Pending.RemoveRange(0, due);
        Save();
        foreach (var n in shown)
        {
            Channels.TryGetValue(n.Channel, out var channel);
            if (Deliverer is { } deliverer)
            {
                deliverer.Deliver(n, channel);
            }
            else
            {
                Log.Info($"Reminder due: {n.Title}");
            }
        }
    }

    // The schedule is read once per store: what fell due while the game was closed is dropped here.
    private static void EnsureLoaded()
    {
        var store = PlayerStore.Current;
        if (ReferenceEquals(store, _loadedFrom))
        {
            return;
        }

        _loadedFrom = store;
        Pending.Clear();
        var now = Clock();
        var stored = Read(store.GetString(ScheduleKey));
        var missed = 0;
        foreach (var n in stored)
        {
            if (n.FireTime <= now)
            {
                missed++;
            }
            else
            {
                Pending.Add(n);
            }
        }

        Pending.Sort(static (a, b) => a.FireTime.CompareTo(b.FireTime));
        if (missed > 0)
        {
            Log.Info($"{missed} reminder(s) fell due while the game was closed; dropped.");
            Save();
        }

        _nextDue = Pending.Count > 0 ? Pending[0].FireTime : DateTime.MaxValue;
    }

    private static void Save()
    {
        _nextDue = Pending.Count > 0 ? Pending[0].FireTime : DateTime.MaxValue;
        var store = PlayerStore.Current;
        store.SetString(ScheduleKey, JsonSerializer.Serialize(Pending.Select(Stored.From).ToArray(), ScheduleJson.Default.StoredArray));
        PlayerStore.Commit();
    }

    private static List<ScheduledNotification> Read(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        try
        {
            return (JsonSerializer.Deserialize(text, ScheduleJson.Default.StoredArray) ?? []).Select(s => s.ToNotification()).ToList();
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Warning($"The saved reminder schedule cannot be read ({e.Message}); it starts empty.");
            return [];
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        Pending.Clear();
        Channels.Clear();
        _loadedFrom = null;
        _nextDue = DateTime.MaxValue;
        Clock = () => DateTime.Now;
        Deliverer = null;
    };
#pragma warning restore CA2255

    // Written ahead of time: reflecting over the record cost a level start 50 ms in the first write.
    [JsonSerializable(typeof(Stored[]))]
    private sealed partial class ScheduleJson : JsonSerializerContext;

    private sealed record Stored(string Channel, string Title, string Text, string SmallIcon, string FireTime, float[] Colour)
    {
        public static Stored From(ScheduledNotification n) => new(
            n.Channel, n.Title, n.Text, n.SmallIcon,
            n.FireTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            [n.Colour.R, n.Colour.G, n.Colour.B, n.Colour.A]);

        public ScheduledNotification ToNotification()
        {
            var time = DateTime.ParseExact(FireTime, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
            var c = Colour is { Length: 4 } ? new Color(Colour[0], Colour[1], Colour[2], Colour[3]) : Color.White;
            return new ScheduledNotification(Channel, Title, Text, SmallIcon, time, c);
        }
    }
}
