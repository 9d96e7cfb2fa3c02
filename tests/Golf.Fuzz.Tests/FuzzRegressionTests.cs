/*
 * Runs stored and generated inputs through the fuzz targets as ordinary tests. The folder name
 * under Inputs selects the target, so the theory data is read from disk and a new file there
 * becomes a new case. Both theories obtain their target through Prepare, which does its one-time
 * setup, and then hand the bytes to FuzzLimits.Execute with the duration check switched off.
 */
namespace Golf.Fuzz.Tests;

/// <summary>
/// Replays what the fuzzer found, and the seeds it starts from, through the same targets and limits
/// (errors the parser does not document, oversized allocations) without the fuzzer: one folder of
/// inputs per target under Inputs/.
/// </summary>
public sealed class FuzzRegressionTests
{
    private static readonly string InputsFolder = Path.Combine(AppContext.BaseDirectory, "Inputs");
    /// <summary>
    /// Names of the targets already prepared, shared by all test instances and guarded by locking
    /// the set itself.
    /// </summary>
    private static readonly HashSet<string> Prepared = [];

    public static TheoryData<string, string> RegressionInputs()
    {
        var data = new TheoryData<string, string>();
        // Directory listings come in no guaranteed order; ordinal sorting keeps the case order the
        // same on every machine.
        foreach (string folder in Directory.EnumerateDirectories(InputsFolder).Order(StringComparer.Ordinal))
        foreach (string file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(folder), Path.GetFileName(file));
        return data;
    }

    public static TheoryData<string> Targets() => [.. FuzzTargets.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(RegressionInputs))]
    public void A_kept_input_is_refused_or_read_within_the_limits(string target, string file) =>
        FuzzLimits.Execute(Prepare(target), File.ReadAllBytes(Path.Combine(InputsFolder, target, file)), checkDuration: false);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_target_reads_its_generated_seeds_within_the_limits(string target)
    {
        var fuzzTarget = Prepare(target);
        foreach (var (name, bytes) in fuzzTarget.GeneratedSeeds())
        {
            // The exception is caught so that the failure can name the seed, which the theory's
            // only argument, the target, would not show.
            var error = Record.Exception(() => FuzzLimits.Execute(fuzzTarget, bytes, checkDuration: false));
            Assert.True(error == null, $"{target}/{name}: {error}");
        }
    }

    /// <summary>
    /// A misspelt or outdated folder name is reported here by itself, apart from the replay cases
    /// that would throw in Prepare.
    /// </summary>
    [Fact]
    public void Every_input_folder_names_a_target() =>
        Assert.All(Directory.EnumerateDirectories(InputsFolder), folder => Assert.NotNull(FuzzTargets.Find(Path.GetFileName(folder))));

    private static FuzzTarget Prepare(string name)
    {
        var target = FuzzTargets.Find(name) ?? throw new ArgumentException($"no fuzz target named {name}");
        // The lock is held while the target prepares, so a second caller waits for the setup to
        // finish.
        lock (Prepared)
        {
            if (Prepared.Add(name))
                target.Prepare();
        }
        return target;
    }
}
