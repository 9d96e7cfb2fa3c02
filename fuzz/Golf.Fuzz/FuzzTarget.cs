namespace Golf.Fuzz;

/// <summary>
/// One parser of outside bytes as the fuzzer drives it: <see cref="Run"/> feeds it an input the way
/// the program would, and <see cref="IsDocumented"/> tells the errors its callers expect and handle
/// from the faults that would escape them.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name on the command line and of the target's folders of seeds and regression inputs.</summary>
    public abstract string Name { get; }

    /// <summary>Runs once before the first input (registrations, folders).</summary>
    public virtual void Prepare() { }

    /// <summary>Parses one input.</summary>
    public abstract void Run(byte[] input);

    /// <summary>Whether error is the parser's own refusal of bad input rather than a fault.</summary>
    public virtual bool IsDocumented(Exception error) => false;

    /// <summary>Inputs made in code from the same examples the tests use, for targets whose seeds are
    /// not files of the repository.</summary>
    public virtual IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds() => [];

    /// <summary>Repository files (relative to its root, * allowed in the file name) that seed the target.</summary>
    public virtual IEnumerable<string> SeedFiles() => [];
}
