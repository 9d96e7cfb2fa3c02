namespace Golf;

/// <summary>A group of offers with its trigger, timing and presentation.</summary>
public class OfferGroupModel
{
    /// <summary>The group id.</summary>
    public int id;

    /// <summary>Its trigger.</summary>
    public int triggerId;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Whether a trigger starts it.</summary>
    public bool triggerable;

    /// <summary>Ordering among groups.</summary>
    public int priority;

    /// <summary>Seconds it lasts.</summary>
    public int length;

    /// <summary>How often it may be offered.</summary>
    public int availabilityCount;

    /// <summary>Text id of the popup's long text.</summary>
    public string popupLongText = "";

    /// <summary>Text id of the ribbon.</summary>
    public string ribbonText = "";

    /// <summary>Banner icon.</summary>
    public string bannerIcon = "";

    /// <summary>Background picture.</summary>
    public string backgroundImage = "";

    /// <summary>Kind of notification.</summary>
    public int notificationType;

    /// <summary>Picture of the item panel.</summary>
    public string itemPanelImage = "";

    /// <summary>Text id of the description.</summary>
    public string descriptionText = "";

    /// <summary>Whether the main screen centres it.</summary>
    public bool mainScreenCentered;

    /// <summary>Banner background.</summary>
    public string bannerBackground = "";

    /// <summary>Text id above the banner.</summary>
    public string bannerTextTop = "";

    /// <summary>Text id of the banner's headline.</summary>
    public string bannerTextBig = "";

    /// <summary>Asset bundle holding its art.</summary>
    public string assetBundle = "";

    /// <summary>Icon on the main screen.</summary>
    public string mainScreenIcon = "";

    /// <summary>Text colour of that icon.</summary>
    public string mainScreenIconTextColor = "";

    /// <summary>Outline colour of that icon.</summary>
    public string mainScreenIconOutlineColor = "";
}
