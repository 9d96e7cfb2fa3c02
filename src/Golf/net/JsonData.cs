using System.Globalization;
using System.Text;

namespace Golf;

/// <summary>
/// A node of the untyped JSON tree that <see cref="JsonOnTheFly"/> reads. Every accessor is defined on
/// every kind of node, so a reader can walk a tree without type tests; a kind answers only what it
/// holds and the base values (0, "", false, none) otherwise. JSON null is an absent (null) node.
/// </summary>
public abstract class JsonData
{
    /// <summary>The node as a number: a number's value, a boolean's 1 or 0, otherwise 0.</summary>
    public virtual double Number => 0;

    /// <summary><see cref="Number"/> truncated toward zero.</summary>
    public int Int => (int)Number;

    /// <summary>The node as text: a string's text, a number in the device's format, "true"/"false", otherwise "".</summary>
    public virtual string String => "";

    /// <summary>The node as a boolean: a boolean's value, a number other than 0, the string "true", otherwise false.</summary>
    public virtual bool Bool => false;

    /// <summary>A dictionary's member (a missing key throws); none for other kinds.</summary>
    public virtual JsonData? this[string key] => null;

    /// <summary>An array's element (an index out of range throws); none for other kinds.</summary>
    public virtual JsonData? this[int index] => null;

    /// <summary>An array's element count; 0 for other kinds.</summary>
    public virtual int Length => 0;

    /// <summary>Whether a dictionary has the member; false for other kinds.</summary>
    public virtual bool ContainsKey(string key) => false;

    /// <summary>An array's elements; none for other kinds.</summary>
    public virtual List<JsonData?>? ArrayItems => null;

    /// <summary>A dictionary's members in insertion order; none for other kinds.</summary>
    public virtual OrderedDictionary<string, JsonData?>? DictionaryItems => null;

    /// <summary>Writes the node as JSON text; the base node writes nothing.</summary>
    public virtual void StringifySelf(StringBuilder sb) { }
}

/// <summary>A JSON number (held as a double).</summary>
public sealed class JsonNumber : JsonData
{
    public double v;

    public JsonNumber() { }

    public JsonNumber(double value) => v = value;

    public override double Number => v;

    public override string String => v.ToString(CultureInfo.CurrentCulture);

    public override bool Bool => v != 0;

    public override void StringifySelf(StringBuilder sb) => JsonOnTheFly.WriteNumber(sb, v);

    public override string ToString() => String;
}

/// <summary>A JSON string.</summary>
public sealed class JsonString : JsonData
{
    public string v = "";

    public JsonString() { }

    public JsonString(string value) => v = value;

    public override string String => v;

    public override bool Bool => v == "true";

    public override void StringifySelf(StringBuilder sb) => JsonOnTheFly.WriteString(sb, v);

    public override string ToString() => v;
}

/// <summary>A JSON boolean.</summary>
public sealed class JsonBool : JsonData
{
    public bool v;

    public JsonBool() { }

    public JsonBool(bool value) => v = value;

    public override double Number => v ? 1 : 0;

    public override string String => v ? "true" : "false";

    public override bool Bool => v;

    public override void StringifySelf(StringBuilder sb) => sb.Append(v ? "true" : "false");

    public override string ToString() => v ? "True" : "False";
}

/// <summary>A JSON array; elements may be absent (JSON null).</summary>
public sealed class JsonArray : JsonData
{
    public List<JsonData?> v = new();

    public override JsonData? this[int index] => v[index];

    public override int Length => v.Count;

    public override List<JsonData?> ArrayItems => v;

    public void Add(JsonData? item) => v.Add(item);

    public override void StringifySelf(StringBuilder sb)
    {
        sb.Append('[');
        for (int i = 0; i < v.Count; i++)
        {
            if (i > 0) sb.Append(',');
            JsonOnTheFly.WriteNode(sb, v[i]);
        }
        sb.Append(']');
    }
}

/// <summary>A JSON object: members in insertion order; a repeated key is refused.</summary>
public sealed class JsonDictionary : JsonData
{
    public OrderedDictionary<string, JsonData?> v = new();

    public override JsonData? this[string key] => v[key];

    public override bool ContainsKey(string key) => v.ContainsKey(key);

    public override OrderedDictionary<string, JsonData?> DictionaryItems => v;

    public void Add(string key, JsonData? item) => v.Add(key, item);

    public override void StringifySelf(StringBuilder sb)
    {
        sb.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, JsonData?> member in v)
        {
            if (!first) sb.Append(',');
            first = false;
            JsonOnTheFly.WriteString(sb, member.Key);
            sb.Append(':');
            JsonOnTheFly.WriteNode(sb, member.Value);
        }
        sb.Append('}');
    }
}
