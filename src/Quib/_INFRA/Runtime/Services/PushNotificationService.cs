namespace Tarvox.Tarvlib;

/// <summary>The push-notification service.</summary>
public class PushNotificationService : ServiceBase
{
}
