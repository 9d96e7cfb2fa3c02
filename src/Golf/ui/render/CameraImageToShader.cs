using Golf.Platform;

namespace Golf;

/// <summary>
/// Makes the camera on its object draw into a texture of the main camera's size shifted down by
/// <see cref="_downResFactor"/> bits, published as a global shader texture; the size is fixed at start.
/// </summary>
public class CameraImageToShader : Behaviour
{
#pragma warning disable IDE1006 // the names scene files give them
    public int _downResFactor = 1;
    public string _globalTextureName = "_GlobalReflectionTex";
    public Camera? _mainCamera;
    private Camera? _camera;
#pragma warning restore IDE1006
    private int height, widith;

    public RenderTexture? Texture { get; private set; }

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _mainCamera ??= Camera.Main;
        int shift = Math.Clamp(_downResFactor, 0, 16);
        widith = Math.Max(1, (_mainCamera?.PixelWidth ?? Screen.Width) >> shift);
        height = Math.Max(1, (_mainCamera?.PixelHeight ?? Screen.Height) >> shift);
        Texture = new RenderTexture(widith, height, 16, RenderTextureFormat.Default, _globalTextureName);
        if (_camera is not null) _camera.targetTexture = Texture;
        Shader.SetGlobalTexture(_globalTextureName, Texture);
    }
}
