using Golf.Platform;

namespace Golf;

/// <summary>
/// Makes the camera on its object draw into a texture the size of a main camera's picture,
/// published as the global shader texture <see cref="textureName"/>, and makes it again (releasing
/// the old one) in the frame the main camera's size changes. Another creator that already published
/// the name shares its texture.
/// </summary>
public class GlobalTextureCreator : Behaviour
{
    public string textureName = "";
    public int depth = 16;
    public RenderTextureFormat format = RenderTextureFormat.Default;

#pragma warning disable IDE1006 // the names scene files give them
    public Camera? _mainCamera;
    private Camera? _camera;
#pragma warning restore IDE1006
    private int pixelWidth, pixelHeight;
    private RenderTexture? made;

    /// <summary>The texture this creator made last, or null.</summary>
    public RenderTexture? Texture => made;

    protected override void Start() => _camera ??= GetComponent<Camera>();

    public void Init(Camera mainCamera)
    {
        _camera ??= GetComponent<Camera>();
        _mainCamera = mainCamera;
        pixelWidth = mainCamera.PixelWidth;
        pixelHeight = mainCamera.PixelHeight;
        if (_camera is not null) _camera.Enabled = true;
        if (Shader.GetGlobalTexture(textureName) is not { } existing) GenerateTex();
        else if (_camera is not null) _camera.targetTexture = existing as RenderTexture;
    }

    protected override void Update()
    {
        if (_mainCamera is not null && IsPresent(_mainCamera)
            && (_mainCamera.PixelWidth != pixelWidth || _mainCamera.PixelHeight != pixelHeight))
        {
            pixelWidth = _mainCamera.PixelWidth;
            pixelHeight = _mainCamera.PixelHeight;
            GenerateTex();
        }
        if (_camera is not null) _camera.Enabled = _mainCamera is not null && IsPresent(_mainCamera);
    }

    private void GenerateTex()
    {
        RenderTexture? old = made;
        made = new RenderTexture(Math.Max(1, pixelWidth), Math.Max(1, pixelHeight), depth,
            RenderTexture.SupportsFormat(format) ? format : RenderTextureFormat.Default, textureName);
        if (_camera is not null) _camera.targetTexture = made;
        Shader.SetGlobalTexture(textureName, made);
        // The replaced texture is nobody's any more: free its storage.
        old?.Release();
    }
}
