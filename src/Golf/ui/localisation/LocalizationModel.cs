using System.Xml;

namespace Golf;

/// <summary>
/// The texts of one language read from an XML text store: each &lt;sentence id="..."&gt; holds one
/// element per language; the language's own text wins over the English one whatever their order.
/// Ids are kept lower-cased; "\n" written in a text becomes a line break.
/// </summary>
public sealed class LocalizationModel
{
    public const string DEFAULT_LANGUAGE_ID = "en";

    private readonly string languageId;
    private readonly Dictionary<string, string> lockits = new(StringComparer.Ordinal);

    public LocalizationModel(string languageId) => this.languageId = languageId;

    public string LanguageId => languageId;

    /// <summary>Reads the sentences of an XML document; a malformed document throws XmlException.</summary>
    public void Setup(string xml)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "sentence" || reader.IsEmptyElement) continue;
            string id = reader.GetAttribute("id") ?? "";
            int depth = reader.Depth;
            reader.Read();
            while (!reader.EOF && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Name == languageId)
                    Store(id, reader.ReadElementContentAsString(), replace: true);
                else if (reader.NodeType == XmlNodeType.Element && reader.Name == DEFAULT_LANGUAGE_ID)
                    Store(id, reader.ReadElementContentAsString(), replace: false);
                else
                    reader.Read(); // reading an element's content already moved past it
            }
        }
    }

    private void Store(string id, string text, bool replace)
    {
        if (id.Length == 0 || text.Length == 0) return;
        string key = id.ToLowerInvariant();
        if (!replace && lockits.ContainsKey(key)) return;
        lockits[key] = text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The text stored under the id (any case), or "#" and the id.</summary>
    public string GetLockit(string id) =>
        lockits.TryGetValue(id.ToLowerInvariant(), out string? text) ? text : "#" + id;
}
