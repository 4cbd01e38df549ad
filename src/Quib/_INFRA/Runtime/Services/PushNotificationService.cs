namespace Tarvox.Tarvlib;

/// <summary>The push-notification service.</summary>
public class PushNotificationService : ServiceBase
{
    /// <summary>Forgets the queued notifications; nothing is queued in this system.</summary>
    public virtual void ClearNotificationQueue() { }
}
