using Golf.Platform;

namespace Golf;

/// <summary>
/// A UI image that shows what the first camera under <see cref="targetObject"/> sees, through a
/// texture lent by the <see cref="RenderTextureManager"/>: while the image is shown it reports the
/// use every frame; hidden, it stops, so a second later the texture goes back and the camera is
/// switched off, and when it shows again it borrows a texture anew.
/// </summary>
public class RenderTextureRawImage : RawImage
{
    public struct RenderTextureParams
    {
        public int width;
        public int height;
        public int antialiasing;
        public int depthBuffer;
        public RenderTextureFormat format;

        public RenderTextureParams()
        {
            width = 512;
            height = 512;
            antialiasing = 1;
            depthBuffer = 16;
            format = RenderTextureFormat.Default;
        }
    }

    public RenderTextureParams textureParams = new();
    public SceneObject? targetObject;
    public RenderTexture? renderTexture;
    private Camera? renderCamera;

    protected override void Update()
    {
        if (targetObject is null || !IsPresent(targetObject)) return;
        renderCamera = targetObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (renderCamera is null || RenderTextureManager.Instance is not { } manager) return;
        if (renderTexture is null || !manager.Holds(renderTexture))
            renderTexture = RenderTextureManager.GetTemporaryTexture(textureParams.width, textureParams.height, textureParams.depthBuffer,
                textureParams.format, textureParams.antialiasing);
        manager.UseRenderTexture(renderTexture, SceneObject, renderCamera);
        renderCamera.targetTexture = renderTexture;
        Texture = renderTexture;
    }
}
