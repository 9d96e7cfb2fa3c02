using System.Net;

using Golf;

namespace Golf.TestSupport;

/// <summary>A resolver whose answers the test chooses: fixed addresses at once, or a lookup that
/// completes when the test says so. Counts the lookups it was asked for.</summary>
public sealed class TestResolver : IHostResolver
{
    private readonly Func<string, Task<IPAddress[]>> answer;
    private int lookups;

    public TestResolver(Func<string, Task<IPAddress[]>> answer) => this.answer = answer;

    public static TestResolver Fixed(params IPAddress[] addresses) => new(_ => Task.FromResult(addresses));

    public int Lookups => Volatile.Read(ref lookups);

    public Task<IPAddress[]> GetHostAddressesAsync(string host)
    {
        Interlocked.Increment(ref lookups);
        return answer(host);
    }
}
