using Golf.Platform;

namespace Golf;

/// <summary>
/// Sizes a row of tiled dots to the canvas: the canvas width less both edges, rounded up to whole
/// tiles, kept current when the canvas width changes.
/// </summary>
public sealed class DotsScaler : Behaviour
{
    public float screenWidth;
    public Canvas? canvas;
    public LayoutElement? layoutElement;
    public int edgeWidth = 196;
    public int tileWidth = 18;

    protected override void Start()
    {
        canvas = SceneManager.FindByName("Canvas")?.GetComponent<Canvas>();
        if (canvas is null) return;
        screenWidth = canvas.RectTransform.Rect.Width;
        Fit();
    }

    protected override void Update()
    {
        if (canvas is null) return;
        float width = canvas.RectTransform.Rect.Width;
        if (width == screenWidth) return;
        screenWidth = width;
        Fit();
    }

    private void Fit()
    {
        if (layoutElement is not null) layoutElement.preferredWidth = MathF.Ceiling((screenWidth - 2 * edgeWidth) / tileWidth) * tileWidth;
    }
}
