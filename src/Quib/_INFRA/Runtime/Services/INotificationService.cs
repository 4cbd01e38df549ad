namespace Tarvox.Tarvlib;

/// <summary>A source of push notifications: what the platform delivered so far, first the one that opened the app.</summary>
public interface INotificationService
{
    IReadOnlyList<Messages.PushNotification> ReceivedNotifications { get; }
    event Action<Messages.PushNotification>? NotificationArrived;
    void SimulateNotification(Messages.PushNotification notification);
}
