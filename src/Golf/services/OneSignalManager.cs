namespace Golf;

/// <summary>Push notifications' hooks: the desktop receives none, so there is no device id to report.</summary>
public static class OneSignalManager
{
    public static void SendId() { }
}
