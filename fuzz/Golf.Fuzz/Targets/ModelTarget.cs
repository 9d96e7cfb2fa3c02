/*
 * Feeds text decoded from the input to Model.FromJson and treats ModelLoadException as a proper
 * refusal; other errors are findings. Prepare must run first, since it registers the game's types
 * and may point ContentFolder.Root at another folder. The generated seeds are an empty object and
 * a shortened copy of the shipped model, which is parsed into a JsonTree and written out again by
 * WriteTrimmed.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Golf.Platform;

namespace Golf.Fuzz;

/// <summary>The configuration loader: a model document checked and completed, without publishing it.</summary>
public sealed class ModelTarget : FuzzTarget
{
    public override string Name => "model";

    public override void Prepare() => ContentTargets.Prepare();

    public override void Run(byte[] input) => Model.FromJson(Encoding.UTF8.GetString(input));

    public override bool IsDocumented(Exception error) => error is ModelLoadException;

    public override IEnumerable<string> SeedFiles() => ["content/config/model.json"];

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("empty-object", "{}"u8.ToArray());
        // The shipped model with every list, and every table keyed by id, cut to its first items: every
        // kind of member in a few kilobytes, which the fuzzer mutates far faster than the whole file.
        var buffer = new ArrayBufferWriter<byte>();
        // The writer is disposed before the buffer is read below, because disposal flushes its
        // last bytes into the buffer.
        using (var writer = new Utf8JsonWriter(buffer))
            WriteTrimmed(writer, JsonTree.Parse(ContentFolder.ReadAllText("config/model.json")));
        yield return ("model-first-items", buffer.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Recurses through the tree, so the cuts apply at each depth, inside kept items too.
    /// </summary>
    private static void WriteTrimmed(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case IDictionary<string, object?> members:
                writer.WriteStartObject();
                // An object counts as a table when it has at least five members and all are
                // objects: ten objects keyed by id shrink to two, while four objects, or ten
                // members with one number among them, are kept whole.
                bool table = members.Count > 4 && members.Values.All(m => m is IDictionary<string, object?>);
                foreach (var (name, member) in table ? members.Take(2) : members)
                {
                    writer.WritePropertyName(name);
                    WriteTrimmed(writer, member);
                }
                writer.WriteEndObject();
                break;
            case List<object?> items:
                writer.WriteStartArray();
                // An empty list stays empty, as it has no first item to write.
                if (items.Count > 0)
                    WriteTrimmed(writer, items[0]);
                writer.WriteEndArray();
                break;
            case long integer:
                writer.WriteNumberValue(integer);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }
}
