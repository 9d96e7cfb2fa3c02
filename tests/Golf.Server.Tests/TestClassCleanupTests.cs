using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>A server test that never cleans up leaves its server running, its port taken and its folder behind for the rest of the run.</summary>
public sealed class TestClassCleanupTests
{
    [Fact]
    public void Every_test_class_s_clean_up_is_one_xunit_calls()
    {
        string[] unreached = TestClassCleanup.Unreached(typeof(TestClassCleanupTests).Assembly);
        Assert.True(unreached.Length == 0, "only IAsyncDisposable, so xunit never calls their DisposeAsync (use IAsyncLifetime): " + string.Join(", ", unreached));
    }
}
