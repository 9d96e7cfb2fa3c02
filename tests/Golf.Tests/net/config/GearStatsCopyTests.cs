/*
 * Fills a GearStats through RecordCopy, then compares it with its constructor-made copy.
 */
namespace Golf.Tests;

public sealed class GearStatsCopyTests
{
    [Fact]
    public void The_copy_constructor_carries_every_stat()
    {
        var source = RecordCopy.Fill(new GearStats());

        RecordCopy.AssertCopied(source, new GearStats(source));
    }
}
