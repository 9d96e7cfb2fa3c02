namespace Golf.Fuzz;

/// <summary>
/// The game's typed JSON reader: a reply read as an untyped <see cref="JsonData"/> envelope the way
/// the JSON HTTP client reads it, and the same text read straight into a record of every kind of
/// member. Errors are those the client handles: the reader's own and the runtime's conversion errors.
/// </summary>
public sealed class TypedJsonTarget : FuzzTarget
{
    public override string Name => "json-typed";

    public override void Run(byte[] input)
    {
        string text = System.Text.Encoding.UTF8.GetString(input);
        try
        {
            if (JsonOnTheFly.Parse<JsonData>(text) is JsonDictionary reply)
                _ = (reply["status"]?.String, reply["payload"]?.Length);
        }
        catch (Exception e) when (IsDocumented(e))
        {
            // the typed read below is tried all the same
        }
        _ = JsonOnTheFly.Parse<Shape>(text);
    }

    public override bool IsDocumented(Exception error) =>
        error is FormatException or KeyNotFoundException or ArgumentException or OverflowException;

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("envelope", """{"status":"ok","payload":{"items":[1,2,3],"name":"x"}}"""u8.ToArray());
        yield return ("shape", """{"count":3,"big":-9000000000,"ratio":"2.5","scale":0.5,"on":true,"name":"n\u00e9","kind":"Second","tags":["a","b"],"values":{"k":1},"inner":{"count":1,"inner":null},"list":[{"count":2}]}"""u8.ToArray());
    }

    /// <summary>A record with a member of each kind the reader converts to.</summary>
    public sealed class Shape
    {
        public int count;
        public long big;
        public double ratio;
        public float scale;
        public bool on;
        public string? name;
        public ShapeKind kind;
        public List<string>? tags;
        public Dictionary<string, int>? values;
        public Shape? inner;
        public List<Shape>? list;
    }

    public enum ShapeKind
    {
        First,
        Second,
    }
}
