/*
 * Sends mails through OutboxMail into a temporary folder and reads back what was written. The
 * constructor points AppDataFolder at that folder, and Dispose lifts the override before deleting
 * it, so the setting does not outlive the test.
 */
namespace Golf.Platform.Tests;

/// <summary>The desktop's mail bridge: a mail lands in the outbox whole, and one that cannot be written is reported as not sent.</summary>
public sealed class OutboxMailTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-outbox-").FullName;

    public OutboxMailTests() => AppDataFolder.Override(folder);

    public void Dispose()
    {
        AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_mail_and_its_attachment_land_in_the_outbox_under_a_plain_file_name()
    {
        var mail = new OutboxMail();
        Assert.True(mail.SendMail("support@example.invalid", "Help", "body", "../../crash.zip", [1, 2, 3]));

        // Each mail gets a directory of its own. Only the last segment of the attachment's name is
        // used, so "../../crash.zip" is stored beside mail.txt as "crash.zip".
        string sent = Assert.Single(Directory.GetDirectories(mail.Folder));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(sent, "crash.zip")));
        Assert.Equal("To: support@example.invalid\nSubject: Help\n\nbody", File.ReadAllText(Path.Combine(sent, "mail.txt")));
    }

    [Fact]
    public void A_mail_that_cannot_be_written_is_not_sent_and_leaves_nothing()
    {
        var mail = new OutboxMail();
        // A file on the outbox's path keeps the directory from being created, which forces the
        // write to fail.
        File.WriteAllText(mail.Folder, "a file where the outbox should be");

        Assert.False(mail.SendMail("support@example.invalid", "Help", "body", "crash.zip", [1]));
        Assert.True(File.Exists(mail.Folder));
    }
}
