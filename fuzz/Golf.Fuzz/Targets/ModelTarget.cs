using System.Text;

namespace Golf.Fuzz;

/// <summary>The configuration loader: a model document checked and completed, without publishing it.</summary>
public sealed class ModelTarget : FuzzTarget
{
    public override string Name => "model";

    public override void Run(byte[] input) => Model.FromJson(Encoding.UTF8.GetString(input));

    public override bool IsDocumented(Exception error) => error is ModelLoadException;

    public override IEnumerable<string> SeedFiles() => ["content/config/model.json"];

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("empty-object", "{}"u8.ToArray());
    }
}
