using System.Text.RegularExpressions;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Points downloadable content at another port of the asset server, for development servers that
/// serve it elsewhere: every ":port/" in an asset address is replaced by the port stored in the
/// settings under <see cref="PREFS_KEY"/> (written by the developer server chooser), which is read
/// when the component wakes.
/// </summary>
public sealed partial class ChangeAddressablePort : Behaviour
{
    public const string PREFS_KEY = "addressables_port";

    /// <summary>The stored port text; empty when none is stored.</summary>
    public static string port = "";

    protected override void Awake()
    {
        string stored = Settings.GetString(PREFS_KEY, "");
        // Only digits may go into an address: anything else could turn the host into user
        // information and send the download to another host.
        if (stored.Length > 0 && !PortText().IsMatch(stored))
        {
            Log.Error($"Ignoring the setting {PREFS_KEY} \"{stored}\": it is not a port number");
            stored = "";
        }
        port = stored;
    }

    /// <summary>text with every ":" + two to five digits + "/" replaced by ":" + <see cref="port"/> + "/".</summary>
    public static string changePorts(string text) => PortInAddress().Replace(text, ":" + port.Replace("$", "$$") + "/");

    /// <summary>
    /// A plain location rebuilt with its address and, recursively, its dependencies' addresses passed
    /// through <see cref="changePorts"/>; its name becomes the given location's text form. Other kinds
    /// of location come back unchanged, none gives none.
    /// </summary>
    public static IResourceLocation? changePort(IResourceLocation? location)
    {
        if (location is not ResourceLocation)
            return location;
        var dependencies = new IResourceLocation?[location.Dependencies.Count];
        for (int i = 0; i < dependencies.Length; i++)
            dependencies[i] = changePort(location.Dependencies[i]);
        return new ResourceLocation(location.ToString() ?? "", changePorts(location.InternalId), location.ProviderId, dependencies);
    }

    /// <summary>
    /// The address a download of content should use: rewritten by <see cref="changePorts"/> when a port
    /// is stored, unchanged when none is (our own server's addresses carry their real port).
    /// </summary>
    public static string ForDownload(string url) => port.Length > 0 ? changePorts(url) : url;

    [GeneratedRegex(":([0-9]{2,5})/", RegexOptions.CultureInvariant)]
    private static partial Regex PortInAddress();

    [GeneratedRegex(@"^[0-9]{1,5}\z", RegexOptions.CultureInvariant)] // \z: "$" would let a final line break through
    private static partial Regex PortText();
}
