using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Golf;

public static partial class JsonOnTheFly
{
    /// <summary>
    /// Writes o as compact JSON: numbers with a point (up to 7 significant digits for a float, 15 for
    /// a double), lists, string-keyed maps in their order, enumerations by member name, and any other
    /// object as its public fields (without <see cref="IgnoreAttribute"/>), the class's own first.
    /// </summary>
    public static string Stringify(object? o)
    {
        sb.Clear();
        WriteNode(sb, o);
        return sb.ToString();
    }

    internal static void WriteNode(StringBuilder to, object? o)
    {
        switch (o)
        {
            case null: to.Append("null"); return;
            case string s: WriteString(to, s); return;
            // Every number in the invariant format: some cultures write the minus sign as U+2212 or
            // the decimal separator as a comma, which no JSON reader takes back.
            case int v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case long v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case float v: to.Append(CultureInfo.InvariantCulture, $"{v:G7}"); return;
            case uint v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case ulong v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case double v: WriteNumber(to, v); return;
            case short v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case ushort v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case byte v: to.Append(v.ToString(CultureInfo.InvariantCulture)); return;
            case bool v: to.Append(v ? "true" : "false"); return;
            case JsonData node: node.StringifySelf(to); return;
            case Enum e: WriteString(to, e.ToString()); return;
            case IList list: WriteList(to, list); return;
            case IDictionary map: WriteMap(to, map); return;
            default: WriteRecord(to, o); return;
        }
    }

    internal static void WriteNumber(StringBuilder to, double v) => to.Append(CultureInfo.InvariantCulture, $"{v:G15}");

    internal static void WriteString(StringBuilder to, string s)
    {
        to.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': to.Append("\\\\"); break;
                case '"': to.Append("\\\""); break;
                case '\b': to.Append("\\b"); break;
                case '\t': to.Append("\\t"); break;
                case '\n': to.Append("\\n"); break;
                case '\f': to.Append("\\f"); break;
                case '\r': to.Append("\\r"); break;
                default: to.Append(c); break;
            }
        }
        to.Append('"');
    }

    private static void WriteList(StringBuilder to, IList list)
    {
        to.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) to.Append(',');
            WriteNode(to, list[i]);
        }
        to.Append(']');
    }

    private static void WriteMap(StringBuilder to, IDictionary map)
    {
        to.Append('{');
        bool first = true;
        IDictionaryEnumerator entries = map.GetEnumerator();
        while (entries.MoveNext())
        {
            // The reader reads only string keys; writing any other key would produce a document that
            // no reader of ours can take back.
            if (entries.Key is not string key) throw new JsonReadException("Only string can be used as keys");
            if (!first) to.Append(',');
            first = false;
            WriteString(to, key);
            to.Append(':');
            WriteNode(to, entries.Value);
        }
        to.Append('}');
    }

    private static void WriteRecord(StringBuilder to, object o)
    {
        to.Append('{');
        FieldInfo[] fields = JsonShape.Of(o.GetType()).WrittenFields;
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) to.Append(',');
            to.Append('"').Append(fields[i].Name).Append("\":");
            WriteNode(to, fields[i].GetValue(o));
        }
        to.Append('}');
    }
}
