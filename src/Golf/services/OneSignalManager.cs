using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Push notifications: starts the device's push service once (a second manager removes its own
/// object), keeps the game's notifications out of the tray while it runs, and after each login
/// reports the device's push id to the server — only when the service has one.
/// </summary>
public sealed class OneSignalManager : Behaviour
{
    public static OneSignalManager? instance;

    /// <summary>The service (the device's unless set).</summary>
    public IPushService service = PushService.Current;

    public string appId => ServiceSettings.Get(ServiceSettings.PUSH_APP_ID);

    protected override void Awake()
    {
        if (instance is not null && IsPresent(instance))
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        service.Start(appId);
        service.ClearNotifications();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) service.ClearNotifications();
    }

    /// <summary>Reports the push id of the manager of the loaded scenes, if there is one.</summary>
    public static void SendId() => instance?.SendOwnId();

    public void SendOwnId() =>
        service.RequestIds((userId, _) =>
        {
            if (!string.IsNullOrEmpty(userId)) ConnectionHandler.Get().SendNotification(new OneSignalId { Id = userId });
        });
}
