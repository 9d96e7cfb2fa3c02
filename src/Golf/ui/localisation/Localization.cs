namespace Golf;

/// <summary>An XML text store read for the system's language (see <see cref="LocalizationModel"/>).</summary>
public sealed class Localization
{
    public readonly LocalizationModel localizationModel;

    public Localization(string xml) : this(xml, DefaultPlayerLanguage) { }

    public Localization(string xml, string languageId)
    {
        localizationModel = new LocalizationModel(languageId);
        localizationModel.Setup(xml);
    }

    public static string DefaultPlayerLanguage => L.DefaultPlayerLanguage;

    public string GetLockit(string id) => localizationModel.GetLockit(id);
}
