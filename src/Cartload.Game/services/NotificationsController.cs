using Cartload.Engine.Core;
using Cartload.Engine.Services;

namespace Varnholt;

/// <summary>
/// Lays out the daily reminders each time its scene starts: the old schedule is cancelled, then
/// one reminder a day at the configured time, the configured list shuffled for each repeat.
/// </summary>
public class NotificationsController : Behaviour
{
    public const string CHANNEL_ID = "varnholt_channel";
    public const string SMALL_ICON = "icon_1";

    public NotificationItem[] _notifications = [];

    public int _repeatListTimes;

    public Color _androidColor = Color.White;

    public int _hour;

    public int _minute;

    protected override void Start()
    {
        LocalNotifications.CancelAll();
        LocalNotifications.RegisterChannel(new NotificationChannel(CHANNEL_ID, "Varnholt", "Game notifications", 3));
        var now = LocalNotifications.Clock();
        var random = new Random(unchecked((int)now.Ticks));
        var day = 0;
        try
        {
            for (var repeat = 0; repeat < _repeatListTimes; repeat++)
            {
                // Sorted by a random key; equal keys keep their list order (a stable sort).
                var order = _notifications.Select(item => (Key: random.Next(), Item: item)).OrderBy(p => p.Key).Select(p => p.Item).ToArray();
                foreach (var item in order)
                {
                    var fire = now.Date.AddHours(_hour + (24 * day)).AddMinutes(_minute);
                    day++;
                    if (fire < now)
                    {
                        continue;
                    }

                    LocalNotifications.Schedule(new ScheduledNotification(CHANNEL_ID, item.Title, item.Text, SMALL_ICON, fire, _androidColor));
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            // A failing service stops the loop; what was scheduled stays.
            Log.Error($"Scheduling reminders failed: {e.Message}");
        }
    }
}
