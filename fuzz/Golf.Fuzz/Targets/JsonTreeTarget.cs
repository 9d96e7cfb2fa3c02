/*
 * Decodes each input as UTF-8 and parses it with JsonTree, dropping the result: a finding is an
 * error other than JsonTreeException or a broken limit of FuzzLimits.
 */
using System.Text;
using Golf.Platform;

namespace Golf.Fuzz;

/// <summary>The untyped JSON tree the configuration loader and the server's JSON endpoints read.</summary>
public sealed class JsonTreeTarget : FuzzTarget
{
    public override string Name => "json-tree";

    public override void Run(byte[] input) => JsonTree.Parse(Encoding.UTF8.GetString(input));

    public override bool IsDocumented(Exception error) => error is JsonTreeException;

    public override IEnumerable<string> SeedFiles() => ["content/config/model.json", "content/System/*.json", "content/Terrain/*.json"];

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("rpc-call", """{"jsonrpc":"2.0","id":1,"method":"get","params":{"playerId":"p-1"}}"""u8.ToArray());
        // 12345678901234567890 lies above long.MaxValue (9223372036854775807), so this seed
        // reaches integers too large for a long.
        yield return ("values", """[0, -1, 1.5e300, 12345678901234567890, "a\u00e9\"", true, false, null, {}, []]"""u8.ToArray());
    }
}
