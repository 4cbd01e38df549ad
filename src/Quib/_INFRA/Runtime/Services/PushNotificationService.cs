namespace Tarvox.Tarvlib;

/// <summary>The push-notification service: hands the notification that opened the app, then every arriving one, to
/// <see cref="HandleNotification"/>. Needs a registered <see cref="INotificationService"/>.</summary>
public class PushNotificationService : ServiceBase
{
    private INotificationService? source;

    /// <exception cref="Exception">"Service not registered: ..." when no notification source is registered.</exception>
    protected internal override void Init()
    {
        base.Init();
        source = TCoreServices.Notifications;
        if (source.ReceivedNotifications.Count > 0) HandleNotification(source.ReceivedNotifications[0]);
        source.NotificationArrived += HandleNotification;
    }

    protected override void OnDestroy()
    {
        if (source is not null) source.NotificationArrived -= HandleNotification;
        base.OnDestroy();
    }

    /// <summary>What a notification does; nothing in this game.</summary>
    public virtual void HandleNotification(Messages.PushNotification notification) { }

    public virtual void RequestPermission() { }

    public virtual void ScheduleLocalScheduleNotification(DateTime targetDateTime) { }

    public virtual void CheckLocalNotificationTrigger(bool isBackFromFocus = false) { }

    /// <summary>Forgets the queued notifications; nothing is queued in this system.</summary>
    public virtual void ClearNotificationQueue() { }

    public virtual Task CheckAnswerAsync() => Task.CompletedTask;
}
