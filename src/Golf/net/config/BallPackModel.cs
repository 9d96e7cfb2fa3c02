namespace Golf;

/// <summary>A pack of balls sold for premium currency.</summary>
public class BallPackModel
{
    /// <summary>The pack id.</summary>
    public int id;

    /// <summary>The ball sold.</summary>
    public int ballId;

    /// <summary>Balls in the pack.</summary>
    public int quantity;

    /// <summary>Price in premium currency.</summary>
    public int hcPrice;

    /// <summary>Resource name of its icon.</summary>
    public string icon = "";
}
