using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Sizes a background image when it starts: tall enough to cover the root canvas's height at its
/// sprite's aspect, or else the canvas width by the global scaler's reference height.
/// </summary>
public sealed class AutoScaleBackground : Behaviour
{
    protected override void Start() => Fit();

    public void Fit()
    {
        Image? image = GetComponent<Image>();
        RectTransform? area = GlobalManager.instance?.CanvasRect ?? GuiUtils.canvasTransform;
        if (image?.Sprite is not { } sprite || area is null || Transform is not RectTransform own)
        {
            Log.Warning($"{nameof(AutoScaleBackground)} on {SceneObject.Name} needs an image with a sprite under a root canvas");
            return;
        }
        Rect texture = sprite.TextureRect;
        float ratio = texture.Height / texture.Width;
        float width = own.Rect.Width;
        Vector2 canvasSize = area.Rect.Size;
        if (ratio * width < canvasSize.Y)
        {
            own.SizeDelta = new Vector2(canvasSize.Y / ratio, canvasSize.Y);
        }
        else
        {
            float referenceHeight = GlobalManager.instance?.CanvasScaler?.referenceResolution.Y ?? canvasSize.Y;
            own.SizeDelta = new Vector2(canvasSize.X, referenceHeight);
        }
    }
}
