namespace Cartload.Engine.Services;

/// <summary>Shows a reminder that is due, on the desktop or (in tests) in a list.</summary>
public interface INotificationDeliverer
{
    void Deliver(ScheduledNotification notification, NotificationChannel? channel);
}
