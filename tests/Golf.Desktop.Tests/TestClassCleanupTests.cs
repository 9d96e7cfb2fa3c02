using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>A window test that never cleans up leaves its server, connection or data folder to the next one (a first scene that logs in, a duel that finds a rejoin).</summary>
public sealed class TestClassCleanupTests
{
    [Fact]
    public void Every_test_class_s_clean_up_is_one_xunit_calls()
    {
        string[] unreached = TestClassCleanup.Unreached(typeof(TestClassCleanupTests).Assembly);
        Assert.True(unreached.Length == 0, "only IAsyncDisposable, so xunit never calls their DisposeAsync (use IAsyncLifetime): " + string.Join(", ", unreached));
    }
}
