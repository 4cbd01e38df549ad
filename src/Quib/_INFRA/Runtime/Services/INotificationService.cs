namespace Tarvox.Tarvlib;

/// <summary>A source of received notifications; none exists in this game.</summary>
public interface INotificationService
{
    IReadOnlyList<object> ReceivedNotifications { get; }
    event Action<object>? NotificationArrived;
    void SimulateNotification(object notification);
}
