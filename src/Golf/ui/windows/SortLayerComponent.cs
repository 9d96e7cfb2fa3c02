using Golf.Platform;

namespace Golf;

/// <summary>The sort layer (an <see cref="ESortLayer"/> value) of a view's root among its siblings.</summary>
public sealed class SortLayerComponent : Behaviour
{
    public int sortLayer;
}
