using System.Globalization;

namespace Golf.Platform;

/// <summary>The device's mail composer: opens a mail with one attachment; false when it could not.</summary>
public interface IMailBridge
{
    /// <summary>Whether the bridge is there at all.</summary>
    bool Exists { get; }

    void Init();

    bool SendMail(string to, string subject, string body, string attachmentFileName, byte[] attachment);

    void Dispose();
}

/// <summary>The device's mail bridge; the desktop has no mail composer, so the default one writes each mail into an outbox folder.</summary>
public static class MailBridge
{
    public static IMailBridge Current { get; private set; } = new OutboxMail();

    public static void Use(IMailBridge bridge) => Current = bridge ?? throw new ArgumentNullException(nameof(bridge));
}

/// <summary>
/// Mail written to outbox/&lt;time&gt;-&lt;n&gt;/ under the data folder: "mail.txt" (to, subject, body)
/// and the attachment under its own name (reduced to a plain file name). A mail whose files cannot
/// be written is reported as not sent and leaves no half-written folder.
/// </summary>
public sealed class OutboxMail : IMailBridge
{
    private int sent;

    public string Folder => Path.Combine(AppDataFolder.Path, "outbox");

    public bool Exists => true;

    public void Init() { }

    public bool SendMail(string to, string subject, string body, string attachmentFileName, byte[] attachment)
    {
        string name = Path.GetFileName(attachmentFileName ?? "");
        if (name.Length == 0 || name is "." or "..") name = "attachment";
        string folder = Path.Combine(Folder, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" +
            Interlocked.Increment(ref sent).ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "mail.txt"), $"To: {to}\nSubject: {subject}\n\n{body}");
            File.WriteAllBytes(Path.Combine(folder, name), attachment ?? []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The mail to {to} could not be written to the outbox: {e.Message}");
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // the failed mail's folder stays; it was reported as not sent
            }
            return false;
        }
    }

    public void Dispose() { }
}
