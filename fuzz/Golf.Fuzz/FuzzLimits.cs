using System.Diagnostics;

namespace Golf.Fuzz;

/// <summary>
/// What makes an input a finding: an error the target does not document, an input that takes longer
/// than <see cref="MaxDuration"/>, or one under <see cref="SmallInputBytes"/> that makes the parser
/// allocate more than <see cref="MaxAllocatedBytes"/>. A finding is thrown as
/// <see cref="FuzzFindingException"/> (or the escaping error itself), which the fuzzer records.
/// </summary>
public static class FuzzLimits
{
    public static readonly TimeSpan MaxDuration = TimeSpan.FromSeconds(1);
    public const long MaxAllocatedBytes = 16L << 20;
    public const int SmallInputBytes = 64 << 10;

    /// <summary>Runs one input through target and throws when it is a finding.</summary>
    /// <param name="checkDuration">False where timing is not wanted (the regression test).</param>
    public static void Execute(FuzzTarget target, byte[] input, bool checkDuration = true)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        try
        {
            target.Run(input);
        }
        catch (Exception e) when (target.IsDocumented(e))
        {
            // the parser refused the input as it should
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (input.Length < SmallInputBytes && allocated > MaxAllocatedBytes)
            throw new FuzzFindingException($"{target.Name}: an input of {input.Length} bytes allocated {allocated} bytes");
        if (checkDuration && clock.Elapsed > MaxDuration)
            throw new FuzzFindingException($"{target.Name}: an input of {input.Length} bytes took {clock.ElapsedMilliseconds} ms");
    }
}

/// <summary>An input that broke one of the limits of <see cref="FuzzLimits"/>.</summary>
public sealed class FuzzFindingException(string message) : Exception(message);
