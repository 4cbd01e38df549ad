namespace Tarvox.Tarvlib;

/// <summary>The notification source of a platform without push notifications (the desktop): nothing was received
/// and nothing arrives, simulated notifications included.</summary>
public sealed class NullNotificationService : ServiceBase, INotificationService
{
    public IReadOnlyList<Messages.PushNotification> ReceivedNotifications => [];

    public event Action<Messages.PushNotification>? NotificationArrived
    {
        add { }
        remove { }
    }

    public void SimulateNotification(Messages.PushNotification notification) { }
}
