using Golf.Platform;

namespace Golf;

/// <summary>
/// Opens a mail with an attachment through the device's mail bridge (the support mail with the
/// zipped session logs). Without a bridge the log line says "False" and nothing is sent.
/// </summary>
public sealed class SharingManager : Behaviour
{
    public const string ANDROID_MANAGER_PACKAGE = "com.quillmoor.managers";

    public IMailBridge? androidBridgeObject;

    public string BridgeName => ANDROID_MANAGER_PACKAGE + "." + nameof(SharingManager);

    protected override void Awake()
    {
        androidBridgeObject = MailBridge.Current;
        Init();
    }

    public void Init()
    {
        Log.Info(BridgeLine());
        androidBridgeObject?.Init();
    }

    /// <summary>Whether the mail was handed over; a bridge that could not take it says so.</summary>
    public bool SendMail(string to, string subject, string body, string attachmentFileName, byte[] attachmentByteArray)
    {
        Log.Info(BridgeLine());
        if (androidBridgeObject is not { Exists: true } bridge) return false;
        return bridge.SendMail(to, subject, body, attachmentFileName, attachmentByteArray);
    }

    private string BridgeLine() => BridgeName + " " + (androidBridgeObject is { Exists: true } ? "True" : "False");

    protected override void OnDestroy() => Dispose();

    public void Dispose() => androidBridgeObject?.Dispose();
}
